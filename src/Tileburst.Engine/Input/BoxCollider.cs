using System.Numerics;

namespace Tileburst.Engine;

/// <summary>Makes a world object hit-testable by the pointer: an axis-aligned box centred on the object.</summary>
public sealed class BoxCollider : Component
{
    private Vector2 size = Vector2.One;
    private int order;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            Owner?.Engine.PointerTargetsChanged();
        }
    }

    /// <summary>Among overlapping colliders the higher order is on top.</summary>
    public int Order
    {
        get => order;
        set
        {
            order = value;
            Owner?.Engine.PointerTargetsChanged();
        }
    }

    public bool Contains(Vector2 world)
    {
        var p = Owner.Position;
        return Math.Abs(world.X - p.X) <= Size.X * 0.5f && Math.Abs(world.Y - p.Y) <= Size.Y * 0.5f;
    }
}
