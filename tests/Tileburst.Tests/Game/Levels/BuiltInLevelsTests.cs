/*
 * Compares the level files built into the game with those in the Content folder. The first test
 * checks names and bytes; the second loads both, through GameContent.Load without a folder and
 * through LevelLoader.LoadWorld from disk, and compares the resulting worlds level by level.
 */
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Tests.Game.Levels;

/// <summary>The game plays the copy of the shipped levels built into it; it must be the Content folder's, byte for byte.</summary>
public sealed class BuiltInLevelsTests
{
    private static string Content => GameContent.ShippedLevelsDirectory;

    [Fact]
    public void The_built_in_copy_holds_every_file_of_the_content_folder_with_its_bytes_and_nothing_else()
    {
        var folder = Path.Combine(Content, LevelLoader.LevelsFolderName);
        // Directory.GetFiles promises no order, so the names are sorted ordinally, which is the
        // order LevelNames must give.
        var files = Directory.GetFiles(folder, "*.json").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();

        Assert.Equal(files, ShippedLevels.LevelNames());
        Assert.Equal(File.ReadAllBytes(Path.Combine(Content, LevelLoader.WorldFileName)), ShippedLevels.World());
        Assert.All(files, name => Assert.Equal(File.ReadAllBytes(Path.Combine(folder, name)), ShippedLevels.Level(name)));
        Assert.Null(ShippedLevels.Level("no-such-level.json"));
    }

    [Fact]
    public void The_game_without_a_levels_folder_plays_the_built_in_levels_as_the_folder_has_them()
    {
        var log = new Log();
        // With no folder given, the built-in levels are used, and that must pass without a
        // warning.
        var builtIn = GameContent.Load(null, log);
        var folder = LevelLoader.LoadWorld(Content, PieceTemplates.Catalog);

        Assert.Empty(log.Warnings);
        Assert.Empty(builtIn.LoadResult.Errors);
        Assert.Equal(folder.World.levels.Length, builtIn.World.levels.Length);
        for (var i = 0; i < folder.World.levels.Length; i++)
        {
            var (a, b) = (folder.World.levels[i]!, builtIn.World.levels[i]!);
            // Layout, colours and goals are compared by count only; their contents are left to the
            // byte comparison above.
            Assert.Equal((a.width, a.height, a.boardLayout.Length, a.dots.Length, string.Join(",", a.scoreGoals), a.endGameRequirements.counterValue, a.levelGoals.Length),
                (b.width, b.height, b.boardLayout.Length, b.dots.Length, string.Join(",", b.scoreGoals), b.endGameRequirements.counterValue, b.levelGoals.Length));
        }
    }
}
