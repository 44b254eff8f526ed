using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Game.Board;

public class CascadeTests
{
    [Fact]
    public void Each_pass_of_a_cascade_scores_twenty_times_its_number_per_piece()
    {
        using var game = Quiet(MakeLevel(5, 8, "RBGY"));
        // Pass 1: the swipe lines up column 0; its collapse lines up Yellow in row 0, and that
        // collapse lines up Green in row 0 beside the columns that did not fall.
        game.Paint(
            ".....",
            ".....",
            ".....",
            ".....",
            "Y....",
            ".O...",
            "O.G..",
            "OYYGG");
        var scores = new List<int>();
        game.Board.CascadeSettled += () => scores.Add(-1);
        var last = 0;
        game.Swipe(1, 2, -1, 0);
        for (var frame = 0; frame < 2000 && !scores.Contains(-1); frame++)
        {
            game.Host.Frame();
            if (game.Score.score != last)
            {
                scores.Add(game.Score.score - last);
                last = game.Score.score;
            }
        }
        // Each pass adds all of its pieces within one frame.
        Assert.Equal(60, scores[0]);
        Assert.Equal(120, scores[1]);
        Assert.True(scores[2] >= 180 && scores[2] % 60 == 0, $"third pass added {scores[2]}");
        game.Settle();
        Assert.Equal(1, game.Board.StreakValue);
        Assert.Null(game.Board.currentDot);
    }

    [Fact]
    public void A_cascade_destroys_collapses_and_refills_on_its_timings_then_returns_to_move()
    {
        using var game = Quiet(MakeLevel(5, 5, "RBGYP"));
        game.Paint(".....", ".....", ".....", "OO.O.", "..O..");
        var run = new[] { game.Piece(0, 1), game.Piece(1, 1), game.Piece(3, 1) };
        game.Swipe(2, 0, 0, 1);
        game.Host.Frames(29);
        Assert.All(run, d => Assert.False(d.Owner.IsDestroyRequested));
        game.Host.Frame(); // 0.5 s after the release: the check, the destroy step
        Assert.All(run, d => Assert.True(d.Owner.IsDestroyRequested && d.Owner.IsPresent()));
        Assert.False(game.Board.allDots[0, 1].IsPresent() && game.Board.allDots[0, 1]!.GetComponent<Dot>()!.isMatched);
        game.Host.Frames(30); // destroyed pieces vanish 0.5 s later
        Assert.All(run, d => Assert.False(d.Owner.IsPresent()));
        game.Host.Frames(15); // 0.25 s + 0.5 s after the collapse the empty cells are refilled
        Assert.All(Enumerable.Range(0, 5), c => Assert.True(game.Board.allDots[c, 4].IsPresent()));
        game.Settle();
        Assert.Equal(GameState.move, game.Board.currentState);
    }

    [Fact]
    public void Pieces_fall_past_blank_cells_and_concrete_into_the_lowest_empty_cell()
    {
        var layout = new[] { Cell(1, 0, TileKind.Blank), Cell(1, 2, TileKind.Concrete) };
        using var game = Start(levels: MakeLevel(3, 5, "RBGYP", layout: layout));
        game.StartPlay();
        var third = game.Board.allDots[1, 3]!;
        var top = game.Board.allDots[1, 4]!;
        game.PaintQuiet();
        game.Piece(1, 1).isMatched = true;
        game.Board.currentState = GameState.wait;
        game.Board.DestroyMatches();
        // Collapse and refill are in after 1 s; the quiet board is dead-locked, so a shuffle comes later.
        game.Host.Seconds(1);
        Assert.Same(third, game.Board.allDots[1, 1]);
        Assert.Same(top, game.Board.allDots[1, 3]);
        Assert.True(game.Board.allDots[1, 4].IsPresent());
        Assert.False(game.Board.allDots[1, 0].IsPresent());
        Assert.False(game.Board.allDots[1, 2].IsPresent());
        Assert.Equal(new System.Numerics.Vector3(1, 1, 0), third.Position);
    }

    [Fact]
    public void A_run_made_by_the_refill_is_destroyed_by_the_next_pass_of_the_same_cascade_at_its_multiplier()
    {
        // Every refilled piece is purple, so refilling the top of column 0 always makes a run there.
        using var game = Quiet(MakeLevel(4, 5, "P"));
        game.Board.refillDelay = 0.5f; // the waits below are counted at the board's own initial delay
        game.Paint("....", "....", ".O..", "O...", "O...");
        game.Swipe(1, 2, -1, 0);
        game.RunUntilPass();
        game.Host.Seconds(1);
        Assert.Equal(60, game.Score.score);
        var refilled = new[] { game.Piece(0, 2), game.Piece(0, 3), game.Piece(0, 4) };
        Assert.All(refilled, d => Assert.True(d.Owner.IsPresent() && d.Color == "Purple"));

        // The check 0.5 s after the refill sees the purple run and the second pass destroys it at 2 x 20.
        game.RunUntilPass();
        Assert.Equal(2, game.Board.StreakValue);
        Assert.Equal(60 + 3 * 40, game.Score.score);
        Assert.All(refilled, d => Assert.True(d.Owner.IsDestroyRequested));
    }

    [Fact]
    public void A_dead_locked_board_that_no_deal_can_mend_is_shuffled_once_keeping_its_pieces_and_the_game_is_lost()
    {
        // Three cells in one line: a swap of two of them never lines three up, whatever the colours.
        using var game = Start(levels: MakeLevel(3, 1, "RBG"));
        game.StartPlay();
        var pieces = game.Board.allDots.Cast<SceneObject?>().ToHashSet();
        var shuffles = 0;
        game.Board.ShuffleStarted += () => shuffles++;
        game.Board.StartRoutine(game.Board.ShuffleBoard());
        game.Host.Seconds(3.05);
        Assert.Equal(0, shuffles);
        Assert.Equal(GameState.lose, game.Board.currentState);
        Assert.Equal(pieces, game.Board.allDots.Cast<SceneObject?>().ToHashSet());
        game.Host.Frames(10);
        foreach (var p in pieces)
        {
            var d = p!.GetComponent<Dot>()!;
            Assert.Same(p, game.Board.allDots[d.column, d.row]);
            Assert.Equal(new System.Numerics.Vector3(d.column, d.row, 0), p.Position);
        }
    }

    [Fact]
    public void A_shuffle_that_leaves_the_board_dead_locked_is_followed_a_second_later_by_another_until_a_move_exists()
    {
        // Nine pieces of three colours on 3 x 3: many deals leave no move, some leave one.
        var repeats = 0;
        for (var seed = 1; seed <= 12; seed++)
        {
            using var game = Start(seed: seed, levels: MakeLevel(3, 3, "RBG"));
            game.StartPlay();
            var pieces = game.Board.allDots.Cast<SceneObject?>().ToHashSet();
            var started = new List<double>();
            game.Board.ShuffleStarted += () => started.Add(game.Engine.Time.Now);
            var first = game.Engine.Time.Now;
            game.Board.StartRoutine(game.Board.ShuffleBoard());
            Assert.True(game.Host.RunUntil(() => game.Engine.Time.Now > (started.Count == 0 ? first : started[^1]) + 1.1, 60 * 60));
            Assert.False(game.Board.IsDeadLocked());
            Assert.Equal(pieces, game.Board.allDots.Cast<SceneObject?>().ToHashSet());
            for (var i = 1; i < started.Count; i++) Assert.Equal(1.0, started[i] - started[i - 1], 1e-6);
            repeats += started.Count;
        }
        Assert.True(repeats > 0, "no deal was dead-locked");
    }

    [Fact]
    public void A_matched_piece_on_a_breakable_tile_with_one_hit_point_takes_the_tile_out_of_the_grid()
    {
        using var game = Start(levels: MakeLevel(5, 5, layout: [Cell(2, 2, TileKind.Breakable)]));
        game.StartPlay();
        var tile = game.Board.breakableTiles[2, 2]!;
        tile.hitPoints = 1;

        game.Piece(2, 2).isMatched = true;
        game.Board.currentState = GameState.wait;
        game.Board.DestroyMatches();
        Assert.Equal(0, tile.hitPoints);
        Assert.Null(game.Board.breakableTiles[2, 2]);

        game.Settle();
        Assert.False(tile.Owner.IsPresent());
        Assert.True(game.Board.allDots[2, 2].IsPresent());
    }

    [Theory]
    [InlineData(TileKind.Concrete)]
    [InlineData(TileKind.Slime)]
    public void A_cell_freed_by_a_broken_block_is_filled_by_the_collapse_or_the_refill_of_the_same_pass(TileKind kind)
    {
        // Blocks of 1 hit point at (2, 2), under a piece, and at (2, 4), on the top row.
        using var game = Start(levels: MakeLevel(5, 5, "RBGYP", layout: [Cell(2, 2, kind), Cell(2, 4, kind)]));
        game.StartPlay();
        var board = game.Board;
        var grid = kind == TileKind.Concrete ? board.concreteTiles : board.slimeTiles;
        grid[2, 2]!.hitPoints = 1;
        grid[2, 4]!.hitPoints = 1;
        var above = board.allDots[2, 3]!;

        game.Piece(1, 2).isMatched = true;
        game.Piece(1, 4).isMatched = true;
        board.currentState = GameState.wait;
        board.DestroyMatches();
        Assert.Null(grid[2, 2]);
        Assert.Null(grid[2, 4]);
        Assert.Equal(2, above.GetComponent<Dot>()!.row);

        game.Host.Seconds(0.75);
        Assert.Same(above, board.allDots[2, 2]);
        Assert.True(board.allDots[2, 4].IsPresent());
        Assert.Equal(1, board.StreakValue);
        game.Settle();
        Assert.True(board.allDots[2, 2].IsPresent() && board.allDots[2, 4].IsPresent());
    }

    [Fact]
    public void A_cascade_that_settles_dead_locked_keeps_the_board_out_of_move_while_the_shuffle_deals_and_a_board_no_deal_can_mend_is_lost()
    {
        // Three different colours on three cells: no swap can ever line them up, so every deal is dead-locked.
        using var game = Start(levels: MakeLevel(3, 1, "RBG"));
        game.StartPlay();
        game.Paint("RBG");
        var board = game.Board;
        var shuffles = 0;
        board.ShuffleStarted += () => shuffles++;

        game.Piece(0, 0).isMatched = true;
        board.currentState = GameState.wait;
        board.DestroyMatches();
        Assert.True(game.Host.RunUntil(() => shuffles == 1, 600), "no shuffle started");
        // A swipe would move pieces under the deal: the board never returns to move before the game ends.
        var handedBack = false;
        Assert.True(game.Host.RunUntil(() =>
        {
            handedBack |= board.currentState == GameState.move;
            return board.currentState == GameState.lose;
        }, 60 * 5), $"state {board.currentState}");
        Assert.False(handedBack);
        game.Host.Seconds(1);
        Assert.Equal(GameState.lose, board.currentState);
    }
}
