using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Bench;

/// <summary>Game scenes in the headless host, on levels made in code, for the benchmarks.</summary>
internal static class BenchScenes
{
    public static Level MakeLevel(int width, int height, int colors = 5) => new()
    {
        width = width,
        height = height,
        dots = Art.PieceColors.Take(colors).Select(c => PieceTemplates.PieceFor(c)!).ToArray(),
        scoreGoals = [1_000_000, 2_000_000, 3_000_000],
        endGameRequirements = new EndGameRequirements { gameType = GameType.Moves, counterValue = 1_000_000 },
        levelGoals = [new BlankGoal { numberNeeded = 1_000_000, matchvalue = "Nothing" }],
    };

    /// <summary>A loaded game scene on one level, with play started and every piece at rest.</summary>
    public static HeadlessHost Playing(Level level, int seed = 1, bool referenceFrames = false)
    {
        var host = new HeadlessHost(seed, referenceFrames: referenceFrames);
        host.Engine.CollectMemory = static () => { };
        TileburstGame.Install(host.Engine, GameContent.FromWorld(new World { levels = [level] }));
        host.Engine.Preferences.SetInt(TileburstGame.CurrentLevelKey, 0);
        host.Engine.LoadScene(TileburstGame.GameSceneName);
        host.Frames(2);
        host.Click(host.Engine.FindObject("Play Button")!);
        host.Seconds(2);
        return host;
    }

    /// <summary>Colours the board (column + 2 row) mod 4: no run, and no swap makes one.</summary>
    public static void PaintQuiet(Board board)
    {
        string[] palette = ["Red", "Blue", "Green", "Yellow"];
        for (var c = 0; c < board.width; c++)
        {
            for (var r = 0; r < board.height; r++)
            {
                if (board.allDots[c, r] is { } piece) piece.Tag = palette[(c + 2 * r) % 4];
            }
        }
    }
}
