/*
 * Checks that WorldSprite.Order sorts sprites by SortingOrder and, among equal orders, by
 * Sequence, here the index each had in the list before sorting.
 */
using Tileburst.Desktop.Rendering;
using Tileburst.Engine;

namespace Tileburst.Tests.Desktop.Rendering;

public sealed class DrawOrderTests
{
    [Fact]
    public void Sprites_sort_by_order_and_keep_scene_order_among_equals()
    {
        // Enough sprites that List.Sort's unstable introsort would shuffle equal orders.
        int[] orders = [10, 0, 10, 5, 0, 10, 20, 5, 0, 10, 0, 5, 10, 0, 20, 10, 5, 0, 10, 0, 5, 10, 0, 10, 5, 0, 10, 20, 5, 0];
        var sprites = orders.Select((order, i) => new WorldSprite(new SpriteRenderer { SortingOrder = order }, i)).ToList();

        sprites.Sort(WorldSprite.Order);

        // Comparing neighbours is enough, since the order is transitive: (5, 3) must come before
        // (5, 7), and both before (10, 0).
        for (var i = 1; i < sprites.Count; i++)
        {
            var (a, b) = (sprites[i - 1], sprites[i]);
            Assert.True(a.Renderer.SortingOrder < b.Renderer.SortingOrder
                || (a.Renderer.SortingOrder == b.Renderer.SortingOrder && a.Sequence < b.Sequence));
        }
    }
}
