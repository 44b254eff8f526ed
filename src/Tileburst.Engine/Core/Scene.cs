namespace Tileburst.Engine;

/// <summary>A loaded scene: its name and its root objects in authoring order.</summary>
public sealed class Scene
{
    private readonly GameEngine engine;
    internal readonly List<SceneObject> roots = new();

    internal Scene(GameEngine engine, string name)
    {
        this.engine = engine;
        Name = name;
    }

    public string Name { get; }
    public GameEngine Engine => engine;
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Authors a root object; while the scene is being built it wakes with the rest of the scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent is not null) return parent.CreateChild(name);
        var obj = engine.NewObject(name);
        roots.Add(obj);
        if (engine.IsBuilding(this)) return obj;
        engine.Wake(obj);
        return obj;
    }
}
