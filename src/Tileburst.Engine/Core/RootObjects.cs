namespace Tileburst.Engine;

/// <summary>
/// The top of every loaded object tree: the current scene's roots and the retained roots that survive
/// scene loads, kept in step as objects change parents, with the look-ups by name and tag over both.
/// </summary>
internal sealed class RootObjects
{
    private readonly Func<Scene?> currentScene;
    private readonly Action targetsChanged;
    private readonly List<SceneObject> retained = new();

    public RootObjects(Func<Scene?> currentScene, Action targetsChanged)
    {
        this.currentScene = currentScene;
        this.targetsChanged = targetsChanged;
    }

    public IReadOnlyList<SceneObject> Retained => retained;

    public SceneObject[] RetainedSnapshot() => retained.ToArray();

    public void RemoveRetained(SceneObject obj) => retained.Remove(obj);

    /// <summary>Moves a root object (and its children) out of the scene into the set that survives loads.</summary>
    public void Retain(SceneObject obj)
    {
        targetsChanged();
        if (obj.Parent is not null) obj.SetParent(null);
        currentScene()?.roots.Remove(obj);
        if (!retained.Contains(obj)) retained.Add(obj);
        Mark(obj);
    }

    /// <summary>
    /// Keeps the root lists in step with a new parent: an attached object is no longer a root, and a
    /// detached one becomes a root of the set its old tree belonged to (scene or retained).
    /// </summary>
    public void Reparented(SceneObject obj, SceneObject? oldParent)
    {
        targetsChanged();
        var scene = currentScene();
        if (obj.Parent is not null)
        {
            if (oldParent is null)
            {
                scene?.roots.Remove(obj);
                retained.Remove(obj);
            }
            Mark(obj, obj.Parent.IsRetained);
            return;
        }
        if (oldParent is null) return;
        var top = oldParent;
        while (top.Parent is not null) top = top.Parent;
        if (retained.Contains(top)) retained.Add(obj);
        else if (scene is not null && scene.roots.Contains(top)) scene.roots.Add(obj);
    }

    /// <summary>The first loaded object with the name, retained ones first.</summary>
    public SceneObject? FindObject(string name)
    {
        for (var i = 0; i < retained.Count; i++)
        {
            if (retained[i].FindInTree(name) is { } found) return found;
        }
        if (currentScene() is not { } scene) return null;
        for (var i = 0; i < scene.roots.Count; i++)
        {
            if (scene.roots[i].FindInTree(name) is { } found) return found;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (var i = 0; i < retained.Count; i++)
        {
            var found = FindTagIn(retained[i], tag);
            if (found is not null) return found;
        }
        if (currentScene() is not { } scene) return null;
        for (var i = 0; i < scene.roots.Count; i++)
        {
            var found = FindTagIn(scene.roots[i], tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static void Mark(SceneObject obj, bool isRetained = true)
    {
        obj.IsRetained = isRetained;
        for (var i = 0; i < obj.Children.Count; i++) Mark(obj.Children[i], isRetained);
    }

    private static SceneObject? FindTagIn(SceneObject obj, string tag)
    {
        if (obj.IsRemoved) return null;
        if (obj.Tag == tag) return obj;
        for (var i = 0; i < obj.Children.Count; i++)
        {
            var found = FindTagIn(obj.Children[i], tag);
            if (found is not null) return found;
        }
        return null;
    }
}
