using System.Numerics;
using Tileburst.Desktop.Rendering;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using GameArt = Tileburst.Game.Art;

namespace Tileburst.Tests.Desktop.Rendering;

/// <summary>
/// The window keeps the backdrop, the board tray and the cells in an offscreen layer; these follow
/// real scenes frame by frame and count the frames in which that layer would be drawn again.
/// </summary>
public sealed class StillLayerTests
{
    private static readonly Letterbox Window = Letterbox.Fit(540, 864);

    /// <summary>Runs the still-layer check as the renderer does at the end of every frame.</summary>
    private sealed class Watch
    {
        private readonly StillLayerCheck check = new();
        private readonly List<WorldSprite> world = new();
        private readonly List<UiElement> widgets = new();

        public Watch(GameEngine engine) => engine.Draw = Frame;

        public Letterbox Box { get; set; } = Window;
        public int Redraws { get; private set; }

        /// <summary>Frames whose layer was stale while the cells were still changing: they draw the cells straight in.</summary>
        public int Inline { get; private set; }

        public int LastCellCount { get; private set; }

        private void Frame(GameEngine engine)
        {
            world.Clear();
            widgets.Clear();
            SceneRenderer.CollectDrawables(engine, world, widgets);
            world.Sort(WorldSprite.Order);
            LastCellCount = check.CollectCells(world, engine.MainCamera, r => r.Sprite == GameArt.CellBackground);
            if (LastCellCount < 0) return;
            var steady = check.Steady(Box, engine.MainCamera);
            if (!check.IsStale(Box, engine.MainCamera)) return;
            if (!steady)
            {
                Inline++;
                return;
            }
            check.Remember(Box, engine.MainCamera);
            Redraws++;
        }
    }

    [Fact]
    public void A_swap_and_its_whole_cascade_leave_the_layer_as_it_was()
    {
        using var game = Quiet(MakeLevel(5, 5, "RBGYP"));
        var watch = new Watch(game.Engine);
        game.Host.Frames(2);
        Assert.Equal((1, 25), (watch.Redraws, watch.LastCellCount));

        game.Paint(".....", ".....", ".....", "OO.O.", "..O..");
        game.Swipe(2, 0, 0, 1);
        game.Settle();
        game.Host.Seconds(1);

        Assert.True(game.Score.score > 0, "the swap made no match");
        Assert.Equal(1, watch.Redraws);
    }

    [Fact]
    public void A_cell_that_goes_or_a_new_window_size_draws_the_layer_once_more()
    {
        using var game = Quiet(MakeLevel(5, 5));
        var watch = new Watch(game.Engine);
        game.Host.Frames(3);
        Assert.Equal(1, watch.Redraws);

        var sprites = new List<WorldSprite>();
        SceneRenderer.CollectDrawables(game.Engine, sprites, new List<UiElement>());
        game.Engine.Destroy(sprites.First(s => s.Renderer.Sprite == GameArt.CellBackground).Renderer.Owner);
        game.Host.Frames(3);
        Assert.Equal((2, 24), (watch.Redraws, watch.LastCellCount));

        watch.Box = Letterbox.Fit(1080, 1728);
        game.Host.Frames(3);
        Assert.Equal(3, watch.Redraws);

        game.Engine.MainCamera!.Owner.Position += new Vector3(0.5f, 0f, 0f);
        game.Host.Frames(3);
        Assert.Equal(4, watch.Redraws);

        // A board shake shifts the layer's board as it is copied: the layer itself stays as it is.
        game.Engine.MainCamera!.ShakeOffset = new Vector2(0.05f, -0.03f);
        game.Host.Frames(3);
        Assert.Equal(4, watch.Redraws);
    }

    [Fact]
    public void A_sprite_drawn_below_the_cells_keeps_the_frame_out_of_the_layer()
    {
        using var game = Quiet(MakeLevel(5, 5));
        var watch = new Watch(game.Engine);
        game.Host.Frame();
        Assert.Equal(25, watch.LastCellCount);

        var under = game.Engine.CurrentScene!.CreateObject("Under");
        under.Add(new SpriteRenderer { Sprite = GameArt.Concrete, SortingOrder = -1 });
        game.Host.Frame();

        Assert.Equal(-1, watch.LastCellCount);
    }

    [Fact]
    public void A_board_shake_costs_the_layer_no_drawing()
    {
        // A row bomb going off shakes the drawn board. The tray and cells shake with the pieces by the
        // layer's board being shifted as it is copied, so the same blast with the shake turned off
        // (reduce motion) draws the layer exactly as often.
        (int Redraws, int Inline, bool Shook) Blast(bool reduceMotion)
        {
            using var game = Quiet(MakeLevel(5, 5, "RBGYP"));
            game.Engine.Preferences.SetInt(GameSettings.ReduceMotionKey, reduceMotion ? 1 : 0);
            game.Paint(".....", ".....", ".....", "OO...", "..O..");
            game.Piece(0, 1).MakeRowBomb();
            var watch = new Watch(game.Engine);
            var shook = false;
            game.Engine.Draw += e => shook |= e.MainCamera!.ShakeOffset != Vector2.Zero;
            game.Host.Frame();
            game.Swipe(2, 0, 0, 1);
            game.Host.Seconds(1);
            Assert.Equal(Vector2.Zero, game.Engine.MainCamera!.ShakeOffset);
            return (watch.Redraws, watch.Inline, shook);
        }

        var shaking = Blast(reduceMotion: false);
        var still = Blast(reduceMotion: true);

        Assert.True(shaking.Shook, "the bomb did not shake the board");
        Assert.False(still.Shook);
        Assert.Equal((still.Redraws, still.Inline), (shaking.Redraws, shaking.Inline));
    }

    [Theory]
    [InlineData(540, 864, 0.05f, -0.03f)]
    [InlineData(1080, 1728, 0.05f, -0.03f)]
    [InlineData(1080, 1728, -0.013f, 0.004f)]
    [InlineData(623, 997, 0.0071f, 0.0333f)]
    public void A_shake_is_drawn_by_whole_pixels_and_the_board_shifted_by_as_many(int width, int height, float x, float y)
    {
        using var game = Quiet(MakeLevel(5, 5));
        var camera = game.Engine.MainCamera!;
        var box = Letterbox.Fit(width, height);
        camera.ShakeOffset = new Vector2(x, y);

        var (shake, shift) = SceneRenderer.DrawnShake(camera, box);

        // A piece drawn with the rounded shake moves by exactly the shift the board's picture is copied at.
        var rest = box.CanvasToWindow(camera.WorldToCanvas(new Vector2(2f, 2f)));
        var shaken = box.CanvasToWindow(camera.WorldToCanvas(new Vector2(2f, 2f) + shake));
        Assert.Equal(shift.X, shaken.X - rest.X, 3);
        Assert.Equal(shift.Y, shaken.Y - rest.Y, 3);
        // Rounded, not dropped: within half a pixel of the shake asked for.
        var asked = box.CanvasToWindow(camera.WorldToDrawn(new Vector2(2f, 2f)));
        Assert.InRange(Math.Abs(asked.X - shaken.X), 0f, 0.5f);
        Assert.InRange(Math.Abs(asked.Y - shaken.Y), 0f, 0.5f);
        Assert.Equal((Vector2.Zero, (0, 0)), SceneRenderer.DrawnShake(null, box));
    }

}
