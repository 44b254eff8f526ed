/*
 * Plays real cascades on boards with so few colours that new runs keep forming, and checks that
 * each cascade stops within the board's pass limit and that a game on a move limit comes to its
 * end. Both tests let the helper find a matching swipe, then run frames up to a time limit derived
 * from the pass limit, so an endless cascade fails instead of hanging.
 */
using Tileburst.Game;
using Tileburst.Tests.Game;
using static Tileburst.Tests.Game.GameHarness;

namespace Tileburst.Tests.Rules;

/// <summary>Boards of one or two colours, where collapses and refills line runs up again and again.</summary>
public class FewColourTests
{
    // With one colour every refill lines three up; with two most collapses do.
    [Theory]
    [InlineData("P", 5, 1)]
    [InlineData("RB", 9, 1)]
    [InlineData("RB", 9, 2)]
    [InlineData("RB", 16, 1)]
    [InlineData("RB", 16, 2)]
    [InlineData("RB", 16, 3)]
    public void A_cascade_ends_after_a_bounded_number_of_passes(string colors, int size, int seed)
    {
        using var game = Start(seed, levels: MakeLevel(size, size, colors));
        game.StartPlay();
        var passes = game.CountPasses();
        var settled = 0;
        // Subscribed before the swipe, so the end of its cascade cannot be missed.
        game.Board.CascadeSettled += () => settled++;

        Assert.True(game.SwipeAnyMove());
        // Seconds allowed: 1.25 for a pass and 2 to spare, turned into frames at 60 a second. A
        // limit of 10 passes would give 14.5 s, or 870 frames.
        var bound = Board.MaxPassesPerCascade * 1.25 + 2;
        Assert.True(game.Host.RunUntil(() => settled > 0, (int)(60 * bound)), $"still cascading after {passes()} passes");
        Assert.InRange(passes(), 1, Board.MaxPassesPerCascade);
        game.Settle();
        Assert.Equal(GameState.move, game.Board.currentState);
    }

    [Theory]
    [InlineData("P", 9)]
    [InlineData("RB", 9)]
    [InlineData("RB", 16)]
    public void A_game_of_few_colours_on_a_move_limit_ends(string colors, int size)
    {
        using var game = Start(levels: MakeLevel(size, size, colors, counter: 3));
        game.StartPlay();
        for (var swipes = 0; !game.LossPanel().Shown && !game.WinPanel().Shown; swipes++)
        {
            // Three matching swipes use up the limit; the cap of ten stops the loop if the counter
            // fails to fall.
            Assert.True(swipes < 10, $"still playing after {swipes} swipes");
            Assert.True(game.SwipeAnyMove());
            var bound = Board.MaxPassesPerCascade * 1.25 + 2;
            // An end panel ends the wait at once; otherwise the board must be free and its pieces
            // at rest before the next swipe.
            Assert.True(game.Host.RunUntil(() => game.LossPanel().Shown || (game.Board.currentState == GameState.move && game.AllAtRest()), (int)(60 * bound)),
                $"the cascade did not end, state {game.Board.currentState}");
        }
        Assert.True(game.LossPanel().Shown);
        // Three cascades of bounded length keep the score far from overflowing.
        Assert.InRange(game.Score.score, 1, 10_000_000);
    }
}
