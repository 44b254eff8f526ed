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

        // A board shake moves the drawn cells with the pieces.
        game.Engine.MainCamera!.ShakeOffset = new Vector2(0.05f, -0.03f);
        game.Host.Frames(3);
        Assert.Equal(5, watch.Redraws);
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
    public void A_board_shake_moves_the_layer_with_the_pieces_and_leaves_it_still_again()
    {
        // A row bomb going off shakes the drawn board: tray and cells must shake with the pieces on them.
        using var game = Quiet(MakeLevel(5, 5, "RBGYP"));
        game.Paint(".....", ".....", ".....", "OO...", "..O..");
        game.Piece(0, 1).MakeRowBomb();
        var watch = new Watch(game.Engine);
        game.Host.Frame();
        game.Swipe(2, 0, 0, 1);
        game.Host.Seconds(1);
        // Every shaking frame draws the cells straight into the picture, with the pieces; the layer
        // waits until they hold still.
        var afterShake = watch.Redraws;
        Assert.True(watch.Inline > 5, $"only {watch.Inline} frames drew the shaking cells straight in");
        Assert.True(afterShake <= 3, $"the layer was drawn {afterShake} times during the shake");
        Assert.Equal(Vector2.Zero, game.Engine.MainCamera!.ShakeOffset);

        game.Settle();
        var settled = watch.Redraws;
        game.Host.Seconds(1);
        Assert.Equal(settled, watch.Redraws);
    }

}
