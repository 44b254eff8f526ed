using System.Numerics;

namespace Tileburst.Engine;

/// <summary>Draws a sprite in the world, centred on its object, with a colour and a sorting order.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Higher orders are drawn on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>
    /// The sprite only breathes where it stands (a slow pulse of its scale): nothing the player waits
    /// on, so a window may show those changes at a lower rate.
    /// </summary>
    public bool Ambient { get; set; }
}
