using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Game.Board;

/// <summary>
/// The board hands the player "move" only when nothing is pending: no deal, no search and no
/// destruction still to land, and the check that ends a pass sees the board as the refill left it.
/// </summary>
public class PendingWorkTests
{
    /// <summary>Destroys the piece of a cell as a pass of the board would, outside any swipe.</summary>
    private static void DestroyOne(GameHarness game, int column, int row)
    {
        game.Piece(column, row).isMatched = true;
        game.Board.currentState = GameState.wait;
        game.Board.DestroyMatches();
    }

    /// <summary>Every eligible cell holds one present piece that names that cell; no other cell holds one.</summary>
    private static void AssertSoundGrid(GameHarness game)
    {
        var board = game.Board;
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        for (var c = 0; c < board.width; c++)
        {
            for (var r = 0; r < board.height; r++)
            {
                var piece = board.allDots[c, r];
                if (!board.IsEligible(c, r))
                {
                    Assert.False(piece.IsPresent(), $"a piece on the ineligible cell ({c}, {r})");
                    continue;
                }
                Assert.True(piece.IsPresent(), $"the eligible cell ({c}, {r}) is empty");
                Assert.True(seen.Add(piece!), $"the piece at ({c}, {r}) stands in two cells");
                var dot = piece!.GetComponent<Dot>()!;
                Assert.True(dot.column == c && dot.row == r, $"the piece at ({c}, {r}) names ({dot.column}, {dot.row})");
                Assert.False(dot.isMatched, $"the piece at ({c}, {r}) is left flagged");
            }
        }
    }

    /// <summary>
    /// Runs one pass that destroys the top-left piece of a quiet board and, once the refill is in,
    /// lets <paramref name="afterRefill"/> change the board before the pass's check 0.5 s later.
    /// </summary>
    private static void PassWithChangeAfterRefill(GameHarness game, Action afterRefill)
    {
        DestroyOne(game, 0, game.Board.height - 1);
        game.Host.Seconds(1.0);
        afterRefill();
    }

    // ---- the shuffle window ----

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_settled_dead_locked_board_stays_out_of_move_until_the_last_deal_is_done(int seed)
    {
        using var game = Quiet(MakeLevel(5, 5), seed);
        var board = game.Board;
        var shuffleStarts = new List<double>();
        board.ShuffleStarted += () => shuffleStarts.Add(game.Engine.Time.Now);
        // A quiet colouring has no move at all, so the check that settles the pass finds the board dead-locked.
        PassWithChangeAfterRefill(game, game.PaintQuiet);

        Assert.True(game.Host.RunUntil(() => shuffleStarts.Count > 0, 600), "no shuffle started");
        Assert.True(game.Host.RunUntil(() => board.currentState == GameState.move, 2_000), "the board never came back");
        // Each run of the shuffle deals 1 s after it starts; control comes back once the last deal's
        // pieces have glided onto their cells (a swap of a piece still on its way would not enter it
        // into the grid), a few frames later.
        Assert.InRange(game.Engine.Time.Now, shuffleStarts[^1] + 1.0 + game.Host.Step, shuffleStarts[^1] + 1.0 + 10 * game.Host.Step);
        Assert.True(game.AllAtRest());
        Assert.False(board.IsDeadLocked());
        Assert.True(board.IsSettled);
    }

    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(2, 0, 1)]
    [InlineData(3, -1, 0)]
    [InlineData(4, 0, -1)]
    public void A_swipe_at_the_first_moment_the_board_accepts_one_after_a_shuffle_leaves_every_piece_in_one_cell(int seed, int dx, int dy)
    {
        using var game = Quiet(MakeLevel(5, 5), seed);
        var board = game.Board;
        var pieces = board.allDots.Cast<SceneObject?>().Where(p => p is not null).Count();
        PassWithChangeAfterRefill(game, game.PaintQuiet);

        Assert.True(game.Host.RunUntil(() => board.currentState == GameState.move, 2_000), "the board never came back");
        game.Swipe(2, 2, dx, dy);
        game.SettleFully();
        game.Host.Seconds(2);
        game.SettleFully();
        AssertSoundGrid(game);
        Assert.Equal(pieces, board.allDots.Cast<SceneObject?>().Count(p => p.IsPresent()));
    }

    /// <summary>A quiet board whose next pass settles dead-locked; returns the time of the shuffle's deal.</summary>
    private static double RunUntilShuffleStarts(GameHarness game)
    {
        double? started = null;
        game.Board.ShuffleStarted += () => started ??= game.Engine.Time.Now;
        PassWithChangeAfterRefill(game, game.PaintQuiet);
        Assert.True(game.Host.RunUntil(() => started is not null, 600), "no shuffle started");
        return started!.Value + 1.0;
    }

    [Fact]
    public void A_release_in_the_frame_after_a_deal_cannot_swap_a_piece_back_onto_the_cell_it_still_stands_on()
    {
        // The worst release after a deal: the press came while the board was busy (so the swipe is
        // measured from the piece's last press in move, here none: the origin), on a piece the deal
        // sends next door, and the release points back to where the piece still stands. Taken then,
        // the swap moves neither piece, so neither enters its new cell in the grid.
        for (var seed = 1; seed <= 20; seed++)
        {
            // A first run of the seed shows where the deal sends each piece.
            (int C, int R, int Dx, int Dy)? worst = null;
            using (var rehearsal = Quiet(MakeLevel(5, 5), seed))
            {
                var deal = RunUntilShuffleStarts(rehearsal);
                var board = rehearsal.Board;
                var before = board.allDots.Cast<SceneObject?>().Where(p => p is not null)
                    .ToDictionary(p => p!, p => (C: p!.GetComponent<Dot>()!.column, R: p.GetComponent<Dot>()!.row));
                rehearsal.Host.RunUntil(() => rehearsal.Engine.Time.Now >= deal - GameClock.Tolerance, 120);
                foreach (var (piece, from) in before)
                {
                    var dot = piece.GetComponent<Dot>()!;
                    var (dx, dy) = (from.C - dot.column, from.R - dot.row);
                    if (Math.Abs(dx) + Math.Abs(dy) == 1) worst = (from.C, from.R, dx, dy);
                }
            }
            if (worst is not { } w) continue;

            using var game = Quiet(MakeLevel(5, 5), seed);
            var dealAt = RunUntilShuffleStarts(game);
            game.Host.RunUntil(() => game.Engine.Time.Now >= dealAt - game.Host.Step - GameClock.Tolerance, 120);
            game.Host.Press(new Vector2(w.C, w.R));
            game.Host.Release(new Vector2(w.Dx, w.Dy) * 1.2f);
            // Until the swap's check, which would swap an unmatched pair back and mend the grid.
            for (var frame = 0; frame < 25; frame++)
            {
                var grid = game.Board.allDots.Cast<SceneObject?>().Where(p => p.IsPresent()).ToList();
                Assert.True(grid.Distinct(ReferenceEqualityComparer.Instance).Count() == grid.Count, $"seed {seed}, frame {frame}: a piece stands in two cells");
                game.Host.Frame();
            }
            game.SettleFully();
            game.Host.Seconds(2);
            game.SettleFully();
            AssertSoundGrid(game);
            return;
        }
        Assert.Fail("no seed dealt a piece next to its old cell");
    }

    [Fact]
    public void A_deal_that_cannot_avoid_runs_has_them_burst_before_the_board_is_handed_back()
    {
        using var game = Quiet(MakeLevel(5, 5));
        game.Board.refillDelay = 0.5f; // the waits below are counted at the board's own initial delay
        var board = game.Board;
        var shuffleStarts = new List<double>();
        board.ShuffleStarted += () => shuffleStarts.Add(game.Engine.Time.Now);
        PassWithChangeAfterRefill(game, game.PaintQuiet);
        Assert.True(game.Host.RunUntil(() => shuffleStarts.Count > 0, 600), "no shuffle started");
        // Between collecting the pieces and dealing them, every piece turns red: no draw can avoid a run.
        game.Host.Seconds(0.75);
        game.Paint("RRRRR", "RRRRR", "RRRRR", "RRRRR", "RRRRR");
        var passes = 0;
        board.PassStarted += () => passes++;

        Assert.True(game.Host.RunUntil(() => board.currentState == GameState.move, 20_000), "the board never came back");
        Assert.True(passes > 0, "the dealt runs did not burst");
        Assert.False(board.CheckForMatches());
        game.SettleFully();
        AssertSoundGrid(game);
    }

    // ---- the check after a refill ----

    [Fact]
    public void A_run_the_refill_makes_is_destroyed_by_the_next_pass_at_that_pass_multiplier()
    {
        using var game = Quiet(MakeLevel(5, 5));
        game.Board.refillDelay = 0.5f; // the waits below are counted at the board's own initial delay
        var board = game.Board;
        var run = new List<SceneObject>();
        PassWithChangeAfterRefill(game, () =>
        {
            // The refilled top-left piece and its two neighbours to the right form a run.
            game.Paint("OOO..", ".....", ".....", ".....", ".....");
            run.AddRange([board.allDots[0, 4]!, board.allDots[1, 4]!, board.allDots[2, 4]!]);
        });
        var before = game.Score.score;

        game.RunUntilPass();
        Assert.Equal(2, board.StreakValue);
        Assert.All(run, p => Assert.True(p.IsDestroyRequested, "the run was left standing"));
        Assert.Equal(before + 3 * 2 * 20, game.Score.score);

        game.SettleFully();
        Assert.False(board.CheckForMatches());
        AssertSoundGrid(game);
    }

    [Fact]
    public void A_refilled_run_holding_a_row_bomb_breaks_the_concrete_of_its_row_and_the_freed_cell_is_filled()
    {
        using var game = Quiet(MakeLevel(5, 5, layout: [Cell(4, 4, TileKind.Concrete)]));
        game.Board.refillDelay = 0.5f; // the waits below are counted at the board's own initial delay
        var board = game.Board;
        var concrete = board.concreteTiles[4, 4]!;
        concrete.hitPoints = 1;
        PassWithChangeAfterRefill(game, () =>
        {
            game.Paint("OOO.#", ".....", ".....", ".....", ".....");
            game.Piece(1, 4).MakeRowBomb();
        });

        game.SettleFully();
        Assert.False(concrete.Owner.IsPresent());
        Assert.Null(board.concreteTiles[4, 4]);
        AssertSoundGrid(game);
    }

    [Theory]
    [InlineData(TileKind.Concrete)]
    [InlineData(TileKind.Slime)]
    public void A_block_broken_between_the_refill_and_the_check_is_filled_before_the_board_is_handed_back(TileKind kind)
    {
        // Nothing is flagged at the check, but a cell came free after the refill: the board takes one
        // more collapse and refill rather than handing back a hole.
        using var game = Quiet(MakeLevel(5, 5, layout: [Cell(2, 2, kind)]));
        game.Board.refillDelay = 0.5f; // the waits below are counted at the board's own initial delay
        var board = game.Board;
        var grid = kind == TileKind.Concrete ? board.concreteTiles : board.slimeTiles;
        grid[2, 2]!.hitPoints = 1;
        PassWithChangeAfterRefill(game, () =>
        {
            if (kind == TileKind.Concrete) board.BombColumn(2);
            else board.DamageSlime(2, 3);
        });
        Assert.Null(grid[2, 2]);

        game.SettleFully();
        AssertSoundGrid(game);
    }

    [Fact]
    public void A_swap_undone_after_its_searches_set_off_a_standing_run_hands_back_no_hole_and_no_flagged_piece()
    {
        // A run left standing (as a deal with few colours can leave one), holding a row bomb, in the
        // row of a concrete block. The searches of a swap that matches nothing find it and break the block.
        using var game = Quiet(MakeLevel(5, 5, layout: [Cell(4, 4, TileKind.Concrete)], counter: 10));
        var board = game.Board;
        board.concreteTiles[4, 4]!.hitPoints = 1;
        game.Paint("OOO.#", ".....", ".....", ".....", ".....");
        game.Piece(1, 4).MakeRowBomb();
        var run = new[] { board.allDots[0, 4]!, board.allDots[1, 4]!, board.allDots[2, 4]! };

        game.Swipe(1, 1, 1, 0);
        game.Host.Seconds(0.5);
        Assert.Null(board.concreteTiles[4, 4]);

        game.SettleFully();
        Assert.Equal("10", game.CounterText());
        Assert.All(run, p => Assert.True(p.IsDestroyRequested || !p.IsPresent()));
        AssertSoundGrid(game);
    }

    [Fact]
    public void A_swap_waiting_for_its_check_stays_in_flight_when_a_win_overwrites_its_wait()
    {
        using var game = Quiet(MakeLevel(5, 5, "RBGYP"));
        var board = game.Board;
        game.Paint(".....", ".....", ".....", "OO.O.", "..O..");
        game.Swipe(2, 0, 0, 1);
        Assert.True(board.SwapInFlight);
        game.Engine.FindSingle<EndGameManager>()!.WinGame();
        Assert.NotEqual(GameState.move, board.currentState);
        Assert.True(board.SwapInFlight);

        game.RunUntilPass();
        Assert.False(board.SwapInFlight);
    }

    [Fact]
    public void The_board_is_settled_only_at_rest_in_move()
    {
        using var game = Quiet(MakeLevel(5, 5));
        var board = game.Board;
        Assert.True(board.IsSettled);

        game.Paint(".....", ".....", ".....", "OO.O.", "..O..");
        game.Swipe(2, 0, 0, 1);
        Assert.False(board.IsSettled);
        var sawSettledWhileBusy = false;
        Assert.True(game.Host.RunUntil(() =>
        {
            if (board.IsSettled && (board.currentState != GameState.move || !game.AllAtRest())) sawSettledWhileBusy = true;
            return board.IsSettled;
        }, 2_000));
        Assert.False(sawSettledWhileBusy);
        AssertSoundGrid(game);
    }
}
