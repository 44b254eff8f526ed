using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// Deals a set of pieces over the board's eligible cells, column by column from the bottom, each drawn
/// from those left so that it completes no run where it can. The shuffle deals the pieces of a settled
/// board this way; the first fill deals its own pieces again until the board has a move.
/// </summary>
internal static class PieceDeal
{
    /// <summary>
    /// Deals <paramref name="pieces"/> (taking them out of the list) into the board's grid; when the list
    /// runs dry the cells left stay as they are. Pieces of the first fill are also put back above the
    /// board and renamed after their new cell, so they still drop in as new pieces do.
    /// </summary>
    public static void Deal(Board board, List<SceneObject> pieces, bool dropFromAbove)
    {
        for (var i = 0; i < board.width; i++)
        {
            for (var j = 0; j < board.height; j++)
            {
                if (!board.IsEligible(i, j) || pieces.Count == 0) continue;
                var pieceToUse = board.DrawAvoidingRun(i, j, pieces.Count, pieces, static (list, k) => list[k].Tag);
                var piece = pieces[pieceToUse];
                var dot = piece.GetComponent<Dot>()!;
                dot.column = i;
                dot.row = j;
                if (dropFromAbove)
                {
                    piece.Position = new Vector3(i, j + board.offSet, 0);
                    piece.Name = Board.CellName(i, j);
                }
                board.allDots[i, j] = piece;
                pieces.RemoveAt(pieceToUse);
            }
        }
    }
}
