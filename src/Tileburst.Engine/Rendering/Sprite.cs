namespace Tileburst.Engine;

/// <summary>
/// A picture, named. The engine does not hold pixels: the desktop backend draws every sprite by its
/// name with procedural art, and tests compare sprites by reference or name.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Color tint)
    {
        Name = name;
        Tint = tint;
    }

    public Sprite(string name) : this(name, Color.White) { }

    public string Name { get; }

    /// <summary>The picture's own main colour, for backends that draw it procedurally.</summary>
    public Color Tint { get; }

    public override string ToString() => Name;
}
