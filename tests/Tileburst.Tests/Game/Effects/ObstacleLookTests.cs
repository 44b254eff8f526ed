/*
 * Checks how ice, concrete and slime look as they are hit, broken or grown, and that cells neither
 * lose nor double their background. Each test builds a quiet 5 x 5 board with its obstacles, makes
 * a run with a painted pattern and a swipe, waits for the board to settle, then inspects the
 * scene. Backgrounds are counted by walking the scene tree for objects at a cell's exact position.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.PlayScenes;

namespace Tileburst.Tests.Game.Effects;

public class ObstacleLookTests
{
    /// <summary>
    /// Collects the scene's objects depth first. An object that is no longer present is skipped
    /// together with its children, so destroyed tiles do not count.
    /// </summary>
    private static List<SceneObject> AllObjects(GameHarness game)
    {
        var all = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            if (!o.IsPresent()) return;
            all.Add(o);
            foreach (var c in o.Children) Walk(c);
        }
        foreach (var root in game.Engine.CurrentScene!.Roots) Walk(root);
        return all;
    }

    private static int CellPicturesAt(GameHarness game, int column, int row) =>
        AllObjects(game).Count(o => o.Position == new Vector3(column, row, 0) && o.GetComponent<SpriteRenderer>()?.Sprite == Art.CellBackground);

    [Theory]
    [InlineData(1, "tile.breakable.cracked", 0.5f)]
    [InlineData(2, "tile.breakable.shattered", 0.25f)]
    public void Breakable_ice_shows_a_crack_for_every_hit_it_has_taken(int hits, string picture, float alpha)
    {
        var layout = new[] { Cell(0, 1, TileKind.Breakable) };
        using var game = Quiet(MakeLevel(5, 5, "RBGYP", layout: layout));
        var ice = game.Board.breakableTiles[0, 1]!;
        // Raised to 3 so that the ice outlasts both cases. Two hits leave 1, and its picture can
        // still be read.
        ice.hitPoints = 3;
        var renderer = ice.GetComponent<SpriteRenderer>()!;
        Assert.Same(Art.Breakable, renderer.Sprite);
        for (var i = 0; i < hits; i++)
        {
            // The board is laid afresh for each hit, because the last run and its refill have
            // changed the pieces. Each round then makes the same run over the ice at (0, 1).
            game.PaintQuiet();
            game.Paint(OrangeRun);
            game.Swipe(2, 0, 0, 1);
            game.Settle();
        }
        Assert.Equal(3 - hits, ice.hitPoints);
        Assert.Equal(picture, renderer.Sprite!.Name);
        Assert.Equal(alpha, renderer.Color.A, 3);
    }

    [Fact]
    public void Every_cell_that_is_not_blank_shows_one_cell_picture_also_under_concrete_and_slime()
    {
        var layout = new[] { Cell(0, 0, TileKind.Blank), Cell(2, 2, TileKind.Concrete), Cell(4, 4, TileKind.Slime), Cell(1, 3, TileKind.Breakable) };
        using var game = Quiet(MakeLevel(5, 5, "RBGYP", layout: layout));
        for (var c = 0; c < 5; c++)
        {
            for (var r = 0; r < 5; r++)
            {
                // Only the blank corner expects 0. A count of 2 elsewhere would mean that an
                // obstacle had added a second picture to its cell.
                Assert.Equal(c == 0 && r == 0 ? 0 : 1, CellPicturesAt(game, c, r));
            }
        }
    }

    [Fact]
    public void A_cell_freed_from_concrete_gets_a_tile_background_like_its_neighbours()
    {
        // The run of row 1 passes under the block at (2, 2).
        var layout = new[] { Cell(2, 2, TileKind.Concrete) };
        using var game = Quiet(MakeLevel(5, 5, "RBGYP", layout: layout));
        var block = game.Board.concreteTiles[2, 2]!;
        // One hit left, so the single run below it is enough to break it.
        block.hitPoints = 1;
        game.Paint(OrangeRun);
        game.Swipe(2, 0, 0, 1);
        game.Settle();
        Assert.False(block.IsPresent());
        // A piece has moved into the freed cell, so the cell is back in play and not just empty.
        Assert.True(game.Board.allDots[2, 2].IsPresent());
        var tiles = AllObjects(game).Where(o => o.Tag == PieceTemplates.Tile.Tag && o.Position == new Vector3(2, 2, 0)).ToList();
        Assert.Single(tiles);
        Assert.Equal(1, CellPicturesAt(game, 2, 2));
    }

    [Fact]
    public void Slime_that_grew_over_a_tiled_cell_leaves_that_cell_with_one_tile_when_it_breaks()
    {
        // The slime in the corner can only grow left, onto (3, 4), a cell that has its tile from the start.
        var layout = new[] { Cell(4, 4, TileKind.Slime) };
        using var game = Quiet(MakeLevel(5, 5, "RBGYP", layout: layout));
        game.Paint(OrangeRun);
        game.Swipe(2, 0, 0, 1);
        game.Settle();
        var grown = game.Board.SlimeTileAt(3, 4);
        Assert.True(grown.IsPresent(), "the slime did not grow onto (3, 4)");
        Assert.Equal(1, AllObjects(game).Count(o => o.Tag == PieceTemplates.Tile.Tag && o.Position == new Vector3(3, 4, 0)));

        // A run along row 3 breaks it from below.
        grown.hitPoints = 1;
        // Clears the pattern of the first run, so that only the run painted next touches the
        // slime.
        game.PaintQuiet();
        // The O at (3, 2) is swiped up to (3, 3), beside those at (1, 3) and (2, 3). That puts the
        // end of the run directly below the slime at (3, 4).
        game.Paint(".....", ".OO..", "...O.", ".....", ".....");
        game.Swipe(3, 2, 0, 1);
        game.Settle();
        Assert.False(grown.IsPresent());
        // Still one tile: breaking the slime must not add another to a cell that kept its own
        // underneath.
        Assert.Equal(1, AllObjects(game).Count(o => o.Tag == PieceTemplates.Tile.Tag && o.Position == new Vector3(3, 4, 0)));
        Assert.Equal(1, CellPicturesAt(game, 3, 4));
    }

}
