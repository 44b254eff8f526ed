using System.Numerics;

namespace Tileburst.Engine;

/// <summary>Makes a world object hit-testable by the pointer: an axis-aligned box centred on the object.</summary>
public sealed class BoxCollider : Component
{
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Among overlapping colliders the higher order is on top.</summary>
    public int Order { get; set; }

    public bool Contains(Vector2 world)
    {
        var p = Owner.Position;
        return Math.Abs(world.X - p.X) <= Size.X * 0.5f && Math.Abs(world.Y - p.Y) <= Size.Y * 0.5f;
    }
}
