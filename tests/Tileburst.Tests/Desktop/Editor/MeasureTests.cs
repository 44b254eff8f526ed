/*
 * Measures a level through the editor's own buttons and compares the figures with those of the
 * win-rate report. The tests open the shipped level01 in an EditorHarness, click Measure Button
 * and let Finish run frames until the MeasureRun has ended. The rounding of star scores is checked
 * apart, without an editor.
 */
using Tileburst.Desktop.Bot;
using Tileburst.Desktop.Editor;
using Tileburst.Game;
using Tileburst.Game.Editor;

namespace Tileburst.Tests.Desktop.Editor;

public sealed class MeasureTests
{
    private static readonly string Level01 = File.ReadAllText(Path.Combine(GameContent.ShippedLevelsDirectory, LevelLoader.LevelsFolderName, "level01.json"));

    /// <summary>Frames until the run ends; the games run on other threads, so the frames wait a little each.</summary>
    private static MeasureRun Finish(EditorHarness editor)
    {
        // Measure Button must have been clicked first, or there is no run to wait for. It is still
        // there after a cancel.
        var run = editor.Editor.Measuring!;
        // At 5 ms or more a turn, 20,000 turns give the games at least 100 seconds before the test
        // fails.
        for (var i = 0; i < 20_000 && !run.Finished; i++)
        {
            Thread.Sleep(5);
            editor.Host.Frame();
        }
        // The run may finish on its own threads after the last frame, so one more frame lets the
        // editor take up the outcome.
        editor.Host.Frame();
        Assert.True(run.Finished, "the measure never finished");
        return run;
    }

    [Fact]
    public void Measure_gives_the_reports_figures_for_the_same_seeds_and_its_star_scores_are_taken_with_one_click()
    {
        using var editor = EditorHarness.Open("level01.json", Level01, new BotLevelMeasure(jobs: 4));
        editor.Editor.measureGames = 24;

        editor.Click("Measure Button");
        Assert.True(editor.Editor.MeasureShown);
        var result = Finish(editor).Result!;

        var folder = editor.LoadAsLevelsFolder();
        // Plays the same 24 games as the editor, and does so before Use Stars changes the
        // thresholds that decide the stars.
        var row = Assert.Single(WinRateReport.Build(folder.World, new GameRunSettings { LevelsDirectory = editor.Folder }, 24, 1, 4, out _));
        Assert.Equal((row.Games, row.WinsPercent, row.MeanLeftOnWin, row.Shuffles), (result.Games, result.WinsPercent, result.MeanLeftOnWin, result.Shuffles));
        Assert.Equal(row.StarsPercentOfWins, result.StarsPercentOfWins);
        // Without a single win, the star shares and the mean left on a win would agree without
        // showing anything.
        Assert.True(row.WinsPercent > 0);

        var suggested = result.SuggestedScoreGoals;
        Assert.Equal(3, suggested.Length);
        Assert.Contains($"Wins: {row.WinsPercent.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} % of 24 games",
            editor.Host.Engine.FindObject("Measure Result")!.GetComponent<Tileburst.Engine.UiText>()!.Text);
        editor.Click("Use Stars");
        Assert.Equal(suggested, editor.Session.Level.ScoreGoals);
        Assert.Null(editor.Session.Problem);
        editor.Click("Measure Cancel");
        Assert.False(editor.Editor.MeasureShown);
        editor.Key(Tileburst.Engine.Key.Undo);
        // One undo must bring back all three thresholds together. The numbers are those of the
        // shipped level01.json and must follow it if it changes.
        Assert.Equal([1050, 3150, 3900], editor.Session.Level.ScoreGoals);
    }

    [Fact]
    public void Cancel_stops_the_games_and_leaves_the_level_as_it_was()
    {
        using var editor = EditorHarness.Open("level01.json", Level01, new BotLevelMeasure(jobs: 2));
        // With so many games the cancel comes while most are still to be played. A short run could
        // finish first, and Played would no longer be below Total.
        editor.Editor.measureGames = 400;
        var before = editor.Session.Text;

        editor.Click("Measure Button");
        editor.Click("Measure Cancel");
        var run = Finish(editor);

        Assert.True(run.Cancelled);
        Assert.Null(run.Result);
        Assert.True(run.Played < run.Total);
        Assert.False(editor.Editor.MeasureShown);
        Assert.Equal(before, editor.Session.Text);
    }

    /// <summary>Percentile scores as thresholds the loader takes: steps of 50, each above the one before, none past the top.</summary>
    [Theory]
    [InlineData(new[] { 2340, 3980, 5590 }, new[] { 2350, 4000, 5600 })]
    [InlineData(new[] { 1020, 1020, 1030 }, new[] { 1000, 1050, 1100 })]
    [InlineData(new[] { 10, 20, 30 }, new[] { 50, 100, 150 })]
    [InlineData(new[] { 999_990, 999_999, 999_999 }, new[] { 999_997, 999_998, 999_999 })]
    public void Suggested_star_scores_are_round_and_ascending(int[] percentiles, int[] expected) =>
        Assert.Equal(expected, BotLevelMeasure.StarScores(percentiles));
}
