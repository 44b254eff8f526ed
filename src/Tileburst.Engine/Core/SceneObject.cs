using System.Numerics;

namespace Tileburst.Engine;

/// <summary>
/// An object of a scene: name, tag, position, parent, shown flag and components. Positions are world
/// positions; a child keeps its offset from its parent, so it follows the parent when the parent moves.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private readonly List<SceneObject> children = new();
    private Vector3 localPosition;
    private bool shownSelf = true;
    private Vector2 scale = Vector2.One;

    internal SceneObject(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public GameEngine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Visual scale (drawing and hit size only); multiplied down the hierarchy.</summary>
    public Vector2 Scale
    {
        get => scale;
        set
        {
            if (scale == value) return;
            scale = value;
            // Only a widget's own hit box grows with its object's scale (effects pulse every frame).
            if (GetComponent<UiElement>() is not null) Engine.PointerTargetsChanged();
        }
    }

    /// <summary>True once the engine has removed the object at the end of a frame.</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>True from the moment destruction is requested; the object is still present until removal.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>Set once the object's components have been woken (created objects and loaded scenes).</summary>
    internal bool IsLive { get; set; }

    internal bool IsRetained { get; set; }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.Position + localPosition;
        set => LocalPosition = Parent is null ? value : value - Parent.Position;
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // Resting pieces set their position every frame; only a real move counts for hit-tests.
            if (localPosition == value) return;
            localPosition = value;
            Engine.PointerTargetsChanged();
        }
    }

    /// <summary>The object's own shown flag.</summary>
    public bool ShownSelf => shownSelf;

    /// <summary>Shown, counting its parents: hidden when it or any parent is hidden.</summary>
    public bool Shown => shownSelf && (Parent is null || Parent.Shown);

    public void SetShown(bool value)
    {
        if (shownSelf == value) return;
        shownSelf = value;
        Engine.PointerTargetsChanged();
        RefreshActivation();
    }

    /// <summary>Attaches to a new parent (or none), keeping the world position.</summary>
    public void SetParent(SceneObject? parent)
    {
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException("An object cannot be attached under itself or one of its descendants.");
        }
        var world = Position;
        var oldParent = Parent;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Position = world;
        Engine.Reparented(this, oldParent);
        if (IsLive) RefreshActivation();
    }

    /// <summary>Creates a child object at the parent's position (offset zero).</summary>
    public SceneObject CreateChild(string name)
    {
        var child = Engine.NewObject(name);
        Engine.PointerTargetsChanged();
        child.Parent = this;
        children.Add(child);
        child.IsRetained = IsRetained;
        if (IsLive) Engine.Wake(child);
        return child;
    }

    public T Add<T>(T component) where T : Component
    {
        if (component.Owner is not null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Owner = this;
        components.Add(component);
        if (IsLive) Engine.WakeComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match) return match;
        }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>This object or the first of its descendants (depth first) with the name, skipping removed ones.</summary>
    public SceneObject? FindInTree(string name)
    {
        if (IsRemoved) return null;
        if (Name == name) return this;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].FindInTree(name);
            if (found is not null) return found;
        }
        return null;
    }

    public SceneObject? FindChild(string name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Name == name) return children[i];
        }
        return null;
    }

    internal void RemoveChildLink(SceneObject child) => children.Remove(child);

    /// <summary>Calls OnEnable / OnDisable on every component whose active state changed, down the tree.</summary>
    internal void RefreshActivation()
    {
        if (!IsLive) return;
        for (var i = 0; i < components.Count; i++)
        {
            Engine.SyncEnabled(components[i]);
        }
        for (var i = 0; i < children.Count; i++)
        {
            children[i].RefreshActivation();
        }
    }

    public override string ToString() => Name;
}
