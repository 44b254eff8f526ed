/*
 * Plays two sessions of a small two-level game in one test, clicking through the menu, a level and
 * the win panel as a player would. Launch starts a host on a data directory that both sessions
 * share, so the second one sees only what the first left on disk. The first session wins level one
 * and turns the sound off; the second checks the unlocked level, stars, score and sound setting.
 * Dispose removes the directory afterwards.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using GameBoard = Tileburst.Game.Board;

namespace Tileburst.Tests.Game.Scenes;

/// <summary>A new player's first session and the next one, through the real scenes and the real save file.</summary>
public sealed class WholeGameTests : IDisposable
{
    /// <summary>
    /// A fresh GUID keeps runs apart, while both launches within the test use the same path.
    /// </summary>
    private readonly string profile = Path.Combine(Path.GetTempPath(), "tileburst-flow-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The star thresholds are low on purpose of the test: one match of three is worth 60 points,
    /// above the third threshold of 30.
    /// </summary>
    private static World TwoLevels() => new()
    {
        levels =
        [
            GameHarness.MakeLevel(5, 5, "RBGYP", scoreGoals: [10, 20, 30], goals: [new BlankGoal { numberNeeded = 3, matchvalue = "Orange" }]),
            GameHarness.MakeLevel(6, 6, "RBGYP"),
        ],
    };

    private HeadlessHost Launch()
    {
        // Does nothing when the directory exists, so the second launch keeps the saved files.
        Directory.CreateDirectory(profile);
        var host = new HeadlessHost(seed: 5, dataDirectory: profile);
        TileburstGame.Install(host.Engine, GameContent.FromWorld(TwoLevels()));
        host.Engine.LoadScene(TileburstGame.MenuSceneName);
        host.Frames(2);
        return host;
    }

    [Fact]
    public void Menu_to_a_win_unlocks_the_next_level_with_its_stars_and_it_is_all_there_next_time()
    {
        using (var host = Launch())
        {
            var engine = host.Engine;
            Assert.False(File.Exists(Path.Combine(profile, "player.dat")));
            host.Click(engine.FindObject("Play Button")!);
            Assert.False(engine.FindObject("Level 2")!.GetComponent<LevelButton>()!.isActive);
            host.Click(engine.FindObject("Level 1")!);
            host.Click(engine.FindObject("Confirm Play")!);
            Assert.Equal(TileburstGame.GameSceneName, engine.CurrentScene!.Name);

            host.Frames(2);
            host.Click(engine.FindObject("Play Button")!);
            host.Seconds(1.5);
            var board = engine.FindSingle<GameBoard>()!;
            Assert.Equal(GameState.move, board.currentState);

            host.Click(engine.FindObject("Pause Button")!);
            // Changes a preference in the first session so the second can check that it was
            // stored.
            host.Click(engine.FindObject("Sound Switch")!);
            host.Click(engine.FindObject("Resume Button")!);

            PaintQuiet(board);
            // Orange is not in the quiet palette, so these three are the only ones. Moving the one
            // at (2, 0) up to (2, 1) completes a row of three and meets the goal.
            board.allDots[0, 1]!.Tag = "Orange";
            board.allDots[1, 1]!.Tag = "Orange";
            board.allDots[2, 0]!.Tag = "Orange";
            host.Press(new Vector2(2, 0));
            host.Release(new Vector2(2, 1.5f));
            // The win panel opens once the cascade has settled, 1.2 s after the release.
            host.Seconds(1.5);
            var win = engine.FindSingle<EndGameManager>()!.youWinPanel!;
            Assert.True(win.Shown);
            host.Seconds(3);
            host.Click(engine.FindObject("You Win Panel")!.Children.Single(c => c.Name == "OK Button"));
            Assert.Equal(TileburstGame.MenuSceneName, engine.CurrentScene!.Name);

            host.Frames(2);
            host.Click(engine.FindObject("Play Button")!);
            Assert.True(engine.FindObject("Level 2")!.GetComponent<LevelButton>()!.isActive);
            engine.Shutdown();
        }

        using (var host = Launch())
        {
            var engine = host.Engine;
            Assert.Contains("Loaded", engine.Log.Lines);
            var record = GameData.Retained(engine)!.saveData;
            Assert.True(record.isActive[1]);
            Assert.Equal(3, record.stars[0]);
            // The match gives 3 * 20 = 60; pieces falling in afterwards may match and add more,
            // hence the lower bound.
            Assert.True(record.highScores[0] >= 60);
            host.Click(engine.FindObject("Play Button")!);
            Assert.True(engine.FindObject("Level 2")!.GetComponent<LevelButton>()!.isActive);
            // The fallback of -1 tells a stored "off" from a setting that was never written.
            Assert.Equal(0, engine.Preferences.GetInt(SoundManager.SoundKey, -1));
            engine.Shutdown();
        }
    }

    private static void PaintQuiet(GameBoard board)
    {
        string[] palette = ["Red", "Blue", "Green", "Yellow"];
        for (var c = 0; c < board.width; c++)
        {
            // Neighbours in a row differ by one palette step and in a column by two, so no two
            // touching pieces share a colour: (0, 0) is Red, (1, 0) Blue, (0, 1) Green.
            for (var r = 0; r < board.height; r++) board.allDots[c, r]!.Tag = palette[(c + 2 * r) % 4];
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(profile, recursive: true); }
        catch (IOException) { }
    }
}
