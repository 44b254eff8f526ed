using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using GameBoard = Tileburst.Game.Board;

namespace Tileburst.Tests.Game.Board;

public class DeadStartTests
{
    // Six colours on a small board: the first fill, which only avoids runs, often leaves no move at all.
    public static TheoryData<int> Seeds => new(Enumerable.Range(1, 40));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_new_game_never_starts_on_a_board_without_a_move(int seed)
    {
        using var game = Start(seed, levels: MakeLevel(4, 4, "RBGYPO"));
        game.Host.Frame();
        var board = game.Board;

        Assert.False(board.IsDeadLocked(), "the game starts on a board with no move");
        var pieces = new HashSet<SceneObject>();
        for (var c = 0; c < 4; c++)
        {
            for (var r = 0; r < 4; r++)
            {
                var piece = board.allDots[c, r];
                Assert.True(piece.IsPresent(), $"cell ({c}, {r}) is empty");
                var dot = piece!.GetComponent<Dot>()!;
                Assert.Equal((c, r), (dot.column, dot.row));
                Assert.Equal(GameBoard.CellName(c, r), piece.Name);
                Assert.True(pieces.Add(piece));
            }
        }
        // The dealt pieces drop in and the player can play them.
        game.StartPlay();
        game.Settle();
        Assert.False(board.IsDeadLocked());
    }
}
