namespace Tileburst.Engine;

/// <summary>
/// A named factory for a scene object with its components and field values: what an editor would
/// store as a prefab. <see cref="GameEngine.Instantiate"/> builds one.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>The tag the built object carries; read by level validation and goals without building.</summary>
    public string Tag { get; init; } = SceneObject.Untagged;

    internal void Build(SceneObject target)
    {
        target.Tag = Tag;
        build(target);
    }

    public override string ToString() => Name;
}
