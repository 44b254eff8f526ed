using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using GameBoard = Tileburst.Game.Board;

namespace Tileburst.Tests.Game.Board;

/// <summary>
/// A player who swipes, right-clicks and pauses at random moments (mid-cascade, in the half-second
/// checks, while a shuffle deals) never leaves a piece in two cells, and whenever the board says it is
/// settled every eligible cell holds exactly one piece that names it.
/// </summary>
public class WorstMomentTests
{
    private static Level LevelFor(string name) => name switch
    {
        // Four colours on a small board: many dead-locks, so many shuffles to swipe into.
        "5 x 5, four colours" => MakeLevel(5, 5, "RBGY"),
        "7 x 7 with concrete and a lock" => MakeLevel(7, 7, "RBGYP", layout:
            [Cell(1, 3, TileKind.Concrete), Cell(5, 3, TileKind.Concrete), Cell(3, 5, TileKind.Concrete), Cell(3, 1, TileKind.Lock)]),
        "6 x 6 with slime" => MakeLevel(6, 6, "RBGYP", layout: [Cell(0, 0, TileKind.Slime), Cell(5, 5, TileKind.Slime)]),
        // A short clock: the game ends under the player's hands, and the board plays on behind the panel.
        "5 x 5 on a 40 s clock" => MakeLevel(5, 5, "RBGY", gameType: GameType.Time, counter: 40),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("5 x 5, four colours", 1)]
    [InlineData("5 x 5, four colours", 2)]
    [InlineData("7 x 7 with concrete and a lock", 3)]
    [InlineData("7 x 7 with concrete and a lock", 4)]
    [InlineData("6 x 6 with slime", 5)]
    [InlineData("5 x 5 on a 40 s clock", 6)]
    public void Input_at_random_moments_never_corrupts_the_board(string name, int seed)
    {
        using var game = Start(seed, levels: LevelFor(name));
        game.StartPlay();
        var board = game.Board;
        var pause = game.Engine.FindSingle<PauseManager>()!;
        var random = new System.Random(seed);
        var settledChecks = 0;
        var swipesTaken = 0;
        var pausedFrames = 0;

        for (var step = 0; step < 3_000; step++)
        {
            var roll = random.Next(100);
            var cell = new Vector2(random.Next(board.width), random.Next(board.height));
            if (pause.paused)
            {
                if (++pausedFrames > 20 || roll < 10) pause.PauseGame();
                game.Host.Frame();
            }
            else if (roll < 30)
            {
                var (dx, dy) = random.Next(4) switch { 0 => (1, 0), 1 => (-1, 0), 2 => (0, 1), _ => (0, -1) };
                var wasMove = board.currentState == GameState.move;
                game.Host.Press(cell);
                game.Host.Release(cell + new Vector2(dx, dy) * 1.2f);
                if (wasMove && board.currentState == GameState.wait) swipesTaken++;
            }
            else if (roll < 32)
            {
                game.Host.Press(cell, 1);
                game.Host.Release(cell, 1);
            }
            else if (roll < 34)
            {
                pausedFrames = 0;
                pause.PauseGame();
                game.Host.Frame();
            }
            else
            {
                game.Host.Frame();
            }

            // A press on an end panel's button leaves the game or starts it again; what the board did until then counts.
            if (!board.Owner.IsPresent()) break;
            AssertNoPieceInTwoCells(board, $"{name}, step {step}");
            if (!board.IsSettled) continue;
            settledChecks++;
            AssertSettledGrid(board, $"{name}, step {step}");
        }

        Assert.True(swipesTaken > 20, $"only {swipesTaken} swipes were taken");
        Assert.True(settledChecks > 100, $"the board was settled at only {settledChecks} steps");
    }

    private static void AssertNoPieceInTwoCells(GameBoard board, string when)
    {
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        foreach (var piece in board.allDots)
        {
            if (piece.IsPresent()) Assert.True(seen.Add(piece!), $"{when}: a piece stands in two cells");
        }
    }

    private static void AssertSettledGrid(GameBoard board, string when)
    {
        for (var c = 0; c < board.width; c++)
        {
            for (var r = 0; r < board.height; r++)
            {
                var piece = board.allDots[c, r];
                if (!board.IsEligible(c, r))
                {
                    Assert.False(piece.IsPresent(), $"{when}: a piece on the ineligible cell ({c}, {r})");
                    continue;
                }
                Assert.True(piece.IsPresent() && !piece!.IsDestroyRequested, $"{when}: the eligible cell ({c}, {r}) is empty");
                var dot = piece!.GetComponent<Dot>()!;
                Assert.True(dot.column == c && dot.row == r, $"{when}: the piece at ({c}, {r}) names ({dot.column}, {dot.row})");
            }
        }
        Assert.False(board.CheckForMatches(), $"{when}: a run stands on a settled board");
    }
}
