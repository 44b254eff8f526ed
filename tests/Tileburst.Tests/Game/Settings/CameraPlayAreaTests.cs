using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using Tileburst.Game.Ads;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Game.Settings;

/// <summary>
/// Every cell of every board size the loader accepts lies on the canvas, below the score panel and the
/// pause button and above the banner strip, and takes a press there.
/// </summary>
public sealed class CameraPlayAreaTests
{
    public static TheoryData<int, int> Sizes => new()
    {
        { 1, 32 }, { 2, 32 }, { 1, 20 }, { 3, 1 }, { 32, 1 }, { 32, 3 }, { 14, 15 }, { 15, 16 }, { 20, 21 },
        { 31, 32 }, { 32, 31 }, { 32, 32 }, { 16, 32 }, { 8, 8 }, { 7, 9 }, { 6, 10 }, { 9, 7 }, { 7, 7 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_corner_cell_is_on_screen_in_the_play_area_and_takes_a_press(int width, int height)
    {
        using var game = Quiet(MakeLevel(width, height));
        var camera = game.Engine.MainCamera!;
        var (top, bottom) = PlayArea(game);

        foreach (var (c, r) in Corners(width, height))
        {
            var piece = game.Board.allDots[c, r]!;
            var centre = camera.WorldToCanvas(new Vector2(c, r));
            var half = camera.PixelsPerUnit * 0.5f;
            Assert.True(centre.X - half >= 0 && centre.X + half <= Canvas.Width, $"cell ({c}, {r}) of {width}x{height} spans x {centre.X - half:0.#}..{centre.X + half:0.#}");
            Assert.True(centre.Y - half >= top && centre.Y + half <= bottom,
                $"cell ({c}, {r}) of {width}x{height} spans y {centre.Y - half:0.#}..{centre.Y + half:0.#}, the play area {top}..{bottom}");
            // Just inside each corner of the cell the pointer finds the piece, not a panel over it.
            var inset = half - 1f;
            foreach (var (sx, sy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            {
                var at = centre + new Vector2(sx * inset, sy * inset);
                Assert.Same(piece, game.Engine.HitTest(at, camera.CanvasToWorld(at)));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_swipe_from_each_corner_through_the_canvas_is_taken(int width, int height)
    {
        foreach (var (c, r) in Corners(width, height))
        {
            using var game = Quiet(MakeLevel(width, height));
            var camera = game.Engine.MainCamera!;
            var piece = game.Board.allDots[c, r]!.GetComponent<Dot>()!;
            // Toward the inside of the board, along whichever side has a neighbour.
            var (dx, dy) = width > 1 ? (c == 0 ? 1 : -1, 0) : (0, r == 0 ? 1 : -1);
            var from = camera.WorldToCanvas(new Vector2(c, r));
            var to = camera.WorldToCanvas(new Vector2(c + dx * 1.5f, r + dy * 1.5f));

            game.Host.PressCanvas(from);
            game.Host.ReleaseCanvas(to);

            Assert.Equal(GameState.wait, game.Board.currentState);
            Assert.Equal((c + dx, r + dy), (piece.column, piece.row));
        }
    }

    [Fact]
    public void The_score_panel_the_pause_button_and_the_banner_lie_where_the_play_area_assumes()
    {
        // The camera keeps the board between these edges; the scene's widgets must not reach into it.
        using var game = Quiet(MakeLevel(8, 8));
        var (top, bottom) = PlayArea(game);
        var scalar = game.Engine.MainCamera!.Owner.GetComponent<CameraScalar>()!;
        Assert.True(scalar.playAreaTop >= top, $"play area starts at {scalar.playAreaTop}, widgets end at {top}");
        Assert.True(scalar.playAreaBottom <= bottom, $"play area ends at {scalar.playAreaBottom}, the banner starts at {bottom}");
    }

    private static IEnumerable<(int C, int R)> Corners(int width, int height) =>
        new[] { (0, 0), (width - 1, 0), (0, height - 1), (width - 1, height - 1) }.Distinct();

    /// <summary>The lower edge of the score panel and the pause button, and the top of the tallest banner.</summary>
    private static (float Top, float Bottom) PlayArea(GameHarness game)
    {
        float Lower(string name)
        {
            var widget = game.Find(name).Components.OfType<UiElement>().First(e => e.BlocksPointer);
            return widget.Owner.Position.Y + widget.Height * 0.5f;
        }
        var top = Math.Max(Lower("Hud"), Lower("Pause Button"));
        var adaptive = AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth).Resolve().Height;
        var bottom = Canvas.Height - Math.Max(adaptive, AdSize.Banner.Resolve().Height);
        return (top, bottom);
    }
}
