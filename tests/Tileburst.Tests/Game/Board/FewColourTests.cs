/*
 * Plays boards of one or two colours to check that cascades stop at the pass bound, that a game
 * with a move limit ends, and what becomes of runs the bound leaves standing. The cases swipe any
 * available move through the game harness and count passes and settling through the board's
 * events, so the handlers must be attached before the swipe they measure. The helpers at the end
 * read piece tags straight from the grid and need a piece in every cell.
 */
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using GameBoard = Tileburst.Game.Board;

namespace Tileburst.Tests.Game.Board;

/// <summary>Boards of one or two colours, where collapses and refills line runs up again and again.</summary>
public class FewColourTests
{
    // With one colour every refill lines three up; with two most collapses do.
    [Theory]
    [InlineData("P", 5, 1)]
    [InlineData("RB", 9, 1)]
    [InlineData("RB", 9, 2)]
    [InlineData("RB", 16, 1)]
    [InlineData("RB", 16, 2)]
    [InlineData("RB", 16, 3)]
    public void A_cascade_ends_after_a_bounded_number_of_passes(string colors, int size, int seed)
    {
        using var game = Start(seed, levels: MakeLevel(size, size, colors));
        game.StartPlay();
        // Counting starts before the swipe, so the first pass is included; passes() reads the
        // count so far.
        var passes = game.CountPasses();
        var settled = 0;
        game.Board.CascadeSettled += () => settled++;

        Assert.True(game.SwipeAnyMove());
        // Allows 1.25 s for each pass and 2 s on top, turned into frames at 60 a second. A limit
        // of 20 passes would give 27 s, or 1620 frames.
        var bound = GameBoard.MaxPassesPerCascade * 1.25 + 2;
        Assert.True(game.Host.RunUntil(() => settled > 0, (int)(60 * bound)), $"still cascading after {passes()} passes");
        Assert.InRange(passes(), 1, GameBoard.MaxPassesPerCascade);
        game.Settle();
        Assert.Equal(GameState.move, game.Board.currentState);
    }

    [Theory]
    [InlineData("P", 9)]
    [InlineData("RB", 9)]
    [InlineData("RB", 16)]
    public void A_game_of_few_colours_on_a_move_limit_ends(string colors, int size)
    {
        using var game = Start(levels: MakeLevel(size, size, colors, counter: 3));
        game.StartPlay();
        // The level allows three moves, so the limit of ten swipes below only stops a game that
        // fails to end.
        for (var swipes = 0; !game.LossPanel().Shown && !game.WinPanel().Shown; swipes++)
        {
            Assert.True(swipes < 10, $"still playing after {swipes} swipes");
            Assert.True(game.SwipeAnyMove());
            var bound = GameBoard.MaxPassesPerCascade * 1.25 + 2;
            // Waits for either the end of the game or a board that is playable with all pieces at
            // rest, since swiping earlier would meet a cascade still running.
            Assert.True(game.Host.RunUntil(() => game.LossPanel().Shown || (game.Board.currentState == GameState.move && game.AllAtRest()), (int)(60 * bound)),
                $"the cascade did not end, state {game.Board.currentState}");
        }
        // The loop also stops on a win, so the loss has to be checked separately.
        Assert.True(game.LossPanel().Shown);
        // Three cascades of bounded length keep the score far from overflowing.
        Assert.InRange(game.Score.score, 1, 10_000_000);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Runs_the_pass_bound_cut_short_stand_unflagged_burst_with_the_next_match_and_a_swap_that_lines_nothing_up_scores_nothing(int seed)
    {
        using var game = Start(seed, levels: MakeLevel(8, 8, "RB", counter: 50));
        game.StartPlay();
        var board = game.Board;
        var inCascade = 0;
        var lastCascade = 0;
        board.PassStarted += () => inCascade++;
        // The right side is evaluated first: the finished cascade's count is kept and the running
        // count starts again at 0 for the next move.
        board.CascadeSettled += () => (lastCascade, inCascade) = (inCascade, 0);
        for (var move = 0; lastCascade < GameBoard.MaxPassesPerCascade; move++)
        {
            Assert.True(move < 20, "no cascade reached the pass bound");
            Assert.True(game.SwipeAnyMove());
            game.SettleFully();
        }

        // A flag left on a piece of a cut-short run would let a later pass destroy it without a
        // match.
        Assert.All(board.allDots.Cast<SceneObject?>(), p => Assert.False(p!.GetComponent<Dot>()!.isMatched));
        var standing = PiecesInRuns(board);
        Assert.NotEmpty(standing);

        // Two neighbours of one colour, neither in a run: the swap changes nothing and swings back.
        var (c, r, dx, dy) = SameColourPairOutsideRuns(board, standing);
        // Score and move counter are taken before the swap, so both the refused swap and the match
        // after it are measured from the same values.
        var score = game.Score.score;
        var counter = game.EndGame().currentCounterValue;
        var passes = game.CountPasses();
        game.Swipe(c, r, dx, dy);
        game.SettleFully();
        // Equal tags leave the colours of the grid as they were, so the standing runs must not be
        // taken for a match made by this swap.
        Assert.Equal(0, passes());
        Assert.Equal(score, game.Score.score);
        Assert.Equal(counter, game.EndGame().currentCounterValue);
        Assert.All(standing, p => Assert.True(p.IsPresent()));
        Assert.All(board.allDots.Cast<SceneObject?>(), p => Assert.False(p!.GetComponent<Dot>()!.isMatched));

        // The next match sets them off in its own first pass, at that pass's multiplier.
        var destroyed = new List<SceneObject>();
        // Attached only now, so the list holds just the pieces destroyed from the next match on.
        board.PieceDestroyed += d => destroyed.Add(d.Owner);
        var (mc, mr, mdx, mdy) = MatchAwayFromRuns(board, standing);
        game.Swipe(mc, mr, mdx, mdy);
        game.RunUntilPass();
        // The first argument is the larger set: every standing piece must be among the destroyed,
        // along with those of the new match.
        Assert.Subset(destroyed.ToHashSet(), standing);
        // Each piece is worth 20 in a first pass, standing runs included: 7 destroyed pieces add
        // 140.
        Assert.Equal(score + 20 * destroyed.Count, game.Score.score);
        Assert.Equal(counter - 1, game.EndGame().currentCounterValue);
    }

    private static HashSet<SceneObject> PiecesInRuns(GameBoard board)
    {
        var found = new HashSet<SceneObject>();
        // Only the upper edges are checked, because callers step right or up from a cell on the
        // board.
        bool Same(int c, int r, string tag) => c < board.width && r < board.height && board.allDots[c, r]!.Tag == tag;
        for (var c = 0; c < board.width; c++)
        {
            for (var r = 0; r < board.height; r++)
            {
                var tag = board.allDots[c, r]!.Tag;
                // Each cell is tried as the left or lower end of three. Longer runs come from
                // overlapping threes: a run over columns 0 to 3 is found from 0 and again from 1,
                // and the set drops the repeats.
                if (Same(c + 1, r, tag) && Same(c + 2, r, tag)) found.UnionWith([board.allDots[c, r]!, board.allDots[c + 1, r]!, board.allDots[c + 2, r]!]);
                if (Same(c, r + 1, tag) && Same(c, r + 2, tag)) found.UnionWith([board.allDots[c, r]!, board.allDots[c, r + 1]!, board.allDots[c, r + 2]!]);
            }
        }
        return found;
    }

    /// <summary>A swap that lines a new run up through one of its cells, neither of them in a standing run.</summary>
    private static (int, int, int, int) MatchAwayFromRuns(GameBoard board, HashSet<SceneObject> inRuns)
    {
        for (var c = 0; c < board.width; c++)
        {
            for (var r = 0; r < board.height; r++)
            {
                foreach (var (dx, dy) in new[] { (1, 0), (0, 1) })
                {
                    if (c + dx >= board.width || r + dy >= board.height) continue;
                    var a = board.allDots[c, r]!;
                    var b = board.allDots[c + dx, r + dy]!;
                    // Equal tags are skipped because swapping them changes no colour.
                    if (inRuns.Contains(a) || inRuns.Contains(b) || a.Tag == b.Tag) continue;
                    var direction = new System.Numerics.Vector2(dx, dy);
                    board.SwitchPieces(c, r, direction);
                    var after = PiecesInRuns(board);
                    // The same call again puts both pieces back before the result is used, so the
                    // board is unchanged when the caller swipes.
                    board.SwitchPieces(c, r, direction);
                    // The sets hold pieces, not cells, so a and b are still recognised after
                    // moving.
                    if (after.Contains(a) || after.Contains(b)) return (c, r, dx, dy);
                }
            }
        }
        throw new InvalidOperationException("no match away from the standing runs");
    }

    private static (int, int, int, int) SameColourPairOutsideRuns(GameBoard board, HashSet<SceneObject> inRuns)
    {
        for (var c = 0; c < board.width; c++)
        {
            for (var r = 0; r < board.height; r++)
            {
                var a = board.allDots[c, r]!;
                if (inRuns.Contains(a)) continue;
                // Neither piece may stand in a run, or the swap would touch a run that is already
                // lined up.
                if (c + 1 < board.width && board.allDots[c + 1, r] is { } right && right.Tag == a.Tag && !inRuns.Contains(right)) return (c, r, 1, 0);
                if (r + 1 < board.height && board.allDots[c, r + 1] is { } up && up.Tag == a.Tag && !inRuns.Contains(up)) return (c, r, 0, 1);
            }
        }
        throw new InvalidOperationException("no two neighbours of one colour stand outside the runs");
    }
}
