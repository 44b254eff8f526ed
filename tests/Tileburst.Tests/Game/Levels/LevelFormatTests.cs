/*
 * Checks that valid level files are read into the right Level. LoadOne writes the given text as
 * the only level of a fresh folder, loads it, insists on no errors and hands the level back for
 * the test to inspect. The texts are either a patch over the valid level or, for the test of all
 * fields, a whole file of its own.
 */
using Tileburst.Game;

namespace Tileburst.Tests.Game.Levels;

public sealed class LevelFormatTests
{
    [Theory]
    [InlineData("\"Breakable\"", TileKind.Breakable)]
    [InlineData("0", TileKind.Breakable)]
    [InlineData("\"Blank\"", TileKind.Blank)]
    [InlineData("1", TileKind.Blank)]
    [InlineData("\"Lock\"", TileKind.Lock)]
    [InlineData("\"Concrete\"", TileKind.Concrete)]
    [InlineData("3", TileKind.Concrete)]
    [InlineData("\"Slime\"", TileKind.Slime)]
    [InlineData("4", TileKind.Slime)]
    [InlineData("\"Normal\"", TileKind.Normal)]
    [InlineData("5", TileKind.Normal)]
    public void A_tile_kind_reads_by_name_and_by_number(string written, TileKind expected)
    {
        // The three dollar signs make three braces the mark of an inserted value, so the fourth
        // closing brace after it is plain JSON. The written value brings its own quotes: "Blank"
        // goes in as a string, 1 as a number.
        var level = LoadOne(LevelJson.With($$$"""{"boardLayout": [{"x": 3, "y": 4, "tileKind": {{{written}}}}]}"""));

        var entry = Assert.Single(level.boardLayout);
        Assert.Equal((3, 4, expected), (entry.x, entry.y, entry.tileKind));
    }

    [Theory]
    [InlineData("\"Moves\"", GameType.Moves)]
    [InlineData("0", GameType.Moves)]
    [InlineData("\"Time\"", GameType.Time)]
    [InlineData("1", GameType.Time)]
    public void A_game_type_reads_by_name_and_by_number(string written, GameType expected)
    {
        var level = LoadOne(LevelJson.With($$$"""{"endGameRequirements": {"gameType": {{{written}}}, "counterValue": 45}}"""));

        Assert.Equal(expected, level.endGameRequirements.gameType);
        Assert.Equal(45, level.endGameRequirements.counterValue);
    }

    [Fact]
    public void A_level_carries_every_field_of_its_file_with_colours_and_pictures_from_the_catalog()
    {
        // The same catalog is handed to the loader and asked again below, so that Assert.Same can
        // tell a picture taken from it from a lookalike.
        var catalog = new FakeLevelCatalog();
        var level = LoadOne("""
            {
              "width": 7, "height": 9,
              "boardLayout": [ { "x": 6, "y": 8, "tileKind": "Lock" }, { "x": 0, "y": 0, "tileKind": "Lock" } ],
              "dots": ["Purple", "Red", "Orange"],
              "scoreGoals": [500, 1000, 1500],
              "endGameRequirements": { "gameType": "Time", "counterValue": 90 },
              "levelGoals": [
                { "numberNeeded": 12, "matchvalue": "Orange" },
                { "numberNeeded": 2, "matchvalue": "Lock", "goalSprite": "Concrete" }
              ]
            }
            """, catalog);

        Assert.Equal((7, 9), (level.width, level.height));
        // (6, 8) is the far corner of a 7 x 9 board, the largest x and y allowed, and the entries
        // keep the file's order.
        Assert.Equal([(6, 8, TileKind.Lock), (0, 0, TileKind.Lock)], level.boardLayout.Select(t => (t.x, t.y, t.tileKind)));
        // Templates are the catalog's own, in the file's order: the board draws colours from this array.
        Assert.Equal(new[] { "Purple", "Red", "Orange" }.Select(catalog.PieceTemplate), level.dots);
        Assert.Equal(["Purple", "Red", "Orange"], level.dots.Select(d => d.Tag));
        Assert.Equal([500, 1000, 1500], level.scoreGoals);
        Assert.Equal((GameType.Time, 90), (level.endGameRequirements.gameType, level.endGameRequirements.counterValue));

        Assert.Equal([(12, 0, "Orange"), (2, 0, "Lock")], level.levelGoals.Select(g => (g.numberNeeded, g.numberCollected, g.matchvalue)));
        // Without a goalSprite the picture is that of the matchvalue; the second goal counts Lock
        // tiles but names Concrete, and the named picture wins.
        Assert.Same(catalog.GoalSprite("Orange"), level.levelGoals[0].goalSprite);
        Assert.Same(catalog.GoalSprite("Concrete"), level.levelGoals[1].goalSprite);
    }

    [Fact]
    public void A_level_without_a_layout_has_only_ordinary_cells()
    {
        var level = LoadOne(LevelJson.With("""{"boardLayout": null}"""));

        Assert.Empty(level.boardLayout);
    }

    [Fact]
    public void A_slime_goal_may_ask_for_more_tiles_than_the_level_starts_with_because_slime_grows()
    {
        // One Slime tile against a goal of 3 loads without error, whereas a similar shortage of
        // Breakable tiles is refused.
        var level = LoadOne(LevelJson.With("""
            {"boardLayout": [{"x": 4, "y": 4, "tileKind": "Slime"}],
             "levelGoals": [{"numberNeeded": 3, "matchvalue": "Slime"}]}
            """));

        Assert.Equal(3, level.levelGoals[0].numberNeeded);
    }

    private static Level LoadOne(string text, ILevelCatalog? catalog = null)
    {
        using var folder = new LevelFolder();
        folder.WriteLevel("level01.json", text);
        folder.WriteWorld("level01.json");

        var result = folder.Load(catalog);

        // Checked before the level is returned: a level that failed would be null, and the error
        // list shows why in the test output.
        Assert.Empty(result.Errors);
        return Assert.Single(result.World.levels)!;
    }
}
