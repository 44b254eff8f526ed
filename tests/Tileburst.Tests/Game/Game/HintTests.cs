using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Game.Game;

// The scene's hint delay is 6 s and counts only while the player has a settled board. Steps of 1/64 s
// add up exactly in single precision, so the countdown runs out on a known frame.
public class HintTests
{
    private const double Step = 1.0 / 64;
    private const double Delay = 6;

    /// <summary>A quiet 5 x 5 board just handed to the player; the delay counts from now.</summary>
    private static GameHarness StartQuiet(Level? level = null)
    {
        var game = Start(levels: level ?? MakeLevel(5, 5));
        game.Host.Step = Step;
        game.StartPlay();
        game.PaintQuiet();
        Assert.True(game.Board.IsSettled);
        return game;
    }

    private static void RunTo(GameHarness game, double time) =>
        Assert.True(game.Host.RunUntil(() => game.Engine.Time.Now >= time - GameClock.Tolerance));

    /// <summary>Runs until the board is settled again and answers the time it was handed back.</summary>
    private static double UntilSettled(GameHarness game)
    {
        Assert.True(game.Host.RunUntil(() => game.Board.IsSettled, 2000), "the board did not settle");
        return game.Engine.Time.Now;
    }

    /// <summary>No marker from now up to one frame before the time, and one in that frame.</summary>
    private static void MarkerComesAt(GameHarness game, double time)
    {
        Assert.True(game.Host.RunUntil(() => game.Engine.Time.Now >= time - Step - GameClock.Tolerance || game.Hints().currentHint is not null));
        Assert.Null(game.Hints().currentHint);
        game.Host.Frame();
        Assert.True(game.Hints().currentHint.IsPresent());
    }

    private static void Tap(GameHarness game, int column, int row)
    {
        game.Host.Press(new Vector2(column, row));
        game.Host.Release(new Vector2(column, row));
    }

    private static bool AnyMarkerInScene(GameHarness game) =>
        game.Engine.CurrentScene!.Roots.Any(o => o.Name == "Hint" && o.IsPresent());

    /// <summary>One possible move: Purple at (3, 0) swapped left.</summary>
    private static readonly string[] OneMove = [".....", ".....", ".....", ".....", "PP.P."];

    // Each picture allows exactly one swap; the marker belongs on its left or lower piece.
    public static TheoryData<string, string[], (int C, int R)> OneMoveBoards => new()
    {
        { "Purple moves left", OneMove, (2, 0) },
        { "Purple moves right", [".....", ".....", ".....", ".....", ".P.PP"], (1, 0) },
        { "Purple moves down", [".....", "P....", ".....", "P....", "P...."], (0, 2) },
        { "Purple moves down into the lower cell", [".....", ".....", ".....", ".P...", "P.P.."], (1, 0) },
    };

    [Theory]
    [MemberData(nameof(OneMoveBoards))]
    public void A_delay_after_the_board_is_handed_over_the_marker_lands_on_the_left_or_lower_piece_of_the_only_move(string why, string[] picture, (int C, int R) expected)
    {
        _ = why;
        using var game = StartQuiet();
        var handedOver = game.Engine.Time.Now;
        game.Paint(picture);
        var piece = game.Board.allDots[expected.C, expected.R]!;
        Assert.Equal([piece], game.Hints().FindAllMatches());

        MarkerComesAt(game, handedOver + Delay);
        Assert.Equal(new Vector3(expected.C, expected.R, 0), game.Hints().currentHint!.Position);
        Assert.Single(game.Engine.CurrentScene!.Roots, o => o.Name == "Hint" && o.IsPresent());
    }

    [Fact]
    public void Touching_a_piece_removes_the_marker_and_the_next_one_comes_a_full_delay_after_the_touch()
    {
        using var game = StartQuiet();
        var handedOver = game.Engine.Time.Now;
        game.Paint(OneMove);
        RunTo(game, handedOver + Delay);
        var marker = game.Hints().currentHint;
        Assert.True(marker.IsPresent());

        RunTo(game, handedOver + Delay + 2);
        Tap(game, 4, 4);
        var touched = game.Engine.Time.Now - Step;
        Assert.False(marker.IsPresent());
        Assert.Null(game.Hints().currentHint);

        // The countdown restarts as the press is handled, before that frame's step counts it down.
        MarkerComesAt(game, touched + Delay - Step);
    }

    [Fact]
    public void Touching_pieces_while_no_marker_shows_does_not_delay_the_next_hint()
    {
        using var game = StartQuiet();
        var handedOver = game.Engine.Time.Now;
        game.Paint(OneMove);
        RunTo(game, handedOver + 3);
        Tap(game, 4, 4);
        RunTo(game, handedOver + 5);
        Tap(game, 0, 4);

        MarkerComesAt(game, handedOver + Delay);
    }

    [Fact]
    public void A_board_without_a_move_gets_no_marker_and_is_searched_again_a_delay_later()
    {
        using var game = StartQuiet();
        var handedOver = game.Engine.Time.Now;
        RunTo(game, handedOver + Delay + 1);
        Assert.Null(game.Hints().currentHint);
        Assert.False(AnyMarkerInScene(game));

        game.Paint(OneMove);
        MarkerComesAt(game, handedOver + 2 * Delay);
    }

    [Fact]
    public void A_swap_that_swings_back_starts_the_delay_again_from_the_moment_the_board_is_handed_back()
    {
        using var game = StartQuiet();
        var handedOver = game.Engine.Time.Now;
        game.Paint(OneMove);
        RunTo(game, handedOver + Delay - 1);
        game.Swipe(0, 4, 1, 0);
        Assert.False(game.Board.IsSettled);
        var back = UntilSettled(game);
        Assert.Null(game.Hints().currentHint);

        MarkerComesAt(game, back + Delay);
        Assert.Equal(new Vector3(2, 0, 0), game.Hints().currentHint!.Position);
    }

    [Fact]
    public void No_marker_is_placed_during_a_cascade_and_the_next_comes_a_delay_after_it_settles()
    {
        // The swap at 5.5 s makes a run; the cascade is still falling when the first delay would end.
        using var game = StartQuiet(MakeLevel(5, 5, "RBGYP"));
        var handedOver = game.Engine.Time.Now;
        game.Paint(OneMove);
        RunTo(game, handedOver + Delay - 0.5);
        game.Swipe(3, 0, -1, 0);
        Assert.True(game.Host.RunUntil(() => game.Board.IsSettled || AnyMarkerInScene(game), 2000));
        Assert.False(AnyMarkerInScene(game), "a marker was placed while the pieces fell");
        var settled = game.Engine.Time.Now;
        Assert.True(settled > handedOver + Delay);

        game.PaintQuiet();
        game.Paint(OneMove);
        MarkerComesAt(game, settled + Delay);
    }

    [Fact]
    public void A_marker_goes_as_soon_as_a_cascade_starts_and_none_comes_until_a_delay_after_it_settles()
    {
        using var game = StartQuiet();
        var handedOver = game.Engine.Time.Now;
        game.Paint(".....", "P....", ".....", "P....", "P....");
        RunTo(game, handedOver + Delay);
        var marker = game.Hints().currentHint!;
        Assert.True(marker.IsPresent());

        // A cascade the player did not start (a run the refill left stands until the next destroy step).
        game.Piece(0, 0).isMatched = true;
        game.Board.currentState = GameState.wait;
        game.Board.DestroyMatches();
        game.Host.Frame();
        Assert.False(marker.IsPresent());
        Assert.Null(game.Hints().currentHint);

        Assert.True(game.Host.RunUntil(() => game.Board.IsSettled || AnyMarkerInScene(game), 2000));
        Assert.False(AnyMarkerInScene(game));
        var settled = game.Engine.Time.Now;
        game.PaintQuiet();
        game.Paint(OneMove);
        MarkerComesAt(game, settled + Delay);
    }

    [Fact]
    public void The_pause_panel_takes_the_marker_away_and_the_next_comes_a_delay_after_the_resume()
    {
        using var game = StartQuiet();
        var handedOver = game.Engine.Time.Now;
        game.Paint(OneMove);
        RunTo(game, handedOver + Delay);
        Assert.True(game.Hints().currentHint.IsPresent());

        game.Host.Click(game.Find("Pause Button"));
        game.Host.Frame();
        Assert.True(game.Find("Pause Panel").Shown);
        Assert.False(AnyMarkerInScene(game));
        game.Host.Seconds(3 * Delay);
        Assert.False(AnyMarkerInScene(game));

        game.Host.Click(game.Find("Resume Button"));
        var resumed = UntilSettled(game);
        MarkerComesAt(game, resumed + Delay);
    }

    [Fact]
    public void No_marker_shows_under_the_level_information_panel_before_play()
    {
        using var game = Start(levels: MakeLevel(5, 5));
        game.Host.Step = Step;
        game.PaintQuiet();
        game.Paint(OneMove);
        game.Host.Seconds(3 * Delay);
        Assert.Equal(GameState.pause, game.Board.currentState);
        Assert.False(AnyMarkerInScene(game));
    }

    public static TheoryData<string> Endings => new() { "the win", "the loss" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void No_marker_shows_under_an_end_panel(string ending)
    {
        // The swap's run of three oranges meets the goal (the win) or spends the last move (the loss).
        var level = ending == "the win"
            ? MakeLevel(5, 5, "RBGYP", goals: [new BlankGoal { numberNeeded = 3, matchvalue = "Orange" }])
            : MakeLevel(5, 5, "RBGYP", counter: 1);
        using var game = StartQuiet(level);
        game.Paint(PlayScenes.OrangeRun);
        game.Swipe(2, 0, 0, 1);
        var panel = ending == "the win" ? game.WinPanel() : game.LossPanel();
        Assert.True(game.Host.RunUntil(() => panel.Shown, 600));

        // Give the board a move once the cascade is over, and wait well past the delay.
        game.Host.Seconds(3);
        game.PaintQuiet();
        game.Paint(OneMove);
        game.Host.Seconds(3 * Delay);
        Assert.True(panel.Shown);
        Assert.False(AnyMarkerInScene(game));
    }
}
