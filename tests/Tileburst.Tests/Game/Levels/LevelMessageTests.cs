/*
 * Loads folders that hold damaged levels, or links and directories in place of files, and checks
 * the wording of the errors. BrokenLevels supplies file contents as bytes, so it can hold things
 * that are not text; WrongKinds supplies names that Make turns into directories or symbolic links.
 * The last test runs the game headless with a broken level and reads the message off the error
 * panel, where wrapping and the font set tighter limits.
 */
using System.Text;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Tests.Game.Levels;

/// <summary>
/// What a designer reads when a level folder is wrong: the file, the field and the reason in plain
/// words, on one line of screen width, with no raw bytes of the file in it.
/// </summary>
public sealed class LevelMessageTests
{
    private static readonly string LongTag = new('R', 20_000);

    /// <summary>A level's file as text or bytes, the field the error must name and words its reason must hold.</summary>
    public static TheoryData<string, byte[], string, string> BrokenLevels => new()
    {
        { "gzip bytes", [0x1F, 0x8B, 0x08, 0x00, 0xFF], LevelLoadError.WholeFile, "the file is not text (binary byte 0x1F at offset 0)" },
        { "a stray byte after a brace", [(byte)'{', 0x8B, (byte)'}'], LevelLoadError.WholeFile, "the file is not text (binary byte 0x8B at offset 1)" },
        { "a NUL in the text", Encoding.UTF8.GetBytes(LevelJson.Valid.Replace("\"Red\"", "\"R\0d\"", StringComparison.Ordinal)), LevelLoadError.WholeFile, "the file is not text (binary byte 0x00 at offset" },
        { "a 20 000-character tag", Text(LevelJson.With($$"""{"levelGoals": [{"numberNeeded": 1, "matchvalue": "{{LongTag}}"}]}""")), "levelGoals[0].matchvalue", "… (20000 characters)' is neither a colour" },
        { "an escaped control character", Text(LevelJson.With("""{"dots": ["Re\u0007d", "Blue", "Green"]}""")), "dots[0]", "'Re\\u0007d' is not a piece colour" },
        { "a 20 000-character unknown field", Text(LevelJson.With($$"""{"{{LongTag}}": 1}""")), "RRRR", "unknown field" },
        { "a gameType of 1.0", Text(LevelJson.With("""{"endGameRequirements": {"gameType": 1.0, "counterValue": 20}}""")), "endGameRequirements.gameType", "1.0 is not a whole number; use one of Moves (0), Time (1)" },
        { "a gameType of 1e0", Text(LevelJson.With("""{"endGameRequirements": {"gameType": 1e0, "counterValue": 20}}""")), "endGameRequirements.gameType", "1e0 is not a whole number" },
        // What the screen cannot show is refused: the goals overlap, the counter is cut, the star is out of reach.
        { "four goals", Text(LevelJson.With("""{"levelGoals": [{"numberNeeded": 1, "matchvalue": "Red"}, {"numberNeeded": 1, "matchvalue": "Blue"}, {"numberNeeded": 1, "matchvalue": "Green"}, {"numberNeeded": 1, "matchvalue": "Yellow"}]}""")), "levelGoals", "lists 4 goals; at most 3 fit" },
        { "a goal of 100", Text(LevelJson.With("""{"levelGoals": [{"numberNeeded": 100, "matchvalue": "Red"}]}""")), "levelGoals[0].numberNeeded", "must be at most 99" },
        { "a counter of int.MaxValue", Text(LevelJson.With("""{"endGameRequirements": {"gameType": "Moves", "counterValue": 2147483647}}""")), "endGameRequirements.counterValue", "must be at most 999 moves" },
        { "a clock of 1000 s", Text(LevelJson.With("""{"endGameRequirements": {"gameType": "Time", "counterValue": 1000}}""")), "endGameRequirements.counterValue", "must be at most 999 seconds" },
        { "a third star at int.MaxValue", Text(LevelJson.With("""{"scoreGoals": [100, 200, 2147483647]}""")), "scoreGoals[2]", "must be at most 999999, not 2147483647" },
    };

    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_broken_level_is_named_by_file_field_and_reason_on_one_short_printable_line(string why, byte[] file, string field, string reason)
    {
        using var folder = new LevelFolder();
        folder.WriteLevel("level01.json", LevelJson.Valid);
        // Raw bytes are written because a case such as a lone 0x8B is not valid UTF-8 and would
        // not survive being passed as a string.
        File.WriteAllBytes(Path.Combine(folder.Levels, "level02.json"), file);
        folder.WriteWorld("level01.json", "level02.json");

        var result = folder.Load();

        Assert.NotNull(result.World.levels[0]);
        Assert.Null(result.World.levels[1]);
        var error = result.ErrorFor(1)!;
        Assert.Equal("level02.json", error.File);
        // Only the start is compared, since an unknown field's name is part of the path: 20 000
        // letters get cut, and RRRR is enough to recognise it.
        Assert.StartsWith(field, error.Field, StringComparison.Ordinal);
        Assert.Contains(reason, error.Reason, StringComparison.Ordinal);
        AssertReadable(error.ToString(), why);
    }

    /// <summary>What can stand where world.json or a level file should be, and what the message calls it.</summary>
    public static TheoryData<string, string> WrongKinds => new()
    {
        { "folder", "is a folder, not a file" },
        { "dangling link", "is a link to 'nowhere.json', which does not exist" },
        { "looping link", "is a link that loops" },
        { "link to a folder", "is a link to a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void World_json_that_is_no_file_is_called_what_it_is(string kind, string reason)
    {
        using var folder = new LevelFolder();
        // The obstacle stands in the root, where the loader expects world.json; without a readable
        // world there is no list of levels, so the result has none and a single error.
        Make(kind, folder.Root, LevelLoader.WorldFileName);

        var result = folder.Load();

        Assert.Empty(result.World.levels);
        var error = Assert.Single(result.Errors);
        Assert.StartsWith($"{LevelLoader.WorldFileName}: {LevelLoadError.WholeFile}: {reason}", error.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("not found", error.Reason, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_level_file_that_is_no_file_is_called_what_it_is(string kind, string reason)
    {
        using var folder = new LevelFolder();
        folder.WriteLevel("level01.json", LevelJson.Valid);
        Make(kind, folder.Levels, "level02.json");
        folder.WriteWorld("level01.json", "level02.json");

        var error = folder.Load().ErrorFor(1)!;

        Assert.Equal("level02.json", error.File);
        Assert.StartsWith(reason, error.Reason, StringComparison.Ordinal);
        Assert.DoesNotContain("FIFO", error.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// Puts something other than a plain file at the given name. The kind must be one of the first
    /// values in WrongKinds; any other creates nothing. Creating symbolic links can need extra
    /// rights on Windows.
    /// </summary>
    private static void Make(string kind, string folder, string name)
    {
        var path = Path.Combine(folder, name);
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "dangling link":
                // A relative target is resolved from the link's own directory, and nothing named
                // nowhere.json is created there.
                File.CreateSymbolicLink(path, "nowhere.json");
                break;
            case "looping link":
                // The link's target is its own name, so following it comes back to the link
                // without end.
                File.CreateSymbolicLink(path, name);
                break;
            case "link to a folder":
                Directory.CreateDirectory(Path.Combine(folder, "sub"));
                File.CreateSymbolicLink(path, "sub");
                break;
        }
    }

    [Fact]
    public void The_error_panel_wraps_a_long_message_and_draws_only_characters_its_font_has()
    {
        using var folder = new LevelFolder();
        folder.WriteLevel("level01.json", LevelJson.With($$"""{"levelGoals": [{"numberNeeded": 1, "matchvalue": "Grün{{LongTag}}"}]}"""));
        folder.WriteWorld("level01.json");
        using var host = new HeadlessHost();
        TileburstGame.Install(host.Engine, new GameSetup { LevelsDirectory = folder.Root, AdsEnabled = false });

        TileburstGame.StartLevel(host.Engine, 0);
        host.Frames(5);

        var panel = host.Engine.FindObject("Level Error")!;
        Assert.True(panel.Shown);
        var lines = panel.FindInTree("Error Message")!.GetComponent<UiText>()!.Text.Split('\n');
        Assert.InRange(lines.Length, 2, LevelErrorPanel.MaxLines);
        Assert.All(lines, line => Assert.InRange(line.Length, 1, LevelErrorPanel.LineWidth));
        var shown = string.Concat(lines);
        Assert.All(shown, c => Assert.InRange(c, ' ', '~'));
        Assert.Contains("Gr\\u00FCn", shown, StringComparison.Ordinal);
        // The wrap can break the prefix at a space, so the first two lines are joined with one
        // before comparing. Both exist, as the range check above demands at least 2.
        Assert.StartsWith("level01.json: levelGoals[0].matchvalue:", lines[0] + " " + lines[1], StringComparison.Ordinal);
    }

    /// <summary>One line, no control characters, and short enough for a terminal.</summary>
    internal static void AssertReadable(string message, string why)
    {
        Assert.True(message.Length <= 300, $"{why}: {message.Length} characters");
        // U+FFFD is what a decoder leaves for bytes it cannot read, so finding it would mean
        // undecodable bytes reached the message. IsControl also covers newlines, which keeps the
        // message to one line.
        Assert.DoesNotContain(message, c => char.IsControl(c) || c == '\uFFFD');
    }
}
