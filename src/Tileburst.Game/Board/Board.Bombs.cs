/*
 * Turns large matches into bombs and sweeps a row or column for line bombs. DestroyMatches calls
 * CheckToMakeBombs while matched pieces are still flagged and listed, and empties the list right
 * after. ColumnOrRow classifies that list; clearing isMatched on one piece then keeps it out of
 * the destruction that follows.
 */
using Tileburst.Engine;

namespace Tileburst.Game;

public sealed partial class Board
{
    /// <summary>Classifies the shape in the current matches: 1 line of five, 2 crossing lines, 3 line of four.</summary>
    public MatchType ColumnOrRow()
    {
        matchType.type = 0;
        matchType.color = "";
        var matches = findMatches.currentMatches;
        for (var p = 0; p < matches.Count; p++)
        {
            var piece = matches[p].GetComponent<Dot>()!;
            var color = matches[p].Tag;
            var columnCount = 0;
            var rowCount = 0;
            for (var q = 0; q < matches.Count; q++)
            {
                if (q == p) continue;
                var other = matches[q].GetComponent<Dot>()!;
                if (matches[q].Tag != color) continue;
                if (other.column == piece.column) columnCount++;
                if (other.row == piece.row) rowCount++;
            }
            // The counts leave out the piece itself, so 4 others in its row mean five. In an L of
            // 3 + 3 only the corner counts 2 and 2; the other pieces give 0.
            var result = rowCount == 4 || columnCount == 4 ? 1
                : rowCount == 2 && columnCount == 2 ? 2
                : rowCount == 3 || columnCount == 3 ? 3
                : 0;
            if (result == 0) continue;
            matchType.type = result;
            matchType.color = color;
            // The first piece in list order that fits a shape decides, even if a later one would
            // give another type.
            return matchType;
        }
        return matchType;
    }

    /// <summary>The bomb step: may spare the swiped piece or its partner as a new bomb.</summary>
    public void CheckToMakeBombs()
    {
        if (findMatches.currentMatches.Count < 4) return;
        var mt = ColumnOrRow();
        if (mt.type == 3)
        {
            findMatches.CheckBombs(mt);
            return;
        }
        if (mt.type != 1 && mt.type != 2) return;
        var current = currentDot;
        if (current.IsPresent() && current.isMatched && current.Owner.Tag == mt.color)
        {
            // Unflagged, the piece is skipped by DestroyMatchesAt and stays on its cell as the
            // bomb.
            current.isMatched = false;
            MakeBomb(current, mt.type);
            return;
        }
        // The swiped piece may be gone by a later pass; its partner is still named by it.
        if (current is null || !current.otherDot.IsPresent()) return;
        var other = current.otherDot.GetComponent<Dot>();
        if (other is null || !other.isMatched || current.otherDot.Tag != mt.color) return;
        other.isMatched = false;
        MakeBomb(other, mt.type);
    }

    private static void MakeBomb(Dot piece, int type)
    {
        if (type == 1) piece.MakeColorBomb();
        else piece.MakeAdjacentBomb();
    }

    public void BombRow(int row)
    {
        // Passes every column index, whether or not the cell holds a piece.
        for (var i = 0; i < width; i++) HitByLineBomb(i, row);
    }

    public void BombColumn(int column)
    {
        for (var j = 0; j < height; j++) HitByLineBomb(column, j);
    }
}
