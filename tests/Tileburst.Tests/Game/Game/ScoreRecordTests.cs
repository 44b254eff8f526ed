/*
 * Plays small levels through the game harness and checks how a score ends up in the save record,
 * in the star count and on the score bar. Tests that need a record set its old values in memory,
 * raise the score by a swipe or by a direct IncreaseScore call, then compare. Flush is called
 * before the save file is read back, so that memory and disk can be held to the same expectation.
 */
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.RuleSteps;
using GameBoard = Tileburst.Game.Board;

namespace Tileburst.Tests.Game.Game;

public sealed class ScoreRecordTests
{
    /// <summary>
    /// The rows set an empty record, one that the game beats on both counts, and one with 3 stars
    /// that must survive a game worth 2. Stars and best score are kept separately, so each takes
    /// its own maximum.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 30)]
    [InlineData(3, 50_000)]
    public void A_game_that_earns_two_stars_and_is_lost_keeps_the_best_of_both_in_the_record(int earlierStars, int earlierBest)
    {
        // One move only and a goal that cannot be met: the first matching swap loses the level.
        var level = MakeLevel(5, 5, counter: 1, scoreGoals: [10, 20, 100_000], goals: [Goal("Orange", 5)]);
        using var game = Start(levels: [level, MakeLevel(5, 5)], beforeLoad: e => { WithSaveRecord(e); WithEmptyMenu(e); });
        var data = game.SaveRecord();
        data.saveData.stars[0] = earlierStars;
        data.saveData.highScores[0] = earlierBest;
        game.StartPlay();
        game.PaintQuiet();
        game.SwipeThreeInTopRow();
        game.Settle();
        Assert.True(game.LossPanel().Shown);
        Assert.False(game.WinPanel().Shown);
        var score = game.Score.score;
        // The upper bound keeps the score under the third goal of 100,000, which is why exactly 2
        // stars can be expected. The exact score is left open, so the record is compared with the
        // value read here.
        Assert.InRange(score, 60, 99_999);
        Assert.Equal(2, game.Score.NumberStars);

        game.Host.Click(game.LossPanel().OkButton());
        data.Flush();

        var onDisk = SaveHosts.ReadFile(data.SavePath);
        foreach (var record in new[] { data.saveData, onDisk })
        {
            Assert.Equal(Math.Max(earlierStars, 2), record.stars[0]);
            Assert.Equal(Math.Max(earlierBest, score), record.highScores[0]);
        }
    }

    [Fact]
    public void A_score_that_reaches_the_largest_value_stops_there_on_screen_in_the_stars_and_in_the_save()
    {
        // A long game of big cascades: the score is a move or two short of the largest 32-bit value.
        var level = MakeLevel(5, 5, counter: 99, scoreGoals: [10, 20, 100_000]);
        using var game = Start(levels: [level, MakeLevel(5, 5)], beforeLoad: e => { WithSaveRecord(e); WithEmptyMenu(e); });
        game.StartPlay();
        game.PaintQuiet();
        // Leaves room for 100 more points. Two matches of at least 60 add 120 or more, so a plain
        // int sum would pass 2147483647 and wrap to a negative score.
        game.Score.IncreaseScore(int.MaxValue - 100);
        Assert.Equal(3, game.Score.NumberStars);

        for (var move = 0; move < 2; move++)
        {
            game.SwipeThreeInTopRow();
            game.SettleFully();
            // Repainting restores the layout that the swipe needs, so the second move makes a run
            // as well.
            game.PaintQuiet();
        }
        game.Host.Frame();

        Assert.Equal(int.MaxValue, game.Score.score);
        Assert.Equal("2147483647", game.Score.scoreText!.Text);
        Assert.Equal(3, game.Score.NumberStars);
        Assert.Equal(1f, game.Score.scoreBar!.FillAmount);
        var data = game.SaveRecord();
        data.Flush();
        Assert.Equal(int.MaxValue, data.saveData.highScores[0]);
        Assert.Equal(int.MaxValue, SaveHosts.ReadFile(data.SavePath).highScores[0]);
    }

    [Fact]
    public void A_higher_saved_best_stays_but_every_increase_still_rewrites_the_whole_file()
    {
        using var game = Start(levels: MakeLevel(3, 3, scoreGoals: [1000, 2000, 3000]));
        var data = GameData.Retained(game.Engine)!;
        data.saveData.highScores[0] = 5000;
        data.saveData.stars[0] = 3;
        // Changed in memory only: it reaches the file only if the score's save writes the whole record.
        data.saveData.stars[7] = 2;
        // Only the rise from this count matters, since loading may already have logged saves.
        var saved = game.Engine.Log.Count("Saved");

        // The total reaches 1500 and then 1510, worth one star, so neither call beats the stored
        // 5000 and 3 stars.
        game.Score.IncreaseScore(1500);
        game.Score.IncreaseScore(10);

        Assert.Equal(saved + 2, game.Engine.Log.Count("Saved"));
        Assert.Equal(5000, data.saveData.highScores[0]);
        Assert.Equal(3, data.saveData.stars[0]);
        data.Flush();
        var onDisk = SaveHosts.ReadFile(data.SavePath);
        Assert.Equal(5000, onDisk.highScores[0]);
        Assert.Equal(3, onDisk.stars[0]);
        Assert.Equal(2, onDisk.stars[7]);
    }

    [Fact]
    public void The_bar_stays_as_it_is_once_the_board_is_no_longer_present()
    {
        using var game = Start(levels: MakeLevel(3, 3, scoreGoals: [1000, 2000, 3000]));
        var score = game.Score;
        score.IncreaseScore(1500);
        Assert.Equal(0.5f, score.scoreBar!.FillAmount, 5);

        game.Engine.Destroy(game.Find("Board"));
        game.Host.Frame();
        Assert.Null(game.Engine.FindWithTag(GameBoard.BoardTag));

        // A total of 3000 would fill the bar completely if the board were still there; the score
        // itself must go on counting.
        score.IncreaseScore(1500);

        Assert.Equal(3000, score.score);
        Assert.Equal(0.5f, score.scoreBar.FillAmount, 5);
    }
}
