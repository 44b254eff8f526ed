using Tileburst.Engine;

namespace Tileburst.Desktop.Rendering;

/// <summary>A sprite renderer to draw this frame and its place in scene order, which breaks ties in sorting order.</summary>
public readonly record struct WorldSprite(SpriteRenderer Renderer, int Sequence)
{
    public static readonly IComparer<WorldSprite> Order = new ByOrder();

    private sealed class ByOrder : IComparer<WorldSprite>
    {
        public int Compare(WorldSprite a, WorldSprite b)
        {
            var byOrder = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
