/*
 * Checks that a level file may name its JSON schema at the top without any effect on the loaded
 * level, and that other uses of the member are reported. Leading cuts the opening brace off the
 * valid level text and writes the given members in front of the rest. The result is loaded from a
 * temporary folder between good levels, or opened in a headless game.
 */
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Tests.Levels;

public sealed class LevelSchemaTests
{
    /// <summary>The valid level with <paramref name="members"/> written in as its first members.</summary>
    private static string Leading(string members) => "{ " + members + ", " + LevelJson.Valid.TrimStart()[1..];

    /// <summary>
    /// Flattens a level to text, so that two separately loaded levels compare by content and not by
    /// reference, and a failure prints the part that differs.
    /// </summary>
    private static string Shown(Level level) => string.Join(" | ",
        $"{level.width}x{level.height}",
        string.Join(",", level.boardLayout.Select(t => $"{t.x}:{t.y}:{t.tileKind}")),
        string.Join(",", level.dots.Select(d => d.Tag)),
        string.Join(",", level.scoreGoals),
        $"{level.endGameRequirements.gameType} {level.endGameRequirements.counterValue}",
        string.Join(",", level.levelGoals.Select(g => $"{g.numberNeeded} {g.matchvalue}")));

    /// <summary>
    /// A relative path, a web address and an empty text must all load alike, so the value of the
    /// reference has no influence.
    /// </summary>
    [Theory]
    [InlineData("../level.schema.json")]
    [InlineData("https://example.org/tileburst/level.schema.json")]
    [InlineData("")]
    public void A_level_that_names_its_schema_loads_as_if_it_did_not(string reference)
    {
        using var folder = new LevelFolder();
        var result = folder.LoadBetweenGoodLevels(Leading($"\"$schema\": \"{reference}\""));

        Assert.Empty(result.Errors.Select(e => e.ToString()));
        // The level under test sits at index 1, and its good neighbour at index 0 serves as the
        // yardstick.
        Assert.Equal(Shown(result.World.levels[0]!), Shown(result.World.levels[1]!));
    }

    [Fact]
    public void A_level_that_names_its_schema_opens_on_its_board_in_the_game()
    {
        using var folder = new LevelFolder();
        folder.WriteLevel("level01.json", Leading("\"$schema\": \"../level.schema.json\""));
        folder.WriteWorld("level01.json");
        using var host = new HeadlessHost();
        TileburstGame.Install(host.Engine, new GameSetup { LevelsDirectory = folder.Root, AdsEnabled = false });

        TileburstGame.StartLevel(host.Engine, 0);
        host.Frames(5);

        // A missing error object counts as not shown, so the test holds whether the scene hides
        // the object or does not have it.
        Assert.False(host.Engine.FindObject("Level Error")?.Shown ?? false);
        var board = host.Engine.FindSingle<Board>()!;
        // The size and a piece in the centre cell show that a board was really built and filled,
        // not merely that no error appeared.
        Assert.Equal((9, 9), (board.width, board.height));
        Assert.NotNull(board.allDots[4, 4]);
    }

    /// <summary>Only a text at the top of the file names the schema; anything else is a mistake to report.</summary>
    public static TheoryData<string, string, string> MisplacedSchemaMembers => new()
    {
        { Leading("\"$schema\": 5"), "$schema", "must be text" },
        { Leading("\"$schema\": null"), "$schema", "must be text" },
        { Leading("\"$schema\": [\"../level.schema.json\"]"), "$schema", "must be text" },
        { Leading("\"$schema\": {\"$ref\": \"../level.schema.json\"}"), "$schema", "must be text" },
        { Leading("\"$Schema\": \"../level.schema.json\""), "$Schema", "unknown field" },
        { Leading("\"$schema\": \"a.json\", \"$schema\": \"b.json\""), "$schema", "is given twice" },
        { LevelJson.With("""{"endGameRequirements": {"$schema": "../level.schema.json", "gameType": "Moves", "counterValue": 20}}"""),
            "endGameRequirements.$schema", "unknown field" },
    };

    [Theory]
    [MemberData(nameof(MisplacedSchemaMembers))]
    public void A_schema_member_that_is_not_a_text_at_the_top_is_refused(string text, string field, string reason)
    {
        using var folder = new LevelFolder();
        var result = folder.LoadBetweenGoodLevels(text);

        // Single demands exactly one error: a misplaced member may not set off follow-on errors,
        // and the good neighbours must stay free of them. A nested member is reported by its
        // dotted path, and a name keeps its letter case.
        var error = Assert.Single(result.Errors);
        Assert.Equal(("level02.json", field), (error.File, error.Field));
        Assert.Contains(reason, error.Reason, StringComparison.Ordinal);
    }
}
