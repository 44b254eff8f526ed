/*
 * Checks what happens when a stored save record and the game's level list differ in length.
 * PlayFromFile writes a chosen record to disk and starts a game over it; each test then plays one
 * match and reads the file back with SaveHosts.ReadFile. A short record must grow to the level
 * count with its old entries intact, while a longer one keeps its length. Clicking OK on the win
 * panel unlocks the next level, whereas the score is already on disk without that click.
 */
using Tileburst.Engine;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.RuleSteps;

namespace Tileburst.Tests.Game.Menus;

using Tileburst.Game;

/// <summary>A save file from an older or smaller build holds fewer entries than the game has levels.</summary>
public sealed class ShortRecordTests
{
    /// <summary>
    /// The three arrays run in parallel, one entry per level: the fifth level is open, with a best
    /// score of 500 and no stars.
    /// </summary>
    private static readonly SaveData FiveEntries = new(
        [true, true, true, true, true],
        [100, 200, 300, 400, 500],
        [1, 2, 3, 1, 0]);

    private static GameHarness PlayFromFile(SaveData stored, int levelIndex, int levelCount)
    {
        var levels = Enumerable.Range(0, levelCount).Select(_ => MakeLevel(5, 5, goals: [Goal("Purple", 3)])).ToArray();
        return Start(currentLevel: levelIndex, levels: levels, beforeLoad: engine =>
        {
            // The file must exist before the save record is set up, or the game would not begin
            // with the stored array lengths.
            File.WriteAllBytes(Path.Combine(engine.DataDirectory, "player.dat"), SaveFileEncoder.Encode(stored));
            WithSaveRecord(engine);
            WithEmptyMenu(engine);
        });
    }

    [Fact]
    public void A_win_on_level_five_of_a_five_entry_record_unlocks_level_six_and_the_grown_record_is_written()
    {
        using var game = PlayFromFile(FiveEntries, levelIndex: 4, levelCount: 8);
        var record = game.SaveRecord();
        Assert.Equal(5, record.saveData.isActive.Length);
        game.StartPlay();
        game.PaintQuiet();
        game.SwipeThreeInTopRow();
        game.Settle();

        game.Host.Click(game.WinPanel().OkButton());

        var onDisk = SaveHosts.ReadFile(record.SavePath);
        foreach (var saved in new[] { record.saveData, onDisk })
        {
            Assert.Equal([true, true, true, true, true, true, false, false], saved.isActive);
            Assert.Equal(8, saved.highScores.Length);
            Assert.Equal(8, saved.stars.Length);
            // The match scored less than the earlier best, which stays.
            Assert.Equal(FiveEntries.highScores, saved.highScores[..5]);
            Assert.Equal(FiveEntries.stars, saved.stars[..5]);
            Assert.Equal([0, 0, 0], saved.stars[5..]);
        }
    }

    [Fact]
    public void A_score_on_a_level_past_the_records_end_is_kept_in_the_grown_record()
    {
        // Level index 3 lies past both stored entries, so saving its score has to create entry 2
        // as well, which stays at zero and closed.
        using var game = PlayFromFile(new SaveData([true, true], [10, 20], [1, 1]), levelIndex: 3, levelCount: 5);
        game.StartPlay();
        game.PaintQuiet();
        game.SwipeThreeInTopRow();
        game.Settle();

        var onDisk = SaveHosts.ReadFile(game.SaveRecord().SavePath);
        Assert.Equal(5, onDisk.highScores.Length);
        Assert.Equal(game.Score.score, onDisk.highScores[3]);
        Assert.Equal([10, 20, 0], onDisk.highScores[..3]);
        Assert.Equal([true, true, false, false, false], onDisk.isActive);
    }

    [Fact]
    public void A_record_longer_than_the_levels_stays_as_it_is()
    {
        var longer = new SaveData(new bool[12], new int[12], new int[12]);
        // Only the first of twelve entries is open; winning level index 0 must open index 1
        // without trimming the record to the three levels.
        longer.isActive[0] = true;
        using var game = PlayFromFile(longer, levelIndex: 0, levelCount: 3);
        game.StartPlay();
        game.PaintQuiet();
        game.SwipeThreeInTopRow();
        game.Settle();
        game.Host.Click(game.WinPanel().OkButton());

        var onDisk = SaveHosts.ReadFile(game.SaveRecord().SavePath);
        Assert.Equal(12, onDisk.isActive.Length);
        Assert.True(onDisk.isActive[1]);
    }
}
