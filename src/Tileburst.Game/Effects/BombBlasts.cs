using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>The four ways a bomb goes off; effects and sounds answer each in their own way.</summary>
public enum BombBlastKind { None, Row, Column, Color, Adjacent }

/// <summary>
/// Reads, as a piece is destroyed, whether it is a bomb that went off: a bomb caught by another blast
/// (an adjacent bomb's square does not chain, a colour bomb's flags do not) is destroyed without
/// clearing its own line or square. Only reads the board.
/// </summary>
public static class BombBlasts
{
    public static BombBlastKind Of(Board board, Dot piece)
    {
        if (piece.isRowBomb) return LineCleared(board, piece.row, rows: true) ? BombBlastKind.Row : BombBlastKind.None;
        if (piece.isColumnBomb) return LineCleared(board, piece.column, rows: false) ? BombBlastKind.Column : BombBlastKind.None;
        if (piece.isAdjacentBomb) return SquareCleared(board, piece.column, piece.row) ? BombBlastKind.Adjacent : BombBlastKind.None;
        if (piece.isColorBomb)
        {
            // A colour bomb goes off only when swapped: it is the swiped piece or its partner.
            var current = board.currentDot;
            if (current is null) return BombBlastKind.None;
            if (current == piece) return BombBlastKind.Color;
            var partner = current.otherDot;
            return partner is not null && partner == piece.Owner ? BombBlastKind.Color : BombBlastKind.None;
        }
        return BombBlastKind.None;
    }

    // The destroy step empties each cell it has visited, so every piece still on the line must be
    // flagged too, but for the swiped piece or its partner: one of them may just have been spared as a new bomb.
    private static bool LineCleared(Board board, int index, bool rows)
    {
        var count = rows ? board.width : board.height;
        for (var i = 0; i < count; i++)
        {
            if (!Cleared(board, rows ? board.allDots[i, index] : board.allDots[index, i])) return false;
        }
        return true;
    }

    private static bool Cleared(Board board, SceneObject? obj)
    {
        if (!obj.IsPresent()) return true;
        var dot = obj.GetComponent<Dot>();
        if (dot is null || dot.isMatched) return true;
        var current = board.currentDot;
        return current is not null && (current == dot || current.otherDot == obj);
    }

    private static bool SquareCleared(Board board, int column, int row)
    {
        for (var i = column - 1; i <= column + 1; i++)
        {
            for (var j = row - 1; j <= row + 1; j++)
            {
                if (i < 0 || j < 0 || i >= board.width || j >= board.height) continue;
                if (!Cleared(board, board.allDots[i, j])) return false;
            }
        }
        return true;
    }
}
