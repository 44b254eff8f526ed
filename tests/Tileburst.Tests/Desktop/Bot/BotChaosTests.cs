/*
 * Tests BoardInvariants by spoiling a sound board in one known way and looking for the matching
 * complaint, and by stepping a real cascade through the same checks. CheckMoment must hold in any
 * frame, whereas CheckNothingLeft is asked of a board handed back to the player. The last test
 * plays ChaosBot twice from one seed on fresh hosts and compares what came out.
 */
using System.Numerics;
using Tileburst.Desktop.Bot;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Desktop.Bot;

/// <summary>The chaos bot's checks and its run: what it calls a fault, what it lets pass, and that a seed replays.</summary>
public sealed class BotChaosTests
{
    /// <summary>
    /// Each row holds a label, the damage to do and a part of the complaint it must cause. The
    /// damage runs on a 4 × 4 board, with cells addressed as column, then row.
    /// </summary>
    public static TheoryData<string, Action<Board>, string> Faults => new()
    {
        { "one piece in two cells", b => b.allDots[1, 1] = b.allDots[0, 0], "a piece stands in two cells" },
        { "a piece dropped from the grid at rest", b => b.allDots[2, 2] = null, "rests on (2, 2) but is in no cell" },
        {
            "a falling piece bound for a cell another piece holds",
            b =>
            {
                // Takes the piece out of (0, 3) and sends it to row 1 as if it were falling,
                // although (0, 1) still has its own piece. Emptying the old cell first keeps the
                // fault to the contested target.
                var piece = b.allDots[0, 3]!;
                b.allDots[0, 3] = null;
                piece.GetComponent<Dot>()!.row = 1;
            },
            "bound for (0, 1), which holds"
        },
        { "a state that is not a state", b => b.currentState = (GameState)9, "not a state of the game" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_check_of_every_moment_names_each_kind_of_fault(string what, Action<Board> spoil, string expected)
    {
        using var game = Quiet(MakeLevel(4, 4));
        // The board must pass before it is spoilt, or the complaint could stem from the setup.
        Assert.Empty(BoardInvariants.CheckMoment(game.Engine, game.Board));

        spoil(game.Board);

        var problems = BoardInvariants.CheckMoment(game.Engine, game.Board);
        Assert.True(problems.Any(p => p.Contains(expected)), $"{what}: {string.Join("; ", problems)}");
    }

    /// <summary>
    /// A null expectation means that the check must find nothing; otherwise one of its problems
    /// must contain the text.
    /// </summary>
    public static TheoryData<string, Action<Board>, string?> HandedBack => new()
    {
        { "a quiet board", _ => { }, null },
        { "a piece still flagged", b => b.allDots[1, 2]!.GetComponent<Dot>()!.isMatched = true, "(1, 2) is still flagged to burst" },
        { "a run of three across", b => Recolour(b, "Red", (1, 0), (2, 0), (3, 0)), "a run of three from (1, 0) to (3, 0)" },
        { "a run of three up", b => Recolour(b, "Yellow", (0, 1), (0, 2), (0, 3)), "a run of three from (0, 1) to (0, 3)" },
    };

    /// <summary>
    /// Changes only the tag, which is what the search for runs has to go by. The named cells must
    /// hold pieces.
    /// </summary>
    private static void Recolour(Board board, string colour, params (int C, int R)[] cells)
    {
        foreach (var (c, r) in cells) board.allDots[c, r]!.Tag = colour;
    }

    [Theory]
    [MemberData(nameof(HandedBack))]
    public void A_board_handed_back_has_nothing_left_to_burst(string what, Action<Board> spoil, string? expected)
    {
        using var game = Quiet(MakeLevel(4, 4));

        spoil(game.Board);

        var problems = BoardInvariants.CheckNothingLeft(game.Board);
        if (expected is null) Assert.Empty(problems);
        else Assert.True(problems.Any(p => p.Contains(expected)), $"{what}: {string.Join("; ", problems)}");
    }

    [Fact]
    public void A_whole_cascade_passes_the_check_of_every_moment_frame_by_frame()
    {
        using var game = Quiet(MakeLevel(5, 6, "RBGYP"));
        // A swap that lines up three reds in the bottom row: pieces burst, fall and refill.
        game.Paint(
            ".....",
            ".....",
            ".....",
            ".....",
            "..R..",
            "RRBGY");
        // Picture rows run from top to bottom, so row 0 is the last string. Moving the red at (2,
        // 1) down swaps it with the blue at (2, 0) and makes the bottom row RRRGY.
        game.Swipe(2, 1, 0, -1);
        var frames = 0;
        var cascaded = false;
        // The board is also in the move state before the swap takes effect, so the loop may end
        // only after a wait state has been seen. The 600 frames bound a board that never settles.
        while (frames++ < 600 && !(cascaded && game.Board.currentState == GameState.move && game.AllAtRest()))
        {
            cascaded |= game.Board.currentState == GameState.wait;
            Assert.Empty(BoardInvariants.CheckMoment(game.Engine, game.Board));
            game.Host.Frame();
        }
        Assert.True(cascaded, "the swap did not start a cascade");
        // The bottom row must have changed, which shows that the three reds really burst.
        Assert.NotEqual("RRBGY", game.Picture()[^1]);
        Assert.Empty(BoardInvariants.Check(game.Engine, game.Board));
    }

    [Fact]
    public void The_same_seed_replays_the_same_chaos()
    {
        var level = MakeLevel(6, 6, "RBGYP",
            layout: [Cell(0, 0, TileKind.Breakable), Cell(3, 2, TileKind.Lock), Cell(5, 5, TileKind.Concrete), Cell(2, 4, TileKind.Blank)],
            counter: 15);
        var first = Run(level, seed: 7);
        var again = Run(level, seed: 7);

        // ChaosSummary is a record, so this compares the counters and the engine time by value.
        Assert.Equal(first.Summary, again.Summary);
        Assert.Equal(first.Games, again.Games);
        // It played: swipes were taken, cascades ran and the board came to rest to be checked in full.
        Assert.True(first.Summary.Moves > 0 && first.Summary.Passes > 0 && first.Summary.RestChecks > 0, first.Summary.ToString());
    }

    /// <summary>
    /// Builds a new host and game for each call, so nothing carries over between runs, and gives
    /// the same seed to both the host and the bot.
    /// </summary>
    private static (ChaosSummary Summary, string[] Games) Run(Level level, int seed)
    {
        using var host = new HeadlessHost(seed);
        TileburstGame.Install(host.Engine, GameContent.FromWorld(new World { levels = [level] }));
        var bot = new ChaosBot(host, 0, seed);
        bot.Play(4000, int.MaxValue, int.MaxValue);
        // Flattens each game to text, goals included, so that two runs compare by content and a
        // mismatch can be read in the failure message.
        var games = bot.Games.Select(g => $"{g.Result} {g.MovesLeft} {g.Score} {g.Moves} {string.Join(",", g.Goals)}").ToArray();
        // The seconds come from the engine's clock, not the wall clock, so they too must repeat
        // exactly.
        return (new ChaosSummary(bot.Frames, bot.Moves, bot.Passes, bot.BombsMade, bot.Shuffles, bot.Violations, bot.RestChecks, host.Engine.Time.Now), games);
    }

    private sealed record ChaosSummary(long Frames, int Moves, int Passes, int BombsMade, int Shuffles, int Violations, int RestChecks, double Seconds);
}
