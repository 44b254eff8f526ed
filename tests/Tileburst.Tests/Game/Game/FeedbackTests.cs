/*
 * Checks what the player is shown at three moments: the counter running low, a board left without
 * a move, and a press on a locked level. Each test starts a headless game or menu, drives it with
 * swipes, clicks and frames, and reads the state of scene objects found by name. The effects play
 * out over frames, so the tests run the host between the trigger and the assertion. The counter
 * tests share Spend, which uses up one move or second, and MaxScale, which samples the pulse.
 */
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.RuleSteps;

namespace Tileburst.Tests.Game.Game;

public sealed class CounterUrgencyTests
{
    /// <summary>
    /// Each start value lies a little above its threshold, so both sides of the border are crossed.
    /// With moves, 7 drops to 6, still calm, then to 5, urgent. With time, 13 drops to 11, still
    /// calm, then to 10.
    /// </summary>
    [Theory]
    [InlineData(GameType.Moves, 7, 5)]
    [InlineData(GameType.Time, 13, 10)]
    public void The_last_moves_or_seconds_turn_the_counter_red_and_make_it_pulse(GameType limit, int counter, int threshold)
    {
        using var game = Start(levels: MakeLevel(5, 5, gameType: limit, counter: counter));
        game.StartPlay();
        var urgency = game.Find("Counter").GetComponent<CounterUrgency>()!;
        var text = game.EndGame().counter!;
        var pulse = game.Find("Counter").GetComponent<Animator>()!;

        // Count down to one above the threshold: still calm.
        while (game.EndGame().currentCounterValue > threshold + 1) Spend(game, limit);
        // Gives a wrong pulse time to show. In a timed level these frames must take less than one
        // count, or the next Spend would land below the threshold.
        game.Host.Frames(30);
        Assert.False(urgency.IsUrgent);
        Assert.Equal(UiFactory.Accent, text.Color);
        Assert.Equal(1f, pulse.Look.Scale.X);

        Spend(game, limit);
        Assert.Equal(threshold, game.EndGame().currentCounterValue);
        game.Host.Frame();
        Assert.True(urgency.IsUrgent);
        Assert.Equal(UiFactory.StopColor, text.Color);
        // It pulses at least once a second while it stays urgent.
        Assert.True(MaxScale(game, pulse, 1.05) > 1.2f, "the counter did not pulse");
        // This window starts where the first one ended, so a pulse that came once and stopped
        // passes the line above and fails here.
        Assert.True(MaxScale(game, pulse, 1.05) > 1.2f, "the counter pulsed only once");
    }

    /// <summary>
    /// Lowers the counter by one. A timed level just runs until the value drops, while a level with
    /// moves needs a real run of three, so the board is repainted first and left to settle before
    /// the next swipe.
    /// </summary>
    private static void Spend(GameHarness game, GameType limit)
    {
        if (limit == GameType.Time)
        {
            var before = game.EndGame().currentCounterValue;
            Assert.True(game.Host.RunUntil(() => game.EndGame().currentCounterValue < before, 120));
            return;
        }
        game.PaintQuiet();
        game.SwipeThreeInTopRow();
        game.SettleFully();
    }

    /// <summary>
    /// Samples the horizontal scale after each frame and keeps the largest, since a single reading
    /// could fall between two pulses.
    /// </summary>
    private static float MaxScale(GameHarness game, Animator animator, double seconds)
    {
        var max = 0f;
        var end = game.Engine.Time.Now + seconds;
        while (game.Engine.Time.Now < end)
        {
            game.Host.Frame();
            max = Math.Max(max, animator.Look.Scale.X);
        }
        return max;
    }
}

public sealed class ShuffleNoticeTests
{
    [Fact]
    public void A_board_with_no_move_left_shows_the_shuffle_notice_over_the_board()
    {
        // Three colours on three cells never allow a run: the cascade settles dead-locked and shuffles.
        using var game = Start(levels: MakeLevel(3, 1, "RBG"));
        game.StartPlay();
        game.Paint("RBG");
        var notice = game.Find("Shuffle Notice");
        Assert.False(notice.Shown);

        // No swap makes a run on this board, so the cascade is started by hand: a piece is marked
        // as matched and the board put in its wait state before DestroyMatches is called.
        game.Piece(0, 0).isMatched = true;
        game.Board.currentState = GameState.wait;
        game.Board.DestroyMatches();

        Assert.True(game.Host.RunUntil(() => notice.Shown, 600), "no shuffle notice");
        Assert.Equal("No moves left: shuffling", notice.FindChild("Shuffle Notice Text")!.GetComponent<UiText>()!.Text);
        // It covers the board without taking presses from it.
        Assert.False(notice.GetComponent<UiPanel>()!.BlocksPointer);
    }
}

public sealed class LockedLevelTests
{
    [Fact]
    public void A_locked_level_answers_a_press_with_a_shake_and_the_level_to_win_and_opens_nothing()
    {
        using var menu = MenuHarness.Start(9, MenuHarness.SaveWith(1));
        menu.OpenLevelPanel();
        var notice = menu.Find("Locked Notice");
        var locked = menu.ButtonObject(4);
        // Taken before the click, as the shake is measured from here and must end exactly here.
        var home = locked.Position;
        Assert.False(notice.Shown);

        menu.Host.Click(locked);

        Assert.False(menu.ConfirmObject.Shown);
        Assert.True(notice.Shown);
        Assert.Equal("Win level 3 to unlock", notice.GetComponent<UiText>()!.Text);
        // Keeps the largest sideways distance over 20 frames, because a shaking button can be back
        // near its home in any one of them.
        var moved = 0f;
        for (var i = 0; i < 20; i++)
        {
            menu.Host.Frame();
            moved = Math.Max(moved, Math.Abs(locked.Position.X - home.X));
        }
        Assert.True(moved > 3f, "the locked button did not shake");
        menu.Host.Seconds(0.5);
        Assert.Equal(home, locked.Position);
        menu.Host.Seconds(2);
        Assert.False(notice.Shown);

        // An unlocked level opens its confirm panel as ever, with no answer.
        menu.Host.Click(menu.ButtonObject(2));
        Assert.True(menu.ConfirmObject.Shown);
        Assert.False(notice.Shown);
    }
}
