using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.RuleSteps;

namespace Tileburst.Tests.Game.Board;

/// <summary>Boards without a move: the first fill, a colour bomb as the only move, a board no deal can mend.</summary>
public class NoMoveTests
{
    // Nine cells of six colours: the first fill often holds no colour three times, and no deal of
    // those pieces can ever line three up.
    public static TheoryData<int> Seeds => new(Enumerable.Range(1, 30));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_small_board_of_many_colours_always_starts_with_a_move_the_player_can_make(int seed)
    {
        using var game = Start(seed, levels: MakeLevel(3, 3, "RBGYPO", counter: 10));
        game.StartPlay();
        Assert.False(game.Board.IsDeadLocked(), "play starts on a board with no move");
        Assert.Equal(9, game.Board.allDots.Cast<SceneObject?>().Count(p => p.IsPresent()));
        Assert.Equal(9, game.Board.Owner.Children.Count(o => o.IsPresent() && o.GetComponent<Dot>() is not null));

        var passes = game.CountPasses();
        Assert.True(game.SwipeAnyMove());
        game.RunUntilPass();
        Assert.Equal(1, passes());
    }

    private static string LossReason(GameHarness game) => game.LossPanel().FindChild("Message")!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// Clears the top row of a 3 x 3 board and, as soon as it is refilled, paints the board so that no
    /// colour has three pieces; the colour bomb at (0, 0) is left as it is.
    /// </summary>
    private static void ClearTopRowAndLeaveNoThreeOfAColour(GameHarness game)
    {
        game.Paint("PPO", "YBP", ".RG");
        game.Swipe(2, 1, 0, 1);
        game.RunUntilPass();
        var board = game.Board;
        Assert.True(game.Host.RunUntil(() => board.allDots.Cast<SceneObject?>().All(p => p.IsPresent()), 600), "no refill");
        game.Paint("RBG", "YOR", ".PY");
    }

    [Fact]
    public void A_board_whose_only_move_is_a_colour_bomb_swap_is_shuffled_never_lost_and_the_swap_clears()
    {
        using var game = Quiet(MakeLevel(3, 3, "RBGYPO", counter: 10));
        var bomb = game.Piece(0, 0);
        bomb.MakeColorBomb();
        var shuffles = 0;
        game.Board.ShuffleStarted += () => shuffles++;

        ClearTopRowAndLeaveNoThreeOfAColour(game);
        game.SettleFully();
        game.Host.Seconds(3);

        Assert.True(shuffles >= 1);
        Assert.False(game.LossPanel().Shown);
        Assert.Equal(GameState.move, game.Board.currentState);
        Assert.Equal(9, game.EndGame().currentCounterValue);
        Assert.True(game.Board.NothingPending);

        // The bomb swaps with a neighbour and takes every piece of that colour with it, for a move.
        var (dx, dy) = bomb.column < 2 ? (1, 0) : (-1, 0);
        var partner = game.Piece(bomb.column + dx, bomb.row);
        var sameColour = game.Board.allDots.Cast<SceneObject?>().Where(p => p.IsPresent() && p!.Tag == partner.Color).ToList();
        game.Swipe(bomb.column, bomb.row, dx, dy);
        game.Settle();
        Assert.Equal(8, game.EndGame().currentCounterValue);
        Assert.False(bomb.Owner.IsPresent());
        Assert.All(sameColour, p => Assert.False(p!.IsPresent()));
    }

    [Theory]
    [InlineData(GameType.Moves)]
    [InlineData(GameType.Time)]
    public void A_board_no_deal_can_mend_is_lost_with_its_limit_left_and_the_panel_says_no_moves_are_possible(GameType type)
    {
        using var game = Quiet(MakeLevel(3, 3, "RBGYPO", gameType: type, counter: 60));
        game.Paint("...", "...", "B..");

        ClearTopRowAndLeaveNoThreeOfAColour(game);
        Assert.True(game.Host.RunUntil(() => game.LossPanel().Shown, 1200), "the game never ended");
        game.Host.Frame();

        Assert.Equal(EndPanelSummary.NoMoves, LossReason(game));
        Assert.True(game.EndGame().LeftAtEnd > 50);
        Assert.Equal(GameState.lose, game.Board.currentState);
        Assert.False(game.WinPanel().Shown);
    }
}
