using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.RuleSteps;

namespace Tileburst.Tests.Game.Board;

public class SlimeSpreadTests
{
    /// <summary>A move in the top-left corner that touches no slime.</summary>
    private static void MoveFarFromSlime(GameHarness game)
    {
        game.SwipeThreeInTopRow();
        game.SettleFully();
    }

    public static TheoryData<string, (int C, int R), (int C, int R)[], (int C, int R)> GrowthCases => new()
    {
        { "right, when the right neighbour holds a piece", (3, 1), [], (4, 1) },
        { "left, from the rightmost column", (4, 1), [], (3, 1) },
        { "up, when left is concrete in the rightmost column", (4, 0), [(3, 0)], (4, 1) },
        { "down, when left is concrete and up is concrete", (4, 2), [(3, 2), (4, 3)], (4, 1) },
        { "right, from the leftmost column", (0, 1), [], (1, 1) },
    };

    [Theory]
    [MemberData(nameof(GrowthCases))]
    public void After_a_move_that_hits_no_slime_the_slime_overgrows_the_first_neighbour_with_a_piece(
        string why, (int C, int R) slime, (int C, int R)[] concrete, (int C, int R) target)
    {
        _ = why;
        var layout = concrete.Select(c => Cell(c.C, c.R, TileKind.Concrete)).Append(Cell(slime.C, slime.R, TileKind.Slime)).ToArray();
        var level = MakeLevel(5, 5, layout: layout, goals: [Goal("Orange", 100)]);
        using var game = Quiet(level);
        var overgrown = game.Board.allDots[target.C, target.R]!;
        overgrown.Tag = "Orange";
        var passes = game.CountPasses();

        MoveFarFromSlime(game);

        var grown = game.Board.slimeTiles[target.C, target.R];
        Assert.True(grown.IsPresent());
        Assert.Equal(2, grown.hitPoints);
        Assert.False(overgrown.IsPresent());
        Assert.False(game.Board.allDots[target.C, target.R].IsPresent());
        // Overgrown pieces count for no goal and score nothing: one pass of three pieces.
        Assert.Equal(1, passes());
        Assert.Equal(0, level.levelGoals[0].numberCollected);
        Assert.Equal(60, game.Score.score);
    }

    [Fact]
    public void No_slime_grows_after_a_move_that_hit_slime_and_it_grows_again_after_the_next_move_that_hits_none()
    {
        using var game = Quiet(MakeLevel(5, 5, layout: [Cell(4, 0, TileKind.Slime)]));
        var slime = game.Board.slimeTiles[4, 0]!;

        // Swiping (2, 2) right lines up Purple in column 3, next to the slime.
        game.Paint(".....", ".....", "..P..", "...P.", "...P#");
        game.Swipe(2, 2, 1, 0);
        game.SettleFully();
        Assert.Equal(1, slime.hitPoints);
        Assert.Single(game.Tagged("Slime"));
        Assert.True(game.Board.MakeSlimeFlag);

        game.PaintQuiet();
        MoveFarFromSlime(game);
        Assert.Equal(2, game.Tagged("Slime").Count);
    }

    [Fact]
    public void Slime_walled_in_by_concrete_gives_up_after_two_hundred_attempts_and_the_cascade_ends_normally()
    {
        var layout = new[] { Cell(0, 0, TileKind.Slime), Cell(1, 0, TileKind.Concrete), Cell(0, 1, TileKind.Concrete) };
        using var game = Quiet(MakeLevel(5, 5, layout: layout));
        var settled = 0;
        game.Board.CascadeSettled += () => settled++;

        MoveFarFromSlime(game);
        // The move's cascade settles; a shuffle after it whose deal had to complete a run bursts that
        // run in a cascade of its own.
        Assert.True(settled >= 1, "the cascade did not settle");
        Assert.Single(game.Tagged("Slime"));
        Assert.Equal(GameState.move, game.Board.currentState);

        // Each attempt draws a column and a row; after 200 failed attempts the step draws no more.
        game.Engine.Random.Reseed(42);
        game.Board.CheckToMakeSlime();
        var expected = new GameRandom(42);
        for (var attempt = 0; attempt < 200; attempt++)
        {
            expected.Range(0, 5);
            expected.Range(0, 5);
        }
        Assert.Equal(expected.Range(0, 1_000_000), game.Engine.Random.Range(0, 1_000_000));
        Assert.Single(game.Tagged("Slime"));
    }

    [Fact]
    public void Two_slime_tiles_grow_at_least_twice_after_a_move_that_hits_neither()
    {
        var layout = new[] { Cell(0, 0, TileKind.Slime), Cell(4, 0, TileKind.Slime) };
        using var game = Quiet(MakeLevel(5, 5, layout: layout));

        MoveFarFromSlime(game);

        Assert.True(game.Tagged("Slime").Count >= 4, $"{game.Tagged("Slime").Count} slime tiles");
    }

    /// <summary>Runs until the refill of the pass under way has put a piece back in every given cell.</summary>
    private static void RunUntilRefilled(GameHarness game, params (int C, int R)[] cells) =>
        Assert.True(game.Host.RunUntil(() => cells.All(c => game.Board.allDots[c.C, c.R].IsPresent()), 600), "no refill");

    [Fact]
    public void A_board_whose_only_move_the_slime_overgrows_is_shuffled_when_the_cascade_settles()
    {
        // The slime in the rightmost column grows left into (3, 1), whose Purple is the only move:
        // swiped left it lines up with the two Purples on the left.
        using var game = Quiet(MakeLevel(5, 5, layout: [Cell(4, 1, TileKind.Slime)]));
        var shuffles = 0;
        game.Board.ShuffleStarted += () => shuffles++;
        game.SwipeThreeInTopRow();
        game.RunUntilPass();
        RunUntilRefilled(game, (0, 4), (1, 4), (2, 4));
        game.PaintQuiet();
        game.Paint(".....", ".....", ".....", "PP.P#", ".....");
        Assert.False(game.Board.IsDeadLocked());

        game.SettleFully();

        Assert.True(game.Board.slimeTiles[3, 1].IsPresent());
        Assert.Equal(1, shuffles);
        Assert.False(game.Board.IsDeadLocked());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Two_slime_tiles_beside_one_piece_never_slime_its_cell_twice(int seed)
    {
        // Both tiles have (1, 0) as their first neighbour with a piece: (0, 0) on its right, (2, 0) on
        // its left past the concrete at (3, 0).
        var layout = new[] { Cell(0, 0, TileKind.Slime), Cell(2, 0, TileKind.Slime), Cell(3, 0, TileKind.Concrete) };
        using var game = Quiet(MakeLevel(5, 5, layout: layout), seed);

        MoveFarFromSlime(game);

        // Every slime tile in the scene is the one its cell's grid entry names; none is left outside the grid.
        var inGrid = new HashSet<SceneObject>();
        for (var c = 0; c < 5; c++)
        {
            for (var r = 0; r < 5; r++)
            {
                if (game.Board.slimeTiles[c, r] is { } tile && tile.IsPresent()) inGrid.Add(tile.Owner);
            }
        }
        Assert.Equal(inGrid.OrderBy(o => o.Position.X).ThenBy(o => o.Position.Y),
            game.Tagged("Slime").OrderBy(o => o.Position.X).ThenBy(o => o.Position.Y));
        Assert.True(inGrid.Count > 2, $"{inGrid.Count} slime tiles");
        foreach (var tile in inGrid)
        {
            Assert.False(game.Board.allDots[(int)tile.Position.X, (int)tile.Position.Y].IsPresent());
        }
    }

    [Fact]
    public void A_game_on_a_move_limit_ends_when_the_slime_leaves_no_move_that_any_deal_could_make()
    {
        // One row of four pieces over three holes and a slime tile. After the move the slime takes the
        // fourth cell, and three cells in one line hold no swap that could ever line three up.
        var layout = new[] { Cell(0, 0, TileKind.Blank), Cell(1, 0, TileKind.Blank), Cell(2, 0, TileKind.Blank), Cell(3, 0, TileKind.Slime) };
        using var game = Quiet(MakeLevel(4, 2, layout: layout, counter: 30));
        game.Paint("RRBR", "###.");
        game.Swipe(3, 1, -1, 0);

        Assert.True(game.Host.RunUntil(() => game.Board.currentState == GameState.lose, 60 * 10), $"state {game.Board.currentState}");
        Assert.True(game.Board.slimeTiles[3, 1].IsPresent());
        Assert.True(game.LossPanel().Shown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_shipped_slime_level_on_a_move_limit_always_ends(int seed)
    {
        var shipped = LevelLoader.LoadWorld(GameContent.ShippedLevelsDirectory, PieceTemplates.Catalog).World.levels;
        var index = Array.FindIndex(shipped, l => l!.endGameRequirements.gameType == GameType.Moves
            && l.boardLayout.Any(t => t.tileKind == TileKind.Slime));
        Assert.True(index >= 0, "no shipped slime level is on a move limit");
        using var game = Start(seed, currentLevel: index, levels: shipped!);
        game.StartPlay();
        var limit = shipped[index]!.endGameRequirements.counterValue;

        // A player who always makes the first move found; the game must end with a win or a loss
        // within the limit (a few more swipes for those that swap back are allowed).
        bool Ended() => game.WinPanel().Shown || game.LossPanel().Shown;
        for (var swipes = 0; !Ended(); swipes++)
        {
            Assert.True(swipes < 3 * limit, $"still playing after {swipes} swipes, state {game.Board.currentState}");
            if (!game.SwipeAnyMove()) game.Host.Seconds(1);
            Assert.True(game.Host.RunUntil(() => Ended() || (game.Board.currentState == GameState.move && game.AllAtRest()), 60 * 120),
                $"the board did not come to rest, state {game.Board.currentState}");
        }
    }
}
