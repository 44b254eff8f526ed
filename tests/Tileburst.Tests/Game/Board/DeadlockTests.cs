/*
 * Checks when a board counts as dead-locked, that the hint search agrees with that answer, and
 * that a shuffle deals the same pieces out anew. The large comparison recolours boards by writing
 * piece tags and sets the quick answers beside slow trial swaps, which relies on each trial
 * leaving the board as it found it. Two smaller cases paint a board by hand to fix the rules for
 * colour bombs, locks and standing runs. The last one runs the shuffle routine on the host's clock
 * and compares the grid before and after.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using GameBoard = Tileburst.Game.Board;

namespace Tileburst.Tests.Game.Board;

public class DeadlockTests
{
    /// <summary>Every piece of an accepted swap that makes a run, found by literal trial swaps over the whole board.</summary>
    private static List<SceneObject> MovesByTrialSwaps(GameBoard board)
    {
        // The caller compares lists element by element, so the scan order (column by column,
        // upwards, right before up) is part of the expected answer. A piece with a good move both
        // ways is listed twice.
        var moves = new List<SceneObject>();
        for (var c = 0; c < board.width; c++)
        {
            for (var r = 0; r < board.height; r++)
            {
                // Accepted is asked first, so a swap the board refuses is never tried. The cell is
                // read again after the trial, which gives the moving piece only if the trial has
                // put both pieces back.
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
        // The fixed seed repeats the same draws on each run, so a failing board can be reproduced
        // and the totals at the end stay steady.
        var random = new System.Random(7);
        string[] palette = ["Red", "Blue", "Green", "Yellow"];
        int deadlocked = 0, live = 0, liveOnlyThroughLocks = 0;
        for (var level = 0; level < 12; level++)
        {
            // The upper bound is exclusive: sides run from 3 to 10.
            var width = random.Next(3, 11);
            var height = random.Next(3, 11);
            var layout = new List<TileType>();
            // One draw for every five cells, rounded down: a 3 by 3 board gets one, a 10 by 10
            // board twenty. Two draws may land on the same cell.
            for (var i = 0; i < width * height / 5; i++)
            {
                // Locks take two of the five values, 3 and 4, which feeds the count of boards that
                // only their locks keep dead.
                var kind = random.Next(5) switch { 0 => TileKind.Blank, 1 => TileKind.Concrete, 2 => TileKind.Slime, _ => TileKind.Lock };
                layout.Add(Cell(random.Next(width), random.Next(height), kind));
            }
            using var game = Start(seed: level, levels: MakeLevel(width, height, "RBGY", layout: layout.ToArray()));
            var board = game.Board;
            var hints = game.Engine.FindSingle<HintManager>()!;
            // Cells without a piece drop out here. One list serves all trials of a level because
            // no frame runs between them: pieces are retagged, not replaced.
            var pieces = board.allDots.Cast<SceneObject?>().OfType<SceneObject>().ToList();
            for (var trial = 0; trial < 150; trial++)
            {
                // Half the boards start from a colouring with no move and get a few random changes, so
                // that boards just either side of dead-locked come up as often as boards full of moves.
                var colours = random.Next(2, 5);
                foreach (var piece in pieces)
                {
                    var dot = piece.GetComponent<Dot>()!;
                    // Odd trials use the pattern without a move: row 0 reads Red, Blue, Green,
                    // Yellow and row 1 Green, Yellow, Red, Blue. Equal colours are then two apart
                    // in a column and four apart in a row, and no neighbour can fill the gap.
                    piece.Tag = trial % 2 == 0 ? palette[random.Next(colours)] : palette[(dot.column + 2 * dot.row) % 4];
                }
                // Even trials are random already and get no changes; odd ones get 0 to 3, possibly
                // on the same piece.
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
                // Counts dead boards that would have a move if locks were ignored, which shows
                // that the lock rule itself decided the answer.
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
                // Only the presence of both pieces is asked, not SwapAccepted, so a swap with a
                // locked piece is tried as well.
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
        // The bomb lines up with nothing, and the test looks for runs, so the answer stays the
        // same.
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
        // Without the lock, Red from (3, 0) would complete columns 0 to 2 of row 0.
        Assert.True(game.Board.IsDeadLocked());
        game.PaintQuiet();
        game.Paint(".....", ".....", ".....", ".....", "PPP..");
        Assert.False(game.Board.IsDeadLocked());
    }

    [Fact]
    public void A_shuffle_deals_every_piece_to_an_eligible_cell_and_leaves_holes_blocks_and_tiles_in_place()
    {
        var layout = new[]
        {
            Cell(0, 0, TileKind.Blank), Cell(2, 2, TileKind.Concrete), Cell(4, 4, TileKind.Slime),
            Cell(1, 3, TileKind.Lock), Cell(3, 1, TileKind.Breakable),
        };
        using var game = Start(levels: MakeLevel(5, 5, layout: layout));
        game.StartPlay();
        var board = game.Board;
        var empty = new HashSet<(int, int)> { (0, 0), (2, 2), (4, 4) };
        // Remembers where each piece stood, keyed by the piece itself, so that it can be found
        // again after the deal.
        var cells = board.allDots.Cast<SceneObject?>().Where(p => p.IsPresent())
            .ToDictionary(p => p!, p => (p!.GetComponent<Dot>()!.column, p.GetComponent<Dot>()!.row));
        var lockTile = board.lockTiles[1, 3];
        var breakable = board.breakableTiles[3, 1];

        // The routine needs time to run; the second and the extra frames let the pieces reach
        // their cells before positions are compared exactly.
        board.StartRoutine(board.ShuffleBoard());
        game.Host.Seconds(1);
        game.Host.Frames(10);

        var dealt = new HashSet<SceneObject>();
        for (var c = 0; c < 5; c++)
        {
            for (var r = 0; r < 5; r++)
            {
                var piece = board.allDots[c, r];
                Assert.Equal(!empty.Contains((c, r)), piece.IsPresent());
                if (!piece.IsPresent()) continue;
                var dot = piece.GetComponent<Dot>()!;
                Assert.Equal((c, r), (dot.column, dot.row));
                Assert.Equal(new Vector3(c, r, 0), piece.Position);
                // Add returns false for a piece already seen, so one piece standing in two cells
                // fails here.
                Assert.True(dealt.Add(piece));
            }
        }
        // Equal sets mean that no piece was lost and none was made.
        Assert.Equal(cells.Keys.ToHashSet(), dealt);
        // At least one piece must have changed cells, or a shuffle that does nothing would pass.
        Assert.Contains(cells, kv => kv.Value != (kv.Key.GetComponent<Dot>()!.column, kv.Key.GetComponent<Dot>()!.row));
        Assert.Same(lockTile, board.lockTiles[1, 3]);
        Assert.Same(breakable, board.breakableTiles[3, 1]);
        Assert.True(board.concreteTiles[2, 2].IsPresent() && board.slimeTiles[4, 4].IsPresent());
    }
}
