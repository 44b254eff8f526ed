using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Game.Board;

/// <summary>
/// Faults the chaos bot found by pressing at the worst moments, each replayed here through the real
/// game scene at the moment that made it.
/// </summary>
public class ChaosFaultTests
{
    /// <summary>
    /// Play pressed twice while the information panel slides out: play starts once, 1 s after the
    /// first press, and the second press must not hand the board back in the middle of a swap's check
    /// (a swipe taken then moves pieces the check is about to swap back).
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(0.4)]
    [InlineData(0.25)]
    public void A_second_press_of_Play_does_not_hand_the_board_back_during_a_swap_check(double secondPressAfter)
    {
        using var game = Start(levels: MakeLevel(5, 5));
        game.Host.Frames(2);
        var play = game.Find("Play Button");
        game.Host.Click(play);
        game.Host.Seconds(secondPressAfter);
        game.Host.Click(play);
        Assert.True(game.Host.RunUntil(() => game.Board.currentState == GameState.move, 120), "play did not start");
        game.PaintQuiet();

        // A swap that makes no match: its check holds the board for 0.5 s, the swap back for 0.5 s more,
        // which covers the moment a second start routine would land.
        game.Swipe(1, 1, 1, 0);
        var board = game.Board;
        Assert.True(board.SwapInFlight);
        var handedBackMidCheck = new List<int>();
        for (var frame = 0; frame < 90 && board.SwapInFlight; frame++)
        {
            game.Host.Frame();
            if (board.SwapInFlight && board.currentState == GameState.move) handedBackMidCheck.Add(frame);
        }
        Assert.Empty(handedBackMidCheck);
        Assert.False(board.SwapInFlight);

        // And the board stays the player's: nothing else comes to set it later.
        game.Settle();
        var before = game.Picture();
        game.Host.Frames(120);
        Assert.Equal(GameState.move, board.currentState);
        Assert.Equal(before, game.Picture());
    }
}
