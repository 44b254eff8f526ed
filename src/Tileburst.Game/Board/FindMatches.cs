using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// Decides which pieces are matched: flags every run of three, and what row, column and adjacent bombs
/// in those runs take with them, and lists them in <see cref="currentMatches"/>. It never clears a flag
/// or an entry; the board's destroy step does.
/// </summary>
public sealed class FindMatches : Component
{
    private Board board = null!;
    public List<SceneObject> currentMatches = new();

    // Lines already collected within one row/column chain. Collecting a line twice adds nothing, and
    // without this a rectangle of two row and two column bombs would chain forever.
    private readonly HashSet<int> chainRows = new();
    private readonly HashSet<int> chainColumns = new();
    private readonly HashSet<SceneObject> listed = new(ReferenceEqualityComparer.Instance);

    public override void Start() => board = FindWithTag(Board.BoardTag)!.GetComponent<Board>()!;

    // Searches started and still waiting for their frame.
    private int pendingSearches;

    /// <summary>Whether a search has been started that has not scanned the board yet.</summary>
    internal bool HasPendingSearch => pendingSearches > 0;

    // Searches asked for one right after another in a frame scan the same board back to back in the
    // next frame, so one scan serves them all; only the tile hits of their row and column bombs
    // repeat, once per search (see SearchCo). A routine started in between ends the run of requests.
    private RequestBatcher? searches;
    private Func<RequestBatcher.Batch?, IEnumerator<object?>>? searchBody;
    private readonly List<(bool Row, int Line)> bombHits = new();
    private bool recordBombHits;

    public void FindAllMatches() => (searches ??= new RequestBatcher(this)).Request(searchBody ??= SearchCo);

    public IEnumerator<object?> FindAllMatchesCo() => SearchCo(null);

    private IEnumerator<object?> SearchCo(RequestBatcher.Batch? requests)
    {
        pendingSearches++;
        try
        {
            yield return null;
        }
        finally
        {
            pendingSearches--;
        }
        var repeats = (requests?.Count ?? 1) - 1;
        bombHits.Clear();
        recordBombHits = repeats > 0;
        FindAllMatchesNow();
        recordBombHits = false;
        // The later searches would find the same runs and flag nothing new; their bombs hit again.
        for (var k = 0; k < repeats; k++)
        {
            for (var h = 0; h < bombHits.Count; h++)
            {
                var (row, line) = bombHits[h];
                if (row) board.BombRow(line);
                else board.BombColumn(line);
            }
        }
        bombHits.Clear();
    }

    /// <summary>The match search itself, at once: flags and lists every run and what its bombs clear.</summary>
    internal void FindAllMatchesNow()
    {
        var width = board.width;
        var height = board.height;
        for (var i = 0; i < width; i++)
        {
            for (var j = 0; j < height; j++)
            {
                var current = PieceAt(i, j);
                if (current is null) continue;
                var tag = current.Owner.Tag;
                if (i > 0 && i < width - 1)
                {
                    var left = PieceAt(i - 1, j);
                    var right = PieceAt(i + 1, j);
                    if (left is not null && right is not null && left.Owner.Tag == tag && right.Owner.Tag == tag)
                    {
                        IsRowBomb(left, current, right);
                        IsColumnBomb(left, current, right);
                        IsAdjacentBomb(left, current, right);
                        GetNearbyPieces(left.Owner, current.Owner, right.Owner);
                    }
                }
                if (j > 0 && j < height - 1)
                {
                    var up = PieceAt(i, j + 1);
                    var down = PieceAt(i, j - 1);
                    if (up is not null && down is not null && up.Owner.Tag == tag && down.Owner.Tag == tag)
                    {
                        IsColumnBomb(up, current, down);
                        IsRowBomb(up, current, down);
                        IsAdjacentBomb(up, current, down);
                        GetNearbyPieces(up.Owner, current.Owner, down.Owner);
                    }
                }
            }
        }
    }

    /// <summary>Flags every piece of one colour at once, without listing it.</summary>
    public void MatchPiecesOfColor(string color)
    {
        for (var i = 0; i < board.width; i++)
        {
            for (var j = 0; j < board.height; j++)
            {
                var piece = PieceAt(i, j);
                if (piece is not null && piece.Owner.Tag == color) piece.isMatched = true;
            }
        }
    }

    /// <summary>Makes the row or column bomb of a line of four on the swiped piece or its partner.</summary>
    public void CheckBombs(MatchType matchType)
    {
        var current = board.currentDot;
        if (!current.IsPresent()) return;
        if (current.isMatched && current.Owner.Tag == matchType.color)
        {
            current.isMatched = false;
            MakeLineBomb(current, current.swipeAngle);
            return;
        }
        if (!current.otherDot.IsPresent()) return;
        var other = current.otherDot.GetComponent<Dot>();
        if (other is null || !other.isMatched || other.Owner.Tag != matchType.color) return;
        other.isMatched = false;
        MakeLineBomb(other, current.swipeAngle);
    }

    private static void MakeLineBomb(Dot piece, float angle)
    {
        if ((angle > -45 && angle <= 45) || angle < -135 || angle >= 135) piece.MakeRowBomb();
        else piece.MakeColumnBomb();
    }

    private Dot? PieceAt(int column, int row)
    {
        var obj = board.allDots[column, row];
        return obj.IsPresent() ? obj.GetComponent<Dot>() : null;
    }

    private void IsRowBomb(Dot dot1, Dot dot2, Dot dot3)
    {
        RowBombOf(dot1);
        RowBombOf(dot2);
        RowBombOf(dot3);
    }

    private void RowBombOf(Dot dot)
    {
        if (!dot.isRowBomb) return;
        Merge(GetRowPieces(dot.row));
        board.BombRow(dot.row);
        if (recordBombHits) bombHits.Add((true, dot.row));
    }

    private void IsColumnBomb(Dot dot1, Dot dot2, Dot dot3)
    {
        ColumnBombOf(dot1);
        ColumnBombOf(dot2);
        ColumnBombOf(dot3);
    }

    private void ColumnBombOf(Dot dot)
    {
        if (!dot.isColumnBomb) return;
        Merge(GetColumnPieces(dot.column));
        board.BombColumn(dot.column);
        if (recordBombHits) bombHits.Add((false, dot.column));
    }

    private void IsAdjacentBomb(Dot dot1, Dot dot2, Dot dot3)
    {
        if (dot1.isAdjacentBomb) Merge(GetAdjacentPieces(dot1.column, dot1.row));
        if (dot2.isAdjacentBomb) Merge(GetAdjacentPieces(dot2.column, dot2.row));
        if (dot3.isAdjacentBomb) Merge(GetAdjacentPieces(dot3.column, dot3.row));
    }

    private List<SceneObject> GetRowPieces(int row)
    {
        var top = chainRows.Count == 0 && chainColumns.Count == 0;
        chainRows.Add(row);
        var result = new List<SceneObject>();
        for (var i = 0; i < board.width; i++)
        {
            var piece = PieceAt(i, row);
            if (piece is null) continue;
            if (piece.isColumnBomb && !chainColumns.Contains(i)) MergeInto(result, GetColumnPieces(i));
            result.Add(piece.Owner);
            piece.isMatched = true;
        }
        if (top) ClearChain();
        return result;
    }

    private List<SceneObject> GetColumnPieces(int column)
    {
        var top = chainRows.Count == 0 && chainColumns.Count == 0;
        chainColumns.Add(column);
        var result = new List<SceneObject>();
        for (var j = 0; j < board.height; j++)
        {
            var piece = PieceAt(column, j);
            if (piece is null) continue;
            if (piece.isRowBomb && !chainRows.Contains(j)) MergeInto(result, GetRowPieces(j));
            result.Add(piece.Owner);
            piece.isMatched = true;
        }
        if (top) ClearChain();
        return result;
    }

    private void ClearChain()
    {
        chainRows.Clear();
        chainColumns.Clear();
    }

    private List<SceneObject> GetAdjacentPieces(int column, int row)
    {
        var result = new List<SceneObject>();
        for (var i = column - 1; i <= column + 1; i++)
        {
            for (var j = row - 1; j <= row + 1; j++)
            {
                if (i < 0 || j < 0 || i >= board.width || j >= board.height) continue;
                var piece = PieceAt(i, j);
                if (piece is null) continue;
                result.Add(piece.Owner);
                piece.isMatched = true;
            }
        }
        return result;
    }

    private static void MergeInto(List<SceneObject> target, List<SceneObject> source)
    {
        foreach (var piece in source)
        {
            if (!target.Contains(piece)) target.Add(piece);
        }
    }

    private void Merge(List<SceneObject> pieces)
    {
        foreach (var piece in pieces) AddToList(piece);
    }

    private void GetNearbyPieces(SceneObject dot1, SceneObject dot2, SceneObject dot3)
    {
        AddToListAndMatch(dot1);
        AddToListAndMatch(dot2);
        AddToListAndMatch(dot3);
    }

    private void AddToListAndMatch(SceneObject dot)
    {
        AddToList(dot);
        dot.GetComponent<Dot>()!.isMatched = true;
    }

    private void AddToList(SceneObject piece)
    {
        if (currentMatches.Count == 0) listed.Clear();
        if (listed.Add(piece)) currentMatches.Add(piece);
    }
}
