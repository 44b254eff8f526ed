using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using GameBoard = Tileburst.Game.Board;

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
}

public class DeadlockTests
{
    /// <summary>Every piece of an accepted swap that makes a run, found by literal trial swaps over the whole board.</summary>
    private static List<SceneObject> MovesByTrialSwaps(GameBoard board)
    {
        var moves = new List<SceneObject>();
        for (var c = 0; c < board.width; c++)
        {
            for (var r = 0; r < board.height; r++)
            {
                if (c < board.width - 1 && Accepted(board, c, r, c + 1, r) && board.SwitchAndCheck(c, r, System.Numerics.Vector2.UnitX)) moves.Add(board.allDots[c, r]!);
                if (r < board.height - 1 && Accepted(board, c, r, c, r + 1) && board.SwitchAndCheck(c, r, System.Numerics.Vector2.UnitY)) moves.Add(board.allDots[c, r]!);
            }
        }
        return moves;
    }

    private static bool Accepted(GameBoard board, int ac, int ar, int bc, int br) => board.SwapAccepted(ac, ar, bc, br);

    [Fact]
    public void The_quick_dead_lock_test_and_the_hint_search_agree_with_trial_swaps_on_many_random_boards()
    {
        var random = new System.Random(7);
        string[] palette = ["Red", "Blue", "Green", "Yellow"];
        int deadlocked = 0, live = 0, liveOnlyThroughLocks = 0;
        for (var level = 0; level < 12; level++)
        {
            var width = random.Next(3, 11);
            var height = random.Next(3, 11);
            var layout = new List<TileType>();
            for (var i = 0; i < width * height / 5; i++)
            {
                var kind = random.Next(5) switch { 0 => TileKind.Blank, 1 => TileKind.Concrete, 2 => TileKind.Slime, _ => TileKind.Lock };
                layout.Add(Cell(random.Next(width), random.Next(height), kind));
            }
            using var game = Start(seed: level, levels: MakeLevel(width, height, "RBGY", layout: layout.ToArray()));
            var board = game.Board;
            var hints = game.Engine.FindSingle<HintManager>()!;
            var pieces = board.allDots.Cast<SceneObject?>().OfType<SceneObject>().ToList();
            for (var trial = 0; trial < 150; trial++)
            {
                // Half the boards start from a colouring with no move and get a few random changes, so
                // that boards just either side of dead-locked come up as often as boards full of moves.
                var colours = random.Next(2, 5);
                foreach (var piece in pieces)
                {
                    var dot = piece.GetComponent<Dot>()!;
                    piece.Tag = trial % 2 == 0 ? palette[random.Next(colours)] : palette[(dot.column + 2 * dot.row) % 4];
                }
                for (var k = trial % 2 == 0 ? 0 : random.Next(4); k > 0; k--)
                {
                    pieces[random.Next(pieces.Count)].Tag = palette[random.Next(4)];
                }
                // Colour bombs match nothing; row and column bombs keep their colour.
                if (random.Next(3) == 0) pieces[random.Next(pieces.Count)].Tag = "Color";

                var expected = board.IsDeadLockedByTrialSwaps();
                Assert.Equal(expected, board.IsDeadLocked());
                Assert.Equal(MovesByTrialSwaps(board), hints.FindAllMatches());
                if (expected) deadlocked++;
                else live++;
                if (expected && HasMoveIgnoringLocks(board)) liveOnlyThroughLocks++;
            }
        }
        // Both answers, and boards whose only moves need a locked piece, were compared often.
        Assert.True(deadlocked >= 200, $"{deadlocked} dead-locked boards");
        Assert.True(live >= 200, $"{live} live boards");
        Assert.True(liveOnlyThroughLocks >= 20, $"{liveOnlyThroughLocks} boards with moves only through locks");
    }

    private static bool HasMoveIgnoringLocks(GameBoard board)
    {
        for (var c = 0; c < board.width; c++)
        {
            for (var r = 0; r < board.height; r++)
            {
                if (!board.allDots[c, r].IsPresent()) continue;
                if (c < board.width - 1 && board.allDots[c + 1, r].IsPresent() && board.SwitchAndCheck(c, r, System.Numerics.Vector2.UnitX)) return true;
                if (r < board.height - 1 && board.allDots[c, r + 1].IsPresent() && board.SwitchAndCheck(c, r, System.Numerics.Vector2.UnitY)) return true;
            }
        }
        return false;
    }

    [Fact]
    public void A_board_whose_only_move_is_with_a_colour_bomb_counts_as_dead_locked()
    {
        using var game = Quiet(MakeLevel(5, 5));
        Assert.True(game.Board.IsDeadLocked());
        game.Piece(2, 2).MakeColorBomb();
        Assert.True(game.Board.IsDeadLocked());
        game.Paint(".....", ".....", ".....", ".....", "RR.R.");
        Assert.False(game.Board.IsDeadLocked());
    }

    [Fact]
    public void A_board_already_holding_a_run_is_not_dead_locked_and_a_move_the_lock_refuses_does_not_count()
    {
        using var game = Quiet(MakeLevel(5, 5, layout: [Cell(2, 0, TileKind.Lock)]));
        // Red at (3, 0) moved left or (2, 1) moved down would need the locked piece at (2, 0).
        game.Paint(".....", ".....", ".....", "..R..", "RR.R.");
        Assert.True(game.Board.IsDeadLocked());
        game.PaintQuiet();
        game.Paint(".....", ".....", ".....", ".....", "PPP..");
        Assert.False(game.Board.IsDeadLocked());
    }
}
