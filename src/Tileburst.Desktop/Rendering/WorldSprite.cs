using Tileburst.Engine;

namespace Tileburst.Desktop.Rendering;

/// <summary>A sprite renderer to draw this frame and its place in scene order, which breaks ties in sorting order.</summary>
public readonly record struct WorldSprite(SpriteRenderer Renderer, int Sequence)
{
    // A cached delegate: sorting with an IComparer would wrap it in a new delegate every frame.
    public static readonly Comparison<WorldSprite> Order = Compare;

    private static int Compare(WorldSprite a, WorldSprite b)
    {
        var byOrder = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
    }
}
