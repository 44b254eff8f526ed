/*
 * Checks the arithmetic behind stars, score bar and score text, then what the win panel makes of
 * the result. The score tests call IncreaseScore directly on a small level, so no moves or
 * cascades blur the numbers. The panel test wins a painted level by a real swipe and waits for the
 * reveal to finish before it compares.
 */
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Game.Game;

public class ScoreTests
{
    /// <summary>
    /// A score equal to a goal does not earn its star: 1000 gives 0 and 3000 gives 2. The row 900
    /// then 2600 jumps from no star to three in a single call, at 3500.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1000 }, 0)]
    [InlineData(new[] { 1001 }, 1)]
    [InlineData(new[] { 900, 2600 }, 3)]
    [InlineData(new[] { 1000, 1000 }, 1)]
    [InlineData(new[] { 3000 }, 2)]
    public void Stars_count_the_goals_lying_strictly_below_the_score(int[] increases, int stars)
    {
        using var game = Start(levels: MakeLevel(3, 3, scoreGoals: [1000, 2000, 3000]));
        foreach (var amount in increases) game.Score.IncreaseScore(amount);
        Assert.Equal(stars, game.Score.NumberStars);
    }

    [Fact]
    public void Goals_out_of_order_still_award_one_star_per_call_up_to_their_index()
    {
        // At 150 only the goal of 100, at index 1, is passed, which gives one star. At 350 both
        // goals are passed, which gives two.
        using var game = Start(levels: MakeLevel(3, 3, scoreGoals: [300, 100]));
        game.Score.IncreaseScore(150);
        Assert.Equal(1, game.Score.NumberStars);
        game.Score.IncreaseScore(200);
        Assert.Equal(2, game.Score.NumberStars);
    }

    /// <summary>
    /// Fill is the score over the last goal: 1500 / 3000 is 0.5, and 9000 / 3000 is held at 1. At
    /// exactly 3000 the bar is full although the third star is not yet earned.
    /// </summary>
    [Theory]
    [InlineData(1500, 0.5f)]
    [InlineData(3000, 1f)]
    [InlineData(9000, 1f)]
    public void The_bar_fills_toward_the_last_goal_and_never_overflows(int score, float fill)
    {
        using var game = Start(levels: MakeLevel(3, 3, scoreGoals: [1000, 2000, 3000]));
        game.Score.IncreaseScore(score);
        Assert.Equal(fill, game.Score.scoreBar!.FillAmount, 5);
    }

    [Fact]
    public void The_score_text_shows_the_score_in_plain_decimal_every_frame()
    {
        using var game = Start(levels: MakeLevel(3, 3));
        game.Score.IncreaseScore(12345);
        game.Host.Frame();
        Assert.Equal("12345", game.Score.scoreText!.Text);
    }
}

public class EndPanelSummaryTests
{
    [Fact]
    public void The_win_panel_shows_the_score_and_lights_the_stars_earned()
    {
        using var game = Quiet(MakeLevel(5, 5, "RBGYP", scoreGoals: [10, 50, 1000], goals: [new BlankGoal { numberNeeded = 3, matchvalue = "Orange" }]));
        game.Paint(".....", ".....", ".....", "OO.O.", "..O..");
        // Moves the bottom orange up into the gap of the row above, making a run of four where the
        // goal needs three.
        game.Swipe(2, 0, 0, 1);
        game.Settle();
        var panel = game.Find("You Win Panel");
        Assert.True(panel.Shown);
        // The panel counts its score up and lights its stars one by one.
        Assert.True(game.Host.RunUntil(() => panel.GetComponent<EndPanelSummary>()!.RevealDone, 600));
        Assert.Equal($"Score {game.Score.score}", panel.FindInTree("Score")!.GetComponent<UiText>()!.Text);
        var lit = Enumerable.Range(1, 3).Count(i => panel.FindInTree("Star " + i)!.GetComponent<UiImage>()!.Sprite == Art.Star);
        Assert.Equal(game.Score.NumberStars, lit);
        Assert.InRange(lit, 2, 3);
    }
}
