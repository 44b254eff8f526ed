/*
 * Starts a headless game on a two-level world whose second file has a misspelled key, and checks
 * that the load error is logged whichever level is started, while the error panel, the paused
 * board and the way back to the menu belong to starting the broken one.
 */
using Tileburst.Engine;
using Tileburst.Game;
using GameBoard = Tileburst.Game.Board;

namespace Tileburst.Tests.Game.Levels;

public sealed class RefusedLevelTests
{
    /// <summary>
    /// Levels are indexed from zero: 1 is the broken level02.json and 0 the valid level01.json.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_level_whose_file_is_broken_is_refused_with_its_error_on_screen_and_the_game_goes_on(int level, bool refused)
    {
        using var folder = new LevelFolder();
        folder.WriteLevel("level01.json", LevelJson.Valid);
        folder.WriteLevel("level02.json", LevelJson.Valid.Replace("\"width\"", "\"widht\"", StringComparison.Ordinal));
        folder.WriteWorld("level01.json", "level02.json");
        using var host = new HeadlessHost();
        var content = TileburstGame.Install(host.Engine, new GameSetup { LevelsDirectory = folder.Root, AdsEnabled = false });

        TileburstGame.StartLevel(host.Engine, level);
        host.Frames(5);

        var panel = host.Engine.FindObject("Level Error")!;
        Assert.Equal(refused, panel.Shown);
        Assert.Contains(host.Engine.Log.Lines, l => l.StartsWith("level02.json: widht", StringComparison.Ordinal));
        if (!refused) return;
        var message = panel.FindInTree("Error Message")!.GetComponent<UiText>()!.Text;
        Assert.Contains("level02.json", message, StringComparison.Ordinal);
        Assert.Contains("widht", message, StringComparison.Ordinal);
        Assert.Equal(GameState.pause, host.Engine.FindSingle<GameBoard>()!.currentState);
        // A refused level keeps its slot as null, so the indexes of the levels around it do not
        // shift.
        Assert.Null(content.World.levels[1]);

        // Its OK leaves for the menu, where the other levels are still there to play.
        host.Click(panel.FindInTree("Error OK")!);
        Assert.Equal(TileburstGame.MenuSceneName, host.Engine.CurrentScene!.Name);
    }
}
