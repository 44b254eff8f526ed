using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tileburst.Desktop.Bot;
using Tileburst.Desktop.Hosting;

namespace Tileburst.Tests.Desktop.Bot;

/// <summary>
/// The engine's frame shortcuts must not change a single game: the bot plays the same runs with
/// every shortcut off (reference frames) and on, and the two JSON lines must agree, wall time aside.
/// The lines are also pinned in BotPins.jsonl, so that an unintended change of the rules shows too.
/// After a deliberate rule change, rewrite the pins with:
///     TILEBURST_REPIN=1 dotnet test --filter BotPinTests
/// </summary>
public sealed class BotPinTests
{
    private const string RepinVariable = "TILEBURST_REPIN";

    // Level index, seed and moves: a plain board, concrete with its bombs, concrete and slime, holes with
    // breakable, lock and concrete tiles at once, and a 16 x 16 board with concrete where many pieces fall
    // in one frame.
    private static readonly (string Name, int Level, int Seed, int Moves)[] Runs =
    [
        ("shipped", 0, 1, 40),
        ("shipped", 8, 2, 40),
        ("shipped", 9, 3, 30),
        ("shipped", 35, 4, 30),
        ("big", 0, 5, 20),
    ];

    [Fact]
    public void The_bot_plays_the_same_games_with_and_without_frame_shortcuts_and_as_pinned()
    {
        using var folder = new LevelFolder();
        folder.WriteLevel("big.json", BigConcreteLevel());
        folder.WriteWorld("big.json");

        var lines = new List<string>();
        foreach (var (name, level, seed, moves) in Runs)
        {
            var levels = name == "big" ? folder.Root : null;
            var reference = PlayBot(level, seed, moves, levels, referenceFrames: true);
            var fast = PlayBot(level, seed, moves, levels, referenceFrames: false);
            Assert.Equal(reference, fast);
            lines.Add($"{name} {fast}");
        }

        var pins = PinFile();
        if (Environment.GetEnvironmentVariable(RepinVariable) == "1")
        {
            File.WriteAllLines(pins, lines);
            return;
        }
        Assert.Equal(File.ReadAllLines(pins).Where(l => l.Length > 0), lines);
    }

    /// <summary>The bot's JSON line without the wall time, which is all that may differ between runs.</summary>
    private static string PlayBot(int level, int seed, int moves, string? levels, bool referenceFrames)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = BotRunner.Run(new HostOptions
        {
            Headless = true,
            Bot = true,
            Level = level,
            Seed = seed,
            Moves = moves,
            LevelsDirectory = levels,
            ReferenceFrames = referenceFrames,
            Output = output,
            Error = error,
        });
        Assert.True(code == 0, $"the bot failed on level {level}, seed {seed}:\n{error}");
        var report = JsonNode.Parse(output.ToString().Trim())!.AsObject();
        Assert.True(report.Remove("wallSeconds"));
        return report.ToJsonString();
    }

    private static string BigConcreteLevel()
    {
        var layout = new List<object>();
        for (var x = 1; x < 16; x += 4)
        {
            for (var y = 2; y < 16; y += 5) layout.Add(new { x, y, tileKind = "Concrete" });
        }
        return JsonSerializer.Serialize(new
        {
            width = 16,
            height = 16,
            boardLayout = layout,
            dots = new[] { "Red", "Blue", "Green", "Yellow", "Purple" },
            scoreGoals = new[] { 2000, 4000, 6000 },
            endGameRequirements = new { gameType = "Moves", counterValue = 30 },
            levelGoals = new[] { new { numberNeeded = layout.Count, matchvalue = "Concrete" } },
        });
    }

    private static string PinFile([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "BotPins.jsonl");
}
