/*
 * Checks how slime spreads after a move: which neighbour it takes, when it holds back and when it
 * gives up. Tests place slime and concrete through the level layout, make a move away from the
 * slime with MoveFarFromSlime, and read the slime tiles once the board has settled. One test also
 * calls the growth step directly, to count its random draws.
 */
using Tileburst.Engine;
using Tileburst.Game;
using Tileburst.Tests.Game;
using static Tileburst.Tests.Game.GameHarness;
using static Tileburst.Tests.Rules.RuleSteps;

namespace Tileburst.Tests.Rules;

public class SlimeSpreadTests
{
    /// <summary>A move in the top-left corner that touches no slime.</summary>
    private static void MoveFarFromSlime(GameHarness game)
    {
        game.SwipeThreeInTopRow();
        // Growth follows the move's cascade, so the tests may read the slime only after everything
        // has settled.
        game.SettleFully();
    }

    /// <summary>
    /// The first four cases go through right, left, up and down, each closing the earlier
    /// directions by the board's edge or concrete. From (4, 2), right is off the board and (3, 2)
    /// and (4, 3) are concrete, which leaves (4, 1).
    /// </summary>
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
        // The level deals no Orange, so this piece alone could raise the Orange goal; a count of 0
        // later shows that being overgrown collects nothing.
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
        // The raised flag lets slime grow again after the next move.
        Assert.True(game.Board.MakeSlimeFlag);

        // Restores a board without runs after the refill, so the next match stays in the top
        // corner, away from the slime.
        game.PaintQuiet();
        MoveFarFromSlime(game);
        Assert.Equal(2, game.Tagged("Slime").Count);
    }

    [Fact]
    public void Slime_walled_in_by_concrete_gives_up_after_two_hundred_attempts_and_the_cascade_ends_normally()
    {
        // A slime in the corner has just two neighbours on the board, and both are concrete, so no
        // attempt can succeed.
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
        // Equal next numbers show that both generators stand at the same point, after 2 x 200 =
        // 400 draws; one draw more or less would almost surely give a different number.
        Assert.Equal(expected.Range(0, 1_000_000), game.Engine.Random.Range(0, 1_000_000));
        Assert.Single(game.Tagged("Slime"));
    }

    [Fact]
    public void Two_slime_tiles_grow_at_least_twice_after_a_move_that_hits_neither()
    {
        var layout = new[] { Cell(0, 0, TileKind.Slime), Cell(4, 0, TileKind.Slime) };
        using var game = Quiet(MakeLevel(5, 5, layout: layout));

        MoveFarFromSlime(game);

        // Two tiles plus two growths make four; the check is a lower bound, so further growth
        // passes too.
        Assert.True(game.Tagged("Slime").Count >= 4, $"{game.Tagged("Slime").Count} slime tiles");
    }
}
