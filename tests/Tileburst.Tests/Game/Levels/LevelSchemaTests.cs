/*
 * Holds the level loader and the shipped level.schema.json to the same rules. Level texts built
 * from one valid level go through LoaderError, which loads them between good levels, and through
 * SchemaErrors, which evaluates them against the schema; three tables then say whether both
 * accept, both refuse, or the loader alone refuses. Other tests read the schema as plain JSON
 * through At and compare its fields, names and number ranges with the game's classes and
 * enumerations. The rest cover the "$schema" member itself and the shipped levels.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Json.Schema;
using Tileburst.Engine;
using Tileburst.Game;
using GameBoard = Tileburst.Game.Board;

namespace Tileburst.Tests.Game.Levels;

/// <summary>
/// A new loading rule needs a row in one of the tables: RefusedByBoth when the schema can state it,
/// RefusedByTheLoaderOnly when it can't. A new field or enumeration value needs a change to the
/// schema file too, or the comparisons at the end of the class fail.
/// </summary>
public sealed class LevelSchemaTests
{
    /// <summary>The valid level with <paramref name="members"/> written in as its first members.</summary>
    private static string Leading(string members) => "{ " + members + ", " + LevelJson.Valid.TrimStart()[1..];

    /// <summary>The valid level with a null written as the value of <paramref name="field"/>.</summary>
    private static string WithNull(string field)
    {
        // Assigning null through the indexer keeps the member in the object, so the text that
        // comes out has an explicit null, as in "width": null, and not a missing field.
        var level = JsonNode.Parse(LevelJson.Valid)!.AsObject();
        level[field] = null;
        return level.ToJsonString();
    }

    /// <summary>
    /// Flattens a level to one line so that two separately loaded levels can be compared by value,
    /// with a readable difference on failure. A Lock entry at x 2, y 3 comes out as "2:3:Lock".
    /// Lists keep their order, so a reordered list counts as a difference. A goal's sprite is left
    /// out of the comparison.
    /// </summary>
    private static string Shown(Level level) => string.Join(" | ",
        $"{level.width}x{level.height}",
        string.Join(",", level.boardLayout.Select(t => $"{t.x}:{t.y}:{t.tileKind}")),
        string.Join(",", level.dots.Select(d => d.Tag)),
        string.Join(",", level.scoreGoals),
        $"{level.endGameRequirements.gameType} {level.endGameRequirements.counterValue}",
        string.Join(",", level.levelGoals.Select(g => $"{g.numberNeeded} {g.matchvalue}")));

    /// <summary>
    /// The rows are a relative path, a web address and an empty text: the loader has to accept the
    /// reference whatever it points to, even when nothing can be found there.
    /// </summary>
    [Theory]
    [InlineData("../level.schema.json")]
    [InlineData("https://example.org/tileburst/level.schema.json")]
    [InlineData("")]
    public void A_level_that_names_its_schema_loads_as_if_it_did_not(string reference)
    {
        using var folder = new LevelFolder();
        // The text under test becomes the second level, so index 1 is the one to look at and index
        // 0 is a good level to compare it with.
        var result = folder.LoadBetweenGoodLevels(Leading($"\"$schema\": \"{reference}\""));

        // Turning the errors into text makes a failing assertion print the loader's messages.
        Assert.Empty(result.Errors.Select(e => e.ToString()));
        Assert.Equal(Shown(result.World.levels[0]!), Shown(result.World.levels[1]!));
    }

    [Fact]
    public void A_level_that_names_its_schema_opens_on_its_board_in_the_game()
    {
        // Using declarations are disposed in reverse order, so the host goes before the folder
        // whose files its game was given.
        using var folder = new LevelFolder();
        folder.WriteLevel("level01.json", Leading("\"$schema\": \"../level.schema.json\""));
        folder.WriteWorld("level01.json");
        using var host = new HeadlessHost();
        TileburstGame.Install(host.Engine, new GameSetup { LevelsDirectory = folder.Root, AdsEnabled = false });

        TileburstGame.StartLevel(host.Engine, 0);
        // Runs a few frames so that the board is set up before it is inspected.
        host.Frames(5);

        // A missing "Level Error" object counts as not shown, so this passes whether the object is
        // absent or merely hidden.
        Assert.False(host.Engine.FindObject("Level Error")?.Shown ?? false);
        var board = host.Engine.FindSingle<GameBoard>()!;
        Assert.Equal((9, 9), (board.width, board.height));
        // The size alone could be right on an empty board; a piece in the middle cell of the 9 x 9
        // grid shows that it was filled.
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

    /// <summary>
    /// The rows cover a wrong kind of value, a name that differs in case, a repeated member, and a
    /// correct member placed in a nested object. The last must be reported with its full path,
    /// "endGameRequirements.$schema".
    /// </summary>
    [Theory]
    [MemberData(nameof(MisplacedSchemaMembers))]
    public void A_schema_member_that_is_not_a_text_at_the_top_is_refused(string text, string field, string reason)
    {
        using var folder = new LevelFolder();
        var result = folder.LoadBetweenGoodLevels(text);

        // Exactly one error is allowed, so the mistake must neither be reported twice nor spoil
        // the good levels around it.
        var error = Assert.Single(result.Errors);
        Assert.Equal(("level02.json", field), (error.File, error.Field));
        Assert.Contains(reason, error.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// Static field initialisers run in the order they are written, and the two fields below read
    /// this path, so it has to stay above them.
    /// </summary>
    private static readonly string SchemaPath = Path.Combine(GameContent.ShippedLevelsDirectory, "level.schema.json");

    // A registry of its own: the file's address is registered on build, and the global registry refuses a second one.
    private static readonly JsonSchema Schema = JsonSchema.FromFile(SchemaPath, new BuildOptions { SchemaRegistry = new SchemaRegistry() });

    /// <summary>
    /// The same file as a plain JSON tree. The built schema above answers whether a text is valid;
    /// this one lets the tests look up the schema's own keywords, such as "properties" and "anyOf".
    /// </summary>
    private static readonly JsonObject SchemaNode = JsonNode.Parse(File.ReadAllText(SchemaPath))!.AsObject();

    /// <summary>Where the schema refuses the text and by which keyword; empty when it accepts it.</summary>
    private static List<(string At, string Keyword)> SchemaErrors(string text)
    {
        // The document is released when the method returns, so what goes back to the caller is
        // plain text: the location and the keyword of each failure.
        using var document = JsonDocument.Parse(text);
        // The hierarchical output keeps each result beneath the one it belongs to. Collect depends
        // on that nesting to leave out a failed option whose parent passed; a flat list would lose
        // the link.
        var results = Schema.Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.Hierarchical });
        var errors = new List<(string, string)>();
        Collect(results);
        return errors;

        // Only failing branches: the options of an anyOf that another option satisfied are not errors.
        void Collect(EvaluationResults node)
        {
            // Stopping here also skips everything below a valid node. With a tileKind of "Lock",
            // the options for the other names fail, but the anyOf above them passes, so none of
            // them is recorded. With "Blnk" no option passes, and the failures of the options are
            // recorded too.
            if (node.IsValid) return;
            if (node.Errors is { } found)
                foreach (var keyword in found.Keys) errors.Add((node.InstanceLocation.ToString(), keyword));
            // A node without nested results may have null here, which is treated as an empty list.
            foreach (var child in node.Details ?? []) Collect(child);
        }
    }

    /// <summary>
    /// Gives the loader's error for the text, or null when the text loaded as a level. The tables
    /// use it as the loader's half of the comparison, with SchemaErrors as the other half.
    /// </summary>
    private static LevelLoadError? LoaderError(string text)
    {
        using var folder = new LevelFolder();
        var result = folder.LoadBetweenGoodLevels(text);
        // Checked on each call, so a bad text that takes its good neighbour down with it fails the
        // test, whatever error it gives.
        Assert.NotNull(result.World.levels[0]);
        return result.ErrorFor(1);
    }

    /// <summary>The loader's "boardLayout[2].x" as the schema's "/boardLayout/2/x".</summary>
    private static string Pointer(string field) =>
        field == LevelLoadError.WholeFile ? "" : "/" + field.Replace("]", "").Replace('[', '.').Replace('.', '/');

    /// <summary>
    /// Here the schema file is itself the data being checked, against the published rules for
    /// schemas. A misplaced or mistyped keyword value in it would otherwise show up as odd results
    /// in the other tests.
    /// </summary>
    [Fact]
    public void The_schema_is_a_draft_2020_12_schema()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(SchemaPath));

        // Editors and validators choose their rules by this member, so the file has to declare the
        // same draft it is evaluated against below.
        Assert.Equal("https://json-schema.org/draft/2020-12/schema", (string?)SchemaNode["$schema"]);
        // The list output is flat, which suits the failure message: it can filter for the entries
        // with errors without walking a tree.
        var results = MetaSchemas.Draft202012.Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
        Assert.True(results.IsValid, string.Join("; ", (results.Details ?? []).Where(d => d.Errors is not null)
            .SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}"))));
    }

    /// <summary>
    /// Gives bare file names, which keeps the test names free of machine paths. The order in which
    /// a directory is listed isn't guaranteed, so the names are sorted to give the cases a stable
    /// order.
    /// </summary>
    public static TheoryData<string> ShippedLevelFiles => new(
        Directory.GetFiles(Path.Combine(GameContent.ShippedLevelsDirectory, LevelLoader.LevelsFolderName), "*.json")
            .Select(Path.GetFileName).Order(StringComparer.Ordinal)!);

    [Theory]
    [MemberData(nameof(ShippedLevelFiles))]
    public void Every_shipped_level_meets_the_schema_it_names(string name)
    {
        // The name is joined to the shipped folder again here because the rows carry the file name
        // alone.
        var path = Path.Combine(GameContent.ShippedLevelsDirectory, LevelLoader.LevelsFolderName, name);
        var text = File.ReadAllText(path);

        Assert.Empty(SchemaErrors(text));
        // Naming a schema is optional, so a level without the member is finished once its content
        // has passed.
        if (JsonNode.Parse(text)!.AsObject()[LevelJsonReader.SchemaMember] is { } reference)
        {
            // Resolves the reference as an editor would, from the level file's own address. The
            // file name is dropped first, so from "levels/a.json" the reference
            // "../level.schema.json" leads to "level.schema.json" beside the levels folder. A web
            // address is already absolute and replaces the base, which the IsFile check then
            // catches.
            var target = new Uri(new Uri(path), (string)reference!);
            Assert.True(target.IsFile, $"{name} names {reference}, not the schema file beside the levels");
            // Both sides are normalised, so two spellings of the same path compare as equal.
            Assert.Equal(Path.GetFullPath(SchemaPath), Path.GetFullPath(target.LocalPath));
        }
    }

    /// <summary>Files the loader takes, written in the ways a designer may: the schema must take them too.</summary>
    public static TheoryData<string> AcceptedByBoth => new()
    {
        LevelJson.Valid,
        Leading("\"$schema\": \"../level.schema.json\""),
        LevelJson.With("""{"boardLayout": null}"""),
        WithNull("boardLayout"),
        LevelJson.With("""{"boardLayout": []}"""),
        """{"width": 9, "height": 9, "dots": ["Red", "Blue", "Green"], "scoreGoals": [100], "endGameRequirements": {"gameType": "Time", "counterValue": 60}, "levelGoals": [{"numberNeeded": 5, "matchvalue": "Green"}]}""",
        LevelJson.With("""{"boardLayout": [{"x": 0, "y": 0, "tileKind": 1}, {"x": 8, "y": 8, "tileKind": 5}, {"x": 3, "y": 3, "tileKind": "Normal"}]}"""),
        LevelJson.With("""{"boardLayout": [{"x": 4, "y": 4, "tileKind": "Breakable"}, {"x": 4, "y": 4, "tileKind": "Lock"}], "levelGoals": [{"numberNeeded": 1, "matchvalue": "Lock"}]}"""),
        LevelJson.With("""{"endGameRequirements": {"gameType": 1, "counterValue": 999}}"""),
        LevelJson.With("""{"width": 32, "height": 3, "boardLayout": []}"""),
        LevelJson.With("""{"dots": ["Red", "Blue", "Green", "Yellow", "Purple", "Orange"], "levelGoals": [{"numberNeeded": 3, "matchvalue": "Orange", "goalSprite": "Red"}]}"""),
        LevelJson.With("""{"levelGoals": [{"numberNeeded": 10, "matchvalue": "Red", "goalSprite": null}, {"numberNeeded": 1, "matchvalue": "Concrete", "goalSprite": "some picture"}]}"""),
        LevelJson.With("""{"boardLayout": [{"x": 2, "y": 2, "tileKind": "Slime"}], "levelGoals": [{"numberNeeded": 6, "matchvalue": "Slime"}]}"""),
        LevelJson.With("""{"dots": ["\u0052ed", "Blue", "Green"]}"""),
    };

    [Theory]
    [MemberData(nameof(AcceptedByBoth))]
    public void A_file_the_loader_takes_meets_the_schema(string text)
    {
        // The loader comes first: if it refuses the text, the row is in the wrong table and the
        // schema's answer has no meaning yet.
        Assert.Null(LoaderError(text));
        Assert.Empty(SchemaErrors(text));
    }

    /// <summary>A change to the valid level that both refuse, and the field and reason the loader gives.</summary>
    public static TheoryData<string, string, string> RefusedByBoth => new()
    {
        // Unknown fields, at every level of the file.
        { LevelJson.With("""{"widht": 9}"""), "widht", "unknown field" },
        { LevelJson.With("""{"Width": 9}"""), "Width", "unknown field" },
        { LevelJson.With("""{"boardLayout": [{"x": 0, "y": 0, "tileKind": "Blank", "hitPoints": 3}]}"""), "boardLayout[0].hitPoints", "unknown field" },
        { LevelJson.With("""{"endGameRequirements": {"gameType": "Time", "countervalue": 20}}"""), "endGameRequirements.countervalue", "unknown field" },
        { LevelJson.With("""{"levelGoals": [{"numberNeeded": 5, "matchvalue": "Red", "numberCollected": 2}]}"""), "levelGoals[0].numberCollected", "unknown field" },
        { LevelJson.With("""{"endGameRequirements": {"$schema": "../level.schema.json", "gameType": "Moves", "counterValue": 20}}"""), "endGameRequirements.$schema", "unknown field" },
        // Missing required fields.
        { LevelJson.With("""{"height": null}"""), "height", "required field is missing" },
        { LevelJson.With("""{"dots": null}"""), "dots", "required field is missing" },
        { WithNull("width"), "width", "required field is missing" },
        { WithNull("levelGoals"), "levelGoals", "required field is missing" },
        { LevelJson.With("""{"scoreGoals": null}"""), "scoreGoals", "required field is missing" },
        { LevelJson.With("""{"endGameRequirements": null}"""), "endGameRequirements", "required field is missing" },
        { LevelJson.With("""{"levelGoals": null}"""), "levelGoals", "required field is missing" },
        { LevelJson.With("""{"boardLayout": [{"x": 0, "y": 0}]}"""), "boardLayout[0].tileKind", "required field is missing" },
        { LevelJson.With("""{"endGameRequirements": {"gameType": "Moves"}}"""), "endGameRequirements.counterValue", "required field is missing" },
        { LevelJson.With("""{"levelGoals": [{"numberNeeded": 5}]}"""), "levelGoals[0].matchvalue", "required field is missing" },
        { LevelJson.With("""{"levelGoals": [{"matchvalue": "Red"}]}"""), "levelGoals[0].numberNeeded", "required field is missing" },
        // Wrong kinds of value, nulls where a value is needed.
        { LevelJson.With("""{"width": "nine"}"""), "width", "expected a whole number" },
        { LevelJson.With("""{"width": 3.5}"""), "width", "expected a whole number" },
        { LevelJson.With("""{"dots": "Red"}"""), "dots", "expected a list" },
        { LevelJson.With("""{"scoreGoals": [100, "lots"]}"""), "scoreGoals[1]", "expected a whole number" },
        { LevelJson.With("""{"boardLayout": [null]}"""), "boardLayout[0]", "entry is null" },
        { LevelJson.With("""{"boardLayout": [{"x": "0", "y": 0, "tileKind": "Blank"}]}"""), "boardLayout[0].x", "expected a whole number" },
        { LevelJson.With("""{"levelGoals": [null]}"""), "levelGoals[0]", "entry is null" },
        { LevelJson.With("""{"endGameRequirements": [20]}"""), "endGameRequirements", "expected an object" },
        { Leading("\"$schema\": 5"), "$schema", "must be text" },
        { Leading("\"$schema\": null"), "$schema", "must be text" },
        { "[1, 2]", LevelLoadError.WholeFile, "expected an object" },
        { "null", LevelLoadError.WholeFile, "expected an object, found null" },
        // Enumeration names are exact; numbers must name a value.
        { LevelJson.With("""{"boardLayout": [{"x": 0, "y": 0, "tileKind": "Blnk"}]}"""), "boardLayout[0].tileKind", "'Blnk' is not a TileKind" },
        { LevelJson.With("""{"boardLayout": [{"x": 0, "y": 0, "tileKind": "blank"}]}"""), "boardLayout[0].tileKind", "'blank' is not a TileKind" },
        { LevelJson.With("""{"boardLayout": [{"x": 0, "y": 0, "tileKind": "Blank, Lock"}]}"""), "boardLayout[0].tileKind", "is not a TileKind" },
        { LevelJson.With("""{"boardLayout": [{"x": 0, "y": 0, "tileKind": "1"}]}"""), "boardLayout[0].tileKind", "'1' is not a TileKind" },
        { LevelJson.With("""{"boardLayout": [{"x": 0, "y": 0, "tileKind": 6}]}"""), "boardLayout[0].tileKind", "6 is not a TileKind" },
        { LevelJson.With("""{"boardLayout": [{"x": 0, "y": 0, "tileKind": -1}]}"""), "boardLayout[0].tileKind", "-1 is not a TileKind" },
        { LevelJson.With("""{"endGameRequirements": {"gameType": "Turns", "counterValue": 20}}"""), "endGameRequirements.gameType", "'Turns' is not a GameType" },
        { LevelJson.With("""{"endGameRequirements": {"gameType": "moves", "counterValue": 20}}"""), "endGameRequirements.gameType", "'moves' is not a GameType" },
        { LevelJson.With("""{"endGameRequirements": {"gameType": 2, "counterValue": 20}}"""), "endGameRequirements.gameType", "2 is not a GameType" },
        { LevelJson.With("""{"dots": ["Red", "Pink"]}"""), "dots[1]", "'Pink' is not a piece colour of the game" },
        { LevelJson.With("""{"dots": ["Red", "blue"]}"""), "dots[1]", "'blue' is not a piece colour of the game" },
        { LevelJson.With("""{"dots": ["Red", ""]}"""), "dots[1]", "colour name is empty" },
        { LevelJson.With("""{"dots": [null, "Red"]}"""), "dots[0]", "colour name is empty" },
        { LevelJson.With("""{"levelGoals": [{"numberNeeded": 5, "matchvalue": "Ice"}]}"""), "levelGoals[0].matchvalue", "'Ice' is neither a colour of this level" },
        { LevelJson.With("""{"levelGoals": [{"numberNeeded": 5, "matchvalue": "Blank"}]}"""), "levelGoals[0].matchvalue", "'Blank' is neither a colour of this level" },
        // Ranges and counts.
        { LevelJson.With("""{"width": 0}"""), "width", "must be from 1 to 32, not 0" },
        { LevelJson.With("""{"height": 33}"""), "height", "must be from 1 to 32, not 33" },
        { LevelJson.With("""{"width": 2147483648}"""), "width", "expected a whole number" },
        { LevelJson.With("""{"boardLayout": [{"x": 0, "y": -1, "tileKind": "Blank"}]}"""), "boardLayout[0].y", "-1 lies outside the board" },
        { LevelJson.With("""{"width": 32, "boardLayout": [{"x": 32, "y": 0, "tileKind": "Blank"}]}"""), "boardLayout[0].x", "32 lies outside the board" },
        { LevelJson.With("""{"dots": []}"""), "dots", "needs at least one piece colour" },
        { LevelJson.With("""{"dots": ["Red", "Blue", "Red"]}"""), "dots[2]", "'Red' is listed twice" },
        { LevelJson.With("""{"scoreGoals": []}"""), "scoreGoals", "needs at least one score goal" },
        { LevelJson.With("""{"scoreGoals": [100, 200, 300, 400]}"""), "scoreGoals", "at most 3 stars" },
        { LevelJson.With("""{"scoreGoals": [0, 200]}"""), "scoreGoals[0]", "must be at least 1, not 0" },
        { LevelJson.With("""{"scoreGoals": [200, 200]}"""), "scoreGoals[1]", "200 is not above the goal before it" },
        { LevelJson.With("""{"endGameRequirements": {"gameType": "Moves", "counterValue": 0}}"""), "endGameRequirements.counterValue", "must be at least 1, not 0" },
        { LevelJson.With("""{"endGameRequirements": {"gameType": "Moves", "counterValue": 2147483648}}"""), "endGameRequirements.counterValue", "expected a whole number" },
        { LevelJson.With("""{"levelGoals": []}"""), "levelGoals", "needs at least one goal" },
        { LevelJson.With("""{"levelGoals": [{"numberNeeded": 0, "matchvalue": "Red"}]}"""), "levelGoals[0].numberNeeded", "must be at least 1, not 0" },
        { LevelJson.With("""{"levelGoals": [{"numberNeeded": 5, "matchvalue": ""}]}"""), "levelGoals[0].matchvalue", "must name a colour or an obstacle tile" },
        { LevelJson.With("""{"levelGoals": [{"numberNeeded": 5, "matchvalue": "Red", "goalSprite": ""}]}"""), "levelGoals[0].goalSprite", "must not be empty" },
    };

    /// <summary>
    /// Agreement on refusal alone would be weak, since a text can be refused for an unrelated
    /// reason. The loader must therefore give the exact field and the expected reason, and the
    /// schema must fail at that field or directly above it. The value 2147483648 is one more than
    /// an int can hold, so the schema needs an upper bound of its own to refuse it.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedByBoth))]
    public void A_file_both_refuse_is_refused_by_the_schema_at_the_field_the_loader_names(string text, string field, string reason)
    {
        var error = LoaderError(text);
        Assert.NotNull(error);
        Assert.Equal(field, error.Field);
        Assert.Contains(reason, error.Reason, StringComparison.Ordinal);

        // The schema points at the field itself, or at the object or list that holds it: a missing field
        // is a "required" of its object, a colour listed twice a "uniqueItems" of the list.
        var at = Pointer(field);
        // Cuts off the last step. "boardLayout[0].tileKind" becomes "/boardLayout/0/tileKind",
        // whose parent is "/boardLayout/0"; "width" becomes "/width", whose parent is the empty
        // pointer, meaning the whole file. An error for the whole file is already at the root and
        // has no parent, and the null then matches no location.
        var parent = at.Length == 0 ? null : at[..at.LastIndexOf('/')];
        var errors = SchemaErrors(text);
        // One matching failure is enough. The schema may report more, for instance one for each
        // option of an anyOf and others on the objects that enclose the field.
        Assert.Contains(errors, e => e.At == at || e.At == parent);
    }

    /// <summary>
    /// Files the schema takes and only the loader refuses: rules that tie one field to another (a cell
    /// inside the board, a goal the layout can meet) or to the whole board, ascending order, and number
    /// spellings JSON Schema counts as whole numbers. The field descriptions tell the designer of each.
    /// </summary>
    public static TheoryData<string, string, string> RefusedByTheLoaderOnly => new()
    {
        // A layout entry must lie inside this level's width and height.
        { LevelJson.With("""{"boardLayout": [{"x": 9, "y": 0, "tileKind": "Blank"}]}"""), "boardLayout[0].x", "9 lies outside the board (width 9)" },
        { LevelJson.With("""{"height": 5, "boardLayout": [{"x": 0, "y": 5, "tileKind": "Lock"}]}"""), "boardLayout[0].y", "5 lies outside the board (height 5)" },
        // A cell may hold one entry of a kind.
        { LevelJson.With("""{"boardLayout": [{"x": 1, "y": 1, "tileKind": "Lock"}, {"x": 1, "y": 1, "tileKind": "Lock"}]}"""), "boardLayout[1]", "cell (1, 1) already has a Lock entry" },
        // The board as a whole must leave pieces and a move.
        { LevelJson.With("""{"width": 1, "height": 1, "boardLayout": [{"x": 0, "y": 0, "tileKind": "Concrete"}]}"""), "boardLayout", "leaves no cell for pieces" },
        { LevelJson.With("""{"width": 2, "height": 2, "boardLayout": []}"""), "width", "a 2 x 2 board leaves no room for any move" },
        { LevelJson.With("""{"width": 4, "height": 1, "boardLayout": [{"x": 1, "y": 0, "tileKind": "Lock"}, {"x": 2, "y": 0, "tileKind": "Lock"}]}"""), "boardLayout", "leaves no room for any move" },
        // Score goals in ascending order (uniqueItems catches only equal neighbours).
        { LevelJson.With("""{"scoreGoals": [300, 200]}"""), "scoreGoals[1]", "200 is not above the goal before it (300)" },
        // A goal must count something this level has, and no more of it than there is.
        { LevelJson.With("""{"levelGoals": [{"numberNeeded": 5, "matchvalue": "Orange"}]}"""), "levelGoals[0].matchvalue", "'Orange' is neither a colour of this level (Red, Blue, Green, Yellow)" },
        { LevelJson.With("""{"levelGoals": [{"numberNeeded": 1, "matchvalue": "Lock"}]}"""), "levelGoals[0].matchvalue", "counts Lock tiles, but boardLayout has none" },
        { LevelJson.With("""{"levelGoals": [{"numberNeeded": 2, "matchvalue": "Breakable"}]}"""), "levelGoals[0].numberNeeded", "needs 2 Breakable tiles, but boardLayout has 1" },
        { LevelJson.With("""{"boardLayout": [{"x": 0, "y": 0, "tileKind": "Blank"}, {"x": 0, "y": 0, "tileKind": "Lock"}], "levelGoals": [{"numberNeeded": 1, "matchvalue": "Lock"}]}"""),
            "levelGoals[0].matchvalue", "counts Lock tiles, but boardLayout has none" },
        // JSON Schema's "integer" is any number without a fraction part, however it is written; the
        // loader reads whole numbers written as plain digits.
        { LevelJson.With("""{"width": 9.0}"""), "width", "expected a whole number, found 9.0" },
        { LevelJson.Valid.Replace("\"counterValue\": 20", "\"counterValue\": 2e1", StringComparison.Ordinal), "endGameRequirements.counterValue", "expected a whole number" },
        { LevelJson.With("""{"boardLayout": [{"x": 0, "y": 0, "tileKind": 1.0}]}"""), "boardLayout[0].tileKind", "1.0 is not a whole number; use one of Breakable (0)" },
        // A member given twice: the schema sees only the parsed object.
        { LevelJson.Valid.Replace("\"height\": 9,", "\"height\": 9, \"height\": 8,", StringComparison.Ordinal), "height", "is given twice" },
    };

    /// <summary>
    /// Each row is valid by the schema and refused by the loader. In the row that gives the height
    /// twice, both 9 and 8 are within 1 to 32, so the schema accepts it whichever value it sees. In
    /// the row with a Blank and a Lock on the same cell, the Lock doesn't count towards the goal,
    /// which is why the loader says that there are none.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedByTheLoaderOnly))]
    public void A_file_only_the_loader_refuses_meets_the_schema_and_is_refused_on_load(string text, string field, string reason)
    {
        // If the schema learns to refuse one of these texts, this fails, and the row then belongs
        // in RefusedByBoth.
        Assert.Empty(SchemaErrors(text));

        var error = LoaderError(text);
        Assert.NotNull(error);
        Assert.Equal(field, error.Field);
        Assert.Contains(reason, error.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// Follows a pointer from the root of the schema, one member per step: "/$defs/tileType" goes
    /// to "$defs" and then to "tileType". An empty pointer has no steps and gives the root itself.
    /// Each step must name a member that holds an object; a wrong name or another kind of value
    /// throws, which fails the test that asked.
    /// </summary>
    private static JsonObject At(string pointer) =>
        pointer.Split('/', StringSplitOptions.RemoveEmptyEntries).Aggregate(SchemaNode, (node, step) => node[step]!.AsObject());

    /// <summary>Each object of a level file, where the schema describes it, and the class the loader reads it into.</summary>
    public static TheoryData<string, string> SchemaObjects => new()
    {
        { "", nameof(LevelFile) },
        { "/$defs/tileType", nameof(TileTypeFile) },
        { "/properties/endGameRequirements", nameof(EndGameRequirementsFile) },
        { "/$defs/blankGoal", nameof(BlankGoalFile) },
    };

    /// <summary>
    /// Catches a field added to, renamed in or removed from one side alone. The schema forbids
    /// additional properties, so a field known just to the loader would be marked as a mistake in
    /// the designer's editor.
    /// </summary>
    [Theory]
    [MemberData(nameof(SchemaObjects))]
    public void The_schema_describes_every_field_the_loader_reads_and_no_other(string pointer, string fileClass)
    {
        // Lets the serializer list a class's JSON names instead of repeating them here; under this
        // policy a property called Width is listed as "width". Fresh options have no resolver, and
        // GetTypeInfo needs one.
        var options = new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        // The rows carry the short class name, so the namespace is added here. A class moved to
        // another namespace throws at this line.
        var type = typeof(LevelFile).Assembly.GetType($"Tileburst.Game.{fileClass}", throwOnError: true)!;
        var read = options.GetTypeInfo(type).Properties.Select(p => p.Name).Order(StringComparer.Ordinal);

        var schema = At(pointer);
        var properties = schema["properties"]!.AsObject();
        // Both sides are sorted because the order of fields has no meaning, so what is compared is
        // the two sets of names, and a surplus on either side fails.
        Assert.Equal(read, properties.Select(p => p.Key).Order(StringComparer.Ordinal));
        // The cast throws when the keyword is missing, so leaving it out fails the test just as
        // true would.
        Assert.False((bool)schema["additionalProperties"]!);
        Assert.Equal("object", (string?)schema["type"]);
        // An editor shows these while the designer types the field's name.
        Assert.All(properties, p => Assert.False(string.IsNullOrWhiteSpace((string?)p.Value!["title"]) || string.IsNullOrWhiteSpace((string?)p.Value!["description"]), p.Key));
    }

    /// <summary>
    /// The schema writes a choice of values as an anyOf with one object per option, which leaves
    /// room for a description on each. Names and NumberRange each pick their own kind of option out
    /// of this list.
    /// </summary>
    private static IEnumerable<JsonObject> Options(string pointer) => At(pointer)["anyOf"]!.AsArray().Select(o => o!.AsObject());

    /// <summary>
    /// Takes the options that fix one exact text, in the order of the file. An option that
    /// describes a range of numbers has no "const" and is passed over.
    /// </summary>
    private static string[] Names(string pointer) =>
        Options(pointer).Where(o => o["const"] is not null).Select(o => (string)o["const"]!).ToArray();

    /// <summary>
    /// Reads the lowest and highest number from the integer option. A second integer option would
    /// make SingleOrDefault throw, so the numbers have to be described by a single range.
    /// </summary>
    private static (int, int)? NumberRange(string pointer) =>
        Options(pointer).Where(o => (string?)o["type"] == "integer").Select(o => ((int)o["minimum"]!, (int)o["maximum"]!)).SingleOrDefault();

    /// <summary>
    /// Assert.Equal compares sequences in order, so the schema has to list its names in the same
    /// order as the game's tables and enumerations, not merely contain them.
    /// </summary>
    [Fact]
    public void The_schema_offers_the_names_and_numbers_the_game_reads()
    {
        var tileKinds = Enum.GetValues<TileKind>();
        // The table of tile kinds says which kinds a level file may name, and by what name.
        Assert.Equal(ObstacleRules.All.Where(r => r.InLevelFiles).Select(r => r.SchemaName), Names("/$defs/tileType/properties/tileKind"));
        // A level file may give a tile kind by number, so the schema's range must begin and end
        // where the enumeration does.
        Assert.Equal(((int)tileKinds.Min(), (int)tileKinds.Max()), NumberRange("/$defs/tileType/properties/tileKind"));
        // A range accepts the numbers in between as well, so the enumeration must have no gaps.
        // The kinds run from 0 to 5, and six values equal 5 + 1; a new kind numbered 7 would give
        // seven values against 8 and fail.
        Assert.Equal(tileKinds.Length, (int)tileKinds.Max() + 1);

        // GetValues returns the values sorted by number, so the schema's names must follow that
        // order.
        var gameTypes = Enum.GetValues<GameType>();
        Assert.Equal(gameTypes.Select(k => k.ToString()), Names("/properties/endGameRequirements/properties/gameType"));
        Assert.Equal(((int)gameTypes.Min(), (int)gameTypes.Max()), NumberRange("/properties/endGameRequirements/properties/gameType"));

        Assert.Equal(Art.PieceColors, Names("/$defs/pieceColor"));
        // A goal counts either a piece colour or an obstacle tile, so the schema must offer the
        // colours first and then the goal tag of each tile in the rules table.
        Assert.Equal([.. Art.PieceColors, .. ObstacleRules.Tiles.Select(r => r.GoalTag!)], Names("/$defs/blankGoal/properties/matchvalue"));
        // A colour offered to designers needs a piece the game can create, so each one is looked
        // up in the catalog.
        Assert.All(Art.PieceColors, c => Assert.NotNull(PieceTemplates.Catalog.PieceTemplate(c)));

        // Covers all four choices checked above, the number ranges among them. The message gives
        // the pointer and the option's own JSON, since a bare "expected false" wouldn't say which
        // option lacks its text.
        foreach (var pointer in new[] { "/$defs/tileType/properties/tileKind", "/properties/endGameRequirements/properties/gameType", "/$defs/pieceColor", "/$defs/blankGoal/properties/matchvalue" })
            Assert.All(Options(pointer), o => Assert.False(string.IsNullOrWhiteSpace((string?)o["description"]), $"{pointer}: {o.ToJsonString()}"));
    }
}
