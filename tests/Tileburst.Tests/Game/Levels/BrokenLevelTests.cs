/*
 * Feeds broken level files to the loader and checks that each is reported by file, field and
 * reason while its neighbours still load. The field cases lay a small JSON patch over a valid
 * level with LevelJson.With and load the result between two good levels;
 * AssertOnlyMiddleLevelFailed then checks the hole and the single error. Two tests write their own
 * files and world list, to cover a missing file and several failures at once. A failed level stays
 * as null at its index, so the positions of the others do not shift.
 */
using Tileburst.Game;

namespace Tileburst.Tests.Game.Levels;

public sealed class BrokenLevelTests
{
    /// <summary>
    /// On a board of width 9 the columns run from 0 to 8, so x = 9 is the first value outside. It
    /// sits fourth, after three good entries, so the path must carry index 3 and not just the
    /// list's name.
    /// </summary>
    private const string OutsideLayout = """
        {"boardLayout": [
          {"x": 0, "y": 0, "tileKind": "Blank"}, {"x": 1, "y": 1, "tileKind": "Blank"},
          {"x": 2, "y": 2, "tileKind": "Blank"}, {"x": 9, "y": 0, "tileKind": "Blank"}]}
        """;

    /// <summary>A change to the valid level, the field the error must name, and words its reason must hold.</summary>
    public static TheoryData<string, string, string> BrokenFields => new()
    {
        { """{"width": 0}""", "width", "must be from 1 to 32, not 0" },
        { """{"width": 33}""", "width", "must be from 1 to 32, not 33" },
        { """{"height": null}""", "height", "required field is missing" },
        { """{"width": 3.5}""", "width", "expected a whole number, found 3.5" },
        { """{"width": "nine"}""", "width", "expected a whole number, found \"nine\"" },
        { """{"widht": 9}""", "widht", "unknown field; the fields here are width, height, boardLayout, dots" },
        { """{"dots": null}""", "dots", "required field is missing" },
        { """{"dots": []}""", "dots", "needs at least one piece colour" },
        { """{"dots": "Red"}""", "dots", "expected a list, found \"Red\"" },
        { """{"dots": ["Red", "Pink"]}""", "dots[1]", "'Pink' is not a piece colour of the game" },
        { """{"dots": ["Red", ""]}""", "dots[1]", "colour name is empty" },
        { """{"dots": ["Red", "Blue", "Red"]}""", "dots[2]", "'Red' is listed twice" },
        { """{"boardLayout": [{"x": 0, "y": -1, "tileKind": "Blank"}]}""", "boardLayout[0].y", "-1 lies outside the board (height 9)" },
        { """{"boardLayout": [{"x": 0, "y": 0}]}""", "boardLayout[0].tileKind", "required field is missing" },
        { """{"boardLayout": [{"x": 0, "y": 0, "tileKind": "Blnk"}]}""", "boardLayout[0].tileKind", "'Blnk' is not a TileKind; use one of Breakable (0), Blank (1)" },
        { """{"boardLayout": [{"x": 0, "y": 0, "tileKind": "blank"}]}""", "boardLayout[0].tileKind", "'blank' is not a TileKind" },
        { """{"boardLayout": [{"x": 0, "y": 0, "tileKind": "Blank, Lock"}]}""", "boardLayout[0].tileKind", "is not a TileKind" },
        { """{"boardLayout": [{"x": 0, "y": 0, "tileKind": 9}]}""", "boardLayout[0].tileKind", "9 is not a TileKind" },
        { """{"boardLayout": [null]}""", "boardLayout[0]", "entry is null" },
        { """{"width": 1, "height": 1, "boardLayout": [{"x": 0, "y": 0, "tileKind": "Concrete"}]}""", "boardLayout", "leaves no cell for pieces" },
        { """{"width": 1, "height": 1, "boardLayout": []}""", "width", "a 1 x 1 board leaves no room for any move" },
        { """{"width": 2, "height": 2, "boardLayout": []}""", "width", "a 2 x 2 board leaves no room for any move" },
        { """{"width": 3, "height": 1, "boardLayout": []}""", "width", "a 3 x 1 board leaves no room for any move" },
        { """{"width": 1, "height": 3, "boardLayout": []}""", "width", "a 1 x 3 board leaves no room for any move" },
        { """{"width": 2, "height": 1, "boardLayout": [{"x": 0, "y": 0, "tileKind": "Blank"}]}""", "width", "a 2 x 1 board leaves no room" },
        // One eligible cell; three in a column with the middle one blank; a row of four whose middle pieces are locked.
        { """{"width": 3, "height": 3, "boardLayout": [{"x": 0, "y": 0, "tileKind": "Blank"}, {"x": 1, "y": 0, "tileKind": "Concrete"}, {"x": 2, "y": 0, "tileKind": "Slime"}, {"x": 0, "y": 1, "tileKind": "Blank"}, {"x": 1, "y": 1, "tileKind": "Blank"}, {"x": 2, "y": 1, "tileKind": "Blank"}, {"x": 0, "y": 2, "tileKind": "Blank"}, {"x": 1, "y": 2, "tileKind": "Blank"}]}""",
            "boardLayout", "leaves no room for any move, so the level could never be played" },
        { """{"width": 2, "height": 3, "boardLayout": [{"x": 0, "y": 1, "tileKind": "Blank"}, {"x": 1, "y": 1, "tileKind": "Blank"}]}""",
            "boardLayout", "leaves no room for any move" },
        { """{"width": 4, "height": 1, "boardLayout": [{"x": 1, "y": 0, "tileKind": "Lock"}, {"x": 2, "y": 0, "tileKind": "Lock"}]}""",
            "boardLayout", "leaves no room for any move" },
        { """{"boardLayout": [{"x": 0, "y": 0, "tileKind": "Blank"}, {"x": 1, "y": 1, "tileKind": "Breakable"}, {"x": 1, "y": 1, "tileKind": "Breakable"}]}""",
            "boardLayout[2]", "cell (1, 1) already has a Breakable entry (boardLayout[1])" },
        { """{"boardLayout": [{"x": 3, "y": 4, "tileKind": "Lock"}, {"x": 1, "y": 1, "tileKind": "Lock"}, {"x": 3, "y": 4, "tileKind": "Lock"}]}""",
            "boardLayout[2]", "cell (3, 4) already has a Lock entry (boardLayout[0])" },
        { """{"scoreGoals": []}""", "scoreGoals", "needs at least one score goal" },
        { """{"scoreGoals": [100, 200, 300, 400]}""", "scoreGoals", "at most 3 stars" },
        { """{"scoreGoals": [300, 200]}""", "scoreGoals[1]", "200 is not above the goal before it (300)" },
        { """{"scoreGoals": [0, 200]}""", "scoreGoals[0]", "must be at least 1, not 0" },
        { """{"scoreGoals": [100, "lots"]}""", "scoreGoals[1]", "expected a whole number, found \"lots\"" },
        { """{"endGameRequirements": null}""", "endGameRequirements", "required field is missing" },
        { """{"endGameRequirements": {"gameType": "Moves", "counterValue": 0}}""", "endGameRequirements.counterValue", "must be at least 1, not 0" },
        { """{"endGameRequirements": {"gameType": "Moves"}}""", "endGameRequirements.counterValue", "required field is missing" },
        { """{"endGameRequirements": {"gameType": "Turns", "counterValue": 20}}""", "endGameRequirements.gameType", "'Turns' is not a GameType; use one of Moves (0), Time (1)" },
        { """{"endGameRequirements": {"gameType": 2, "counterValue": 20}}""", "endGameRequirements.gameType", "2 is not a GameType" },
        { """{"endGameRequirements": {"gameType": "Time", "countervalue": 20}}""", "endGameRequirements.countervalue", "unknown field; the fields here are gameType, counterValue" },
        { """{"levelGoals": []}""", "levelGoals", "needs at least one goal" },
        { """{"levelGoals": [{"numberNeeded": 0, "matchvalue": "Red"}]}""", "levelGoals[0].numberNeeded", "must be at least 1, not 0" },
        { """{"levelGoals": [{"numberNeeded": 5}]}""", "levelGoals[0].matchvalue", "required field is missing" },
        { """{"levelGoals": [{"numberNeeded": 5, "matchvalue": ""}]}""", "levelGoals[0].matchvalue", "must name a colour or an obstacle tile" },
        { """{"levelGoals": [{"numberNeeded": 5, "matchvalue": "Red", "goalSprite": ""}]}""", "levelGoals[0].goalSprite", "must not be empty" },
        { """{"levelGoals": [{"numberNeeded": 5, "matchvalue": "Red", "numberCollected": 2}]}""", "levelGoals[0].numberCollected", "unknown field" },
        { """{"levelGoals": [{"numberNeeded": 5, "matchvalue": "Orange"}]}""", "levelGoals[0].matchvalue", "'Orange' is neither a colour of this level (Red, Blue, Green, Yellow) nor an obstacle tile" },
        { """{"levelGoals": [{"numberNeeded": 1, "matchvalue": "Lock"}]}""", "levelGoals[0].matchvalue", "counts Lock tiles, but boardLayout has none" },
        { """{"levelGoals": [{"numberNeeded": 2, "matchvalue": "Breakable"}]}""", "levelGoals[0].numberNeeded", "needs 2 Breakable tiles, but boardLayout has 1" },
        { """{"boardLayout": [{"x": 0, "y": 0, "tileKind": "Blank"}, {"x": 0, "y": 0, "tileKind": "Lock"}], "levelGoals": [{"numberNeeded": 1, "matchvalue": "Lock"}]}""",
            "levelGoals[0].matchvalue", "counts Lock tiles, but boardLayout has none" },
    };

    /// <summary>
    /// A patch replaces a whole top-level field: an endGameRequirements with only a gameType keeps
    /// no counterValue from the valid level, hence the missing-field error. Where no move is
    /// possible, the field named tells what is to blame. A 3 x 1 board is refused on width, since
    /// swapping within three cells can never make a new run, while a 4 x 1 board could work bare
    /// and is refused on boardLayout because of its locks.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFields))]
    public void A_broken_field_is_reported_by_file_and_field_and_only_that_level_is_missing(string patch, string field, string reason)
    {
        using var folder = new LevelFolder();
        // Rows that patch only the goals rely on the valid level's own layout and colours: it
        // holds one Breakable tile and the colours Red, Blue, Green and Yellow, so changing
        // LevelJson.Valid can break their expected reasons.
        var result = folder.LoadBetweenGoodLevels(LevelJson.With(patch));

        // One error is expected even where entries overlap: in the last row a Blank and a Lock
        // share cell (0, 0), which is not reported as a duplicate. The Lock on the blank cell just
        // does not count, so the goal of 1 Lock finds none.
        AssertOnlyMiddleLevelFailed(result, field, reason);
    }

    /// <summary>Whole texts that are not a level object at all.</summary>
    public static TheoryData<string, string, string> BrokenTexts => new()
    {
        { "{\n  \"width\": 9,\n  \"height\" 9\n}", LevelLoadError.WholeFile, "malformed JSON at line 3, position 12:" },
        { "{ \"width\": 9, }", LevelLoadError.WholeFile, "malformed JSON at line 1, position 15:" },
        { "{ \"width\": 9 } {", LevelLoadError.WholeFile, "malformed JSON at line 1, position 16:" },
        { "", LevelLoadError.WholeFile, "file is empty" },
        { " \n ", LevelLoadError.WholeFile, "file is empty" },
        { "{ \"width\": 9 ", LevelLoadError.WholeFile, "malformed JSON at line 1, position 14:" },
        { "[1, 2]", LevelLoadError.WholeFile, "expected an object, found [1, 2]" },
        { "null", LevelLoadError.WholeFile, "expected an object, found null" },
        { LevelJson.Valid.Replace("\"height\": 9,", "\"height\": 9, \"width\": 7,"), "width", "is given twice" },
        { """{"levelGoals": [{"numberNeeded": 1, "numberNeeded": 2, "matchvalue": "Red"}]}""", "levelGoals[0].numberNeeded", "is given twice" },
    };

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void A_file_that_is_not_a_level_object_is_reported_with_where_it_went_wrong(string text, string field, string reason)
    {
        using var folder = new LevelFolder();
        var result = folder.LoadBetweenGoodLevels(text);

        // The last row also lacks width and other required fields, yet the repeated numberNeeded
        // is what gets reported, so repeats are found before missing fields.
        AssertOnlyMiddleLevelFailed(result, field, reason);
    }

    [Fact]
    public void A_layout_entry_outside_the_board_reads_as_file_field_and_reason()
    {
        using var folder = new LevelFolder();
        var result = folder.LoadBetweenGoodLevels(LevelJson.With(OutsideLayout));

        // ToString joins file, field and reason with a colon and a space; the whole line is pinned
        // here, not just a fragment. Index 1 is the second level of the world.
        Assert.Equal("level02.json: boardLayout[3].x: 9 lies outside the board (width 9)", result.ErrorFor(1)?.ToString());
    }

    [Fact]
    public void A_file_larger_than_any_level_is_refused_without_being_parsed()
    {
        using var folder = new LevelFolder();
        // Trailing spaces are legal JSON, so this text would load as a good level if size were not
        // checked. The padding alone is as long as the limit, and the level before it pushes the
        // file over.
        var result = folder.LoadBetweenGoodLevels(LevelJson.Valid + new string(' ', (int)LevelJsonReader.MaxFileBytes));

        AssertOnlyMiddleLevelFailed(result, LevelLoadError.WholeFile, "file is too large");
    }

    [Fact]
    public void A_file_named_by_the_world_but_missing_leaves_a_hole_and_the_rest_loads()
    {
        using var folder = new LevelFolder();
        folder.WriteLevel("level01.json", LevelJson.Valid);
        folder.WriteLevel("level03.json", LevelJson.Valid);
        // The world names level02.json although no such file was written, which is the failure
        // under test. The reason must quote levels[1], the place in world.json that names it.
        folder.WriteWorld("level01.json", "level02.json", "level03.json");

        var result = folder.Load();

        AssertOnlyMiddleLevelFailed(result, LevelLoadError.WholeFile, "not found in the levels folder (named by world.json levels[1])");
    }

    [Fact]
    public void Several_bad_levels_each_give_their_own_error_at_their_own_index()
    {
        using var folder = new LevelFolder();
        folder.WriteLevel("a.json", LevelJson.With("""{"width": 0}"""));
        folder.WriteLevel("b.json", LevelJson.Valid);
        folder.WriteLevel("c.json", LevelJson.With("""{"dots": ["Pink"]}"""));
        folder.WriteWorld("a.json", "b.json", "c.json");

        var result = folder.Load();

        Assert.Null(result.World.levels[0]);
        Assert.NotNull(result.World.levels[1]);
        Assert.Null(result.World.levels[2]);
        // Errors come in the order of the world's list, so a.json precedes c.json, and each
        // carries the file name the world gave.
        Assert.Equal(["a.json: width: must be from 1 to 32, not 0", "c.json: dots[0]: 'Pink' is not a piece colour of the game"],
            result.Errors.Select(e => e.ToString()));
        Assert.Equal(new[] { result.ErrorFor(0), result.ErrorFor(2) }, result.Errors.ToArray<LevelLoadError?>());
        Assert.Null(result.ErrorFor(1));
        // One past the end and below zero are answered with null as well, so a caller may ask with
        // an index it has not checked.
        Assert.Null(result.ErrorFor(3));
        Assert.Null(result.ErrorFor(-1));
    }

    /// <summary>
    /// Expects a world of three levels with only the second one bad, named level02.json. The field
    /// must match in full, while the reason needs only to be contained in the error's text, so the
    /// wording around it may change.
    /// </summary>
    private static void AssertOnlyMiddleLevelFailed(LevelLoadResult result, string field, string reason)
    {
        Assert.Equal(3, result.World.levels.Length);
        Assert.NotNull(result.World.levels[0]);
        Assert.Null(result.World.levels[1]);
        Assert.NotNull(result.World.levels[2]);

        // Single fails on none as well as on two or more, so a broken level may not cause
        // follow-up errors; Same then checks that ErrorFor hands out the very object in the list.
        var error = Assert.Single(result.Errors);
        Assert.Same(error, result.ErrorFor(1));
        Assert.Equal("level02.json", error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(reason, error.Reason);
    }
}
