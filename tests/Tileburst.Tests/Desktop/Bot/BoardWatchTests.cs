using Tileburst.Desktop.Bot;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.RuleSteps;

namespace Tileburst.Tests.Desktop.Bot;

public sealed class BoardWatchTests
{
    [Fact]
    public void The_watch_counts_rest_only_once_the_board_has_nothing_pending_and_counts_on_through_a_pause()
    {
        using var game = Quiet(MakeLevel(5, 5));
        var board = game.Board;
        var watch = new BoardWatch(board, () => game.Engine.Time.Now);
        void Frame()
        {
            game.Host.Frame();
            watch.Observe(ended: false);
        }

        game.SwipeThreeInTopRow();
        var sawCascade = false;
        while (!watch.InPlay || watch.RestFrames == 0)
        {
            Frame();
            sawCascade |= watch.Cascading;
            // While the swap and its cascade are under way, nothing counts as rest.
            if (!board.NothingPending) Assert.Equal(0, watch.RestFrames);
            Assert.True(game.Engine.Time.Now < 30, "the board never came to rest");
        }
        Assert.True(sawCascade);
        Assert.False(watch.Cascading);
        Assert.False(watch.LeftRunsAtBound);
        Assert.True(board.IsSettled);

        for (var i = 0; i < 5; i++) Frame();
        Assert.Equal(6, watch.RestFrames);

        // Paused at rest: still at rest, and the count goes on (one check per spell of rest), while
        // the count within the phase starts again.
        game.Host.Click(game.Find("Pause Button"));
        watch.Observe(ended: false);
        for (var i = 0; i < 3; i++) Frame();
        Assert.Equal(GameState.pause, board.currentState);
        Assert.False(watch.InPlay);
        Assert.Equal(10, watch.RestFrames);
        Assert.Equal(4, watch.RestFramesInPhase);
    }
}
