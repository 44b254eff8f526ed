using Tileburst.Desktop.Bot;
using Tileburst.Desktop.Rendering;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Tests.Desktop.Rendering;

/// <summary>
/// A window showing a game at rest ticks the engine and builds a frame key every frame; garbage made
/// there brings collections, and their pauses, to a game nobody touches. These count what such frames
/// allocate on the game's thread once everything they use is made.
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_at_rest_allocates_nothing_per_frame(bool paused)
    {
        using var game = GameHarness.Start(levels: GameHarness.MakeLevel(9, 9, "RBGYP"));
        game.StartPlay();
        if (paused) game.Host.Click(game.Find("Pause Button"));
        var world = new List<WorldSprite>();
        var widgets = new List<UiElement>();
        var areas = new List<(int X, int Y, int Width, int Height)>();
        var key = new FrameKey();
        var drawn = new FrameKey();
        var box = Letterbox.Fit(1080, 1728);
        void Frame()
        {
            game.Host.Frame();
            key.Capture(game.Engine, box, 1080, 1728, world, widgets);
            if (key.SameAs(drawn)) return;
            key.OnlyAmbientChanged(drawn);
            key.Damage(drawn, areas);
            (key, drawn) = (drawn, key);
        }
        // Past the hint's delay, every piece's shine and the panels' fades: all that is made once.
        for (var i = 0; i < 900; i++) Frame();
        Assert.Equal(paused, game.Board.currentState == GameState.pause);
        Assert.True(paused || game.Engine.FindSingle<HintManager>()!.currentHint.IsPresent(), "the hint was never shown");

        // Three stretches of 200 frames: garbage made every frame shows in each of them, while a one-off
        // (the runtime loading a type or compiling a method the first time a rare path runs, which
        // depends on timing on a busy machine) shows in one at most.
        var stretches = new long[3];
        for (var s = 0; s < stretches.Length; s++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++) Frame();
            stretches[s] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(stretches.Min() == 0, $"every stretch of 200 frames allocated: {string.Join(", ", stretches)} bytes");
    }

    /// <summary>The demo chooses its move in a window frame: tens of kilobytes a move would soon bring a collection.</summary>
    [Fact]
    public void The_demo_chooses_a_move_without_allocating()
    {
        using var game = GameHarness.Start(levels: GameHarness.MakeLevel(9, 9, "RBGYP", goals: [new BlankGoal { numberNeeded = 20, matchvalue = "Red" }]));
        game.StartPlay();
        var choice = new Random(5);
        // The first choice on a thread makes the lists it keeps.
        var first = MoveChooser.Choose(game.Board, choice);
        Assert.NotNull(first);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = MoveChooser.Choose(game.Board, choice);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(again);
    }
}
