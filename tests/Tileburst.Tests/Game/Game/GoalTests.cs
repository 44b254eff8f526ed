/*
 * Checks how destroyed pieces and tiles advance a level's goals, how the two goal displays show
 * the counts, and when the win is declared. Most tests build a small level, paint a quiet board,
 * swipe a run of three Purple pieces into the top row and then read the texts, the counts or the
 * log. The counts live in the level's own goal objects, which the test still holds after the game
 * has started, so it can compare the raw number with the text on screen.
 */
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.RuleSteps;

namespace Tileburst.Tests.Game.Game;

// Levels here drop only Red, Blue, Green and Yellow, so Purple and Orange count exactly what the test paints.
public class GoalTests
{
    [Fact]
    public void Both_displays_start_at_zero_and_only_the_game_display_follows_the_count()
    {
        var level = MakeLevel(5, 5, goals: [Goal("Purple", 12), Goal("Orange", 5)]);
        var picture = new Sprite("Purple goal");
        // Set before the game starts, so that both displays are built from a goal that already has
        // its picture.
        level.levelGoals[0].goalSprite = picture;
        using var game = Start(levels: level);
        game.Host.Frame();
        Assert.Equal(["0/12", "0/5"], game.IntroGoalTexts());
        Assert.Equal(["0/12", "0/5"], game.GameGoalTexts());
        Assert.Same(picture, game.Goals().currentGoals[0].thisImage!.Sprite);
        Assert.Same(picture, game.Find("Intro Goals").Children[0].GetComponent<GoalPanel>()!.thisImage!.Sprite);

        game.StartPlay();
        game.PaintQuiet();
        game.SwipeThreeInTopRow();
        game.Settle();

        Assert.Equal(3, level.levelGoals[0].numberCollected);
        Assert.Equal(["3/12", "0/5"], game.GameGoalTexts());
        Assert.Equal(["0/12", "0/5"], game.IntroGoalTexts());
    }

    [Fact]
    public void A_met_goal_shows_needed_over_needed_while_its_count_runs_on()
    {
        // Three swipes of three bring Purple to 3, 6 and 9. The text reads 3/5 and then stops at
        // 5/5, while numberCollected goes on to 9. Orange stays at 0/100, which holds back the win
        // that the met goal would otherwise bring.
        var level = MakeLevel(5, 5, goals: [Goal("Purple", 5), Goal("Orange", 100)]);
        using var game = Start(levels: level);
        game.StartPlay();
        var goal = level.levelGoals[0];

        game.PaintQuiet();
        game.SwipeThreeInTopRow();
        game.SettleFully();
        Assert.Equal(["3/5", "0/100"], game.GameGoalTexts());

        for (var move = 0; move < 2; move++)
        {
            game.PaintQuiet();
            game.SwipeThreeInTopRow();
            game.SettleFully();
        }
        Assert.Equal(9, goal.numberCollected);
        Assert.Equal(["5/5", "0/100"], game.GameGoalTexts());
        Assert.Equal(["0/5", "0/100"], game.IntroGoalTexts());
        Assert.Equal(0, game.Engine.Log.Count("You win!!!"));
    }

    [Fact]
    public void Every_goal_naming_the_tag_advances()
    {
        // One run of three adds 3 to both Purple goals, not just to the first one found, and
        // leaves Orange between them at 0.
        var level = MakeLevel(5, 5, goals: [Goal("Purple", 12), Goal("Orange", 7), Goal("Purple", 5)]);
        using var game = Quiet(level);
        game.SwipeThreeInTopRow();
        game.Settle();
        Assert.Equal(["3/12", "0/7", "3/5"], game.GameGoalTexts());
    }

    [Fact]
    public void A_destroyed_piece_that_matches_no_goal_still_rewrites_every_text()
    {
        var level = MakeLevel(5, 5, goals: [Goal("Orange", 5), Goal("Yellow", 100_000)]);
        using var game = Start(levels: level);
        game.StartPlay();
        // Neither count is expected to change, so a correct text alone would prove nothing. The
        // marker text has to be overwritten for the test to pass.
        foreach (var panel in game.Goals().currentGoals) panel.thisText!.Text = "stale";
        game.PaintQuiet();
        game.SwipeThreeInTopRow();
        game.RunUntilPass();
        Assert.Equal(["0/5", "0/100000"], game.GameGoalTexts());
    }

    [Fact]
    public void A_level_without_goals_is_won_by_the_first_destroyed_piece_and_the_win_is_declared_again_for_every_later_piece_and_tile()
    {
        // An empty goal list counts as met at the first check. The run's three pieces give three
        // log lines, and the lock on the top left cell gives the fourth.
        var level = MakeLevel(5, 5, layout: [Cell(0, 4, TileKind.Lock)], goals: []);
        using var game = Quiet(level);
        Assert.False(game.WinPanel().Shown);

        game.SwipeThreeInTopRow();
        game.RunUntilPass();
        Assert.Equal(3, game.Engine.Log.Count("You win!!!"));
        Assert.True(game.EndGame().Won);

        // The lock over the first piece of the run is counted on its next frame, and wins again.
        game.Host.Frame();
        Assert.Equal(4, game.Engine.Log.Count("You win!!!"));
    }

    [Fact]
    public void Playing_a_level_again_starts_every_goal_from_zero()
    {
        var level = MakeLevel(5, 5, goals: [Goal("Purple", 12)]);
        using var game = Quiet(level);
        game.SwipeThreeInTopRow();
        game.Settle();
        Assert.Equal(3, level.levelGoals[0].numberCollected);

        // Starts the same Level object again, with the 3 from the first game still in its goal.
        // Without a reset the new game would open at 3/12.
        TileburstGame.StartLevel(game.Engine, 0);
        game.Host.Frame();

        Assert.Equal(0, level.levelGoals[0].numberCollected);
        // The new scene must use the level's own goal and not a copy, otherwise the zero read
        // above would say nothing about the goal being played.
        Assert.Same(level.levelGoals[0], game.Goals().levelGoals[0]);
        Assert.Equal(["0/12"], game.IntroGoalTexts());
        Assert.Equal(["0/12"], game.GameGoalTexts());
    }
}
