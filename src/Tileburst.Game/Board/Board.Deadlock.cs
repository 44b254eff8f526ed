using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

public sealed partial class Board
{
    private static readonly Vector2 Right = new(1, 0);
    private static readonly Vector2 Up = new(0, 1);

    /// <summary>Exchanges the grid entries of a cell and its neighbour, when the neighbour holds a piece.</summary>
    public void SwitchPieces(int column, int row, Vector2 direction)
    {
        var c = column + (int)direction.X;
        var r = row + (int)direction.Y;
        if (!allDots[c, r].IsPresent()) return;
        (allDots[column, row], allDots[c, r]) = (allDots[c, r], allDots[column, row]);
    }

    /// <summary>Whether the grid holds a horizontal or vertical run of three anywhere.</summary>
    public bool CheckForMatches()
    {
        for (var c = 0; c < width; c++)
        {
            for (var r = 0; r < height; r++)
            {
                var piece = allDots[c, r];
                if (!piece.IsPresent()) continue;
                var tag = piece.Tag;
                if (c < width - 2 && SameTag(allDots[c + 1, r], tag) && SameTag(allDots[c + 2, r], tag)) return true;
                if (r < height - 2 && SameTag(allDots[c, r + 1], tag) && SameTag(allDots[c, r + 2], tag)) return true;
            }
        }
        return false;
    }

    private static bool SameTag(SceneObject? piece, string tag) => RunIndex.SameTag(piece, tag);

    public bool SwitchAndCheck(int column, int row, Vector2 direction)
    {
        SwitchPieces(column, row, direction);
        var result = CheckForMatches();
        SwitchPieces(column, row, direction);
        return result;
    }

    /// <summary>
    /// True when no swap the swipe would accept (two neighbouring pieces, no lock on either cell) makes
    /// a run. Gives the same answer as trying every such swap against the whole board, in time linear in
    /// the cells: a run after a swap either passes through one of the two swapped cells (checked
    /// locally) or was already there and avoids both cells.
    /// </summary>
    public bool IsDeadLocked()
    {
        var runs = new RunIndex(allDots);
        for (var c = 0; c < width; c++)
        {
            for (var r = 0; r < height; r++)
            {
                if (c < width - 1 && SwapAccepted(c, r, c + 1, r) && runs.SwapMakesRun(c, r, c + 1, r)) return false;
                if (r < height - 1 && SwapAccepted(c, r, c, r + 1) && runs.SwapMakesRun(c, r, c, r + 1)) return false;
            }
        }
        return true;
    }

    /// <summary>The dead-lock test exactly as trial swaps over the whole board; its cost grows with the square of the cells.</summary>
    internal bool IsDeadLockedByTrialSwaps()
    {
        for (var c = 0; c < width; c++)
        {
            for (var r = 0; r < height; r++)
            {
                if (c < width - 1 && SwapAccepted(c, r, c + 1, r) && SwitchAndCheck(c, r, Right)) return false;
                if (r < height - 1 && SwapAccepted(c, r, c, r + 1) && SwitchAndCheck(c, r, Up)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Appends, for every swap the swipe would accept that makes a run, its left or lower piece: once
    /// for the swap to the right and once for the swap upwards, in column-then-row order.
    /// </summary>
    internal void AddPiecesWithMoves(List<SceneObject> moves)
    {
        var runs = new RunIndex(allDots);
        for (var c = 0; c < width; c++)
        {
            for (var r = 0; r < height; r++)
            {
                if (c < width - 1 && SwapAccepted(c, r, c + 1, r) && runs.SwapMakesRun(c, r, c + 1, r)) moves.Add(allDots[c, r]!);
                if (r < height - 1 && SwapAccepted(c, r, c, r + 1) && runs.SwapMakesRun(c, r, c, r + 1)) moves.Add(allDots[c, r]!);
            }
        }
    }

    /// <summary>Whether a swipe between two neighbouring cells would swap: a piece on both, a tile that blocks swaps on neither.</summary>
    internal bool SwapAccepted(int ac, int ar, int bc, int br) =>
        allDots[ac, ar].IsPresent() && allDots[bc, br].IsPresent() && !BlocksSwap(ac, ar) && !BlocksSwap(bc, br);

    /// <summary>
    /// The first fill avoids runs but may leave no move at all, and only a settling cascade looks for a
    /// dead-lock, so such a game could never be played. The same pieces are dealt again, as a shuffle
    /// deals them, until the board has a move (at most 100 deals); they still drop in from above. When
    /// no deal of them can have a move (no colour has three pieces), the colours are drawn anew: nothing
    /// is on screen yet. Only a board whose shape has no room for a move stays dead, and level files
    /// with such a board are refused when they load.
    /// </summary>
    private void DealUntilLive()
    {
        var pieces = new List<SceneObject>();
        for (var attempt = 0; attempt < 100 && IsDeadLocked(); attempt++)
        {
            if (!AnyDealCanMakeMove())
            {
                if (!ShapeHasRoomForMove()) break;
                DrawFirstFillAgain();
                continue;
            }
            pieces.Clear();
            foreach (var piece in allDots)
            {
                if (piece.IsPresent()) pieces.Add(piece!);
            }
            PieceDeal.Deal(this, pieces, dropFromAbove: true);
        }
    }

    /// <summary>The first fill's pieces go (unseen) and new ones are drawn for every eligible cell.</summary>
    private void DrawFirstFillAgain()
    {
        for (var i = 0; i < width; i++)
        {
            for (var j = 0; j < height; j++)
            {
                if (allDots[i, j] is not { } old) continue;
                old.SetShown(false);
                Destroy(old);
                allDots[i, j] = null;
            }
        }
        for (var i = 0; i < width; i++)
        {
            for (var j = 0; j < height; j++)
            {
                if (IsEligible(i, j)) PlaceFirstPiece(i, j);
            }
        }
    }

    public IEnumerator<object?> ShuffleBoard()
    {
        ShuffleBegun();
        yield return new WaitForSeconds(0.5f);
        var newBoard = new List<SceneObject>();
        for (var i = 0; i < width; i++)
        {
            for (var j = 0; j < height; j++)
            {
                if (allDots[i, j].IsPresent()) newBoard.Add(allDots[i, j]!);
            }
        }
        yield return new WaitForSeconds(0.5f);
        // A settled board has one piece per eligible cell; should the list run dry, the rest stay empty.
        PieceDeal.Deal(this, newBoard, dropFromAbove: false);
        if (IsDeadLocked())
        {
            if (AnyDealCanMakeMove())
            {
                ShuffleStarted?.Invoke();
                StartRoutine(ShuffleBoard());
            }
            // A colour bomb beside a piece always clears something, so the board still has a move,
            // though no deal lines three up: the player gets it rather than a deal for ever or a loss.
            else if (HasColorBombSwap()) { }
            // Without a move no tile breaks and no slime grows, so a board that no deal can give a move
            // stays dead for good: the game is lost instead of shuffled forever. A paused game is looked
            // at again a deal later, once it may have been resumed.
            else if (currentState == GameState.pause) StartRoutine(ShuffleBoard());
            else if (currentState is not (GameState.win or GameState.lose))
            {
                // The deal is over either way; the loss comes after, so nothing in flight hands the board back.
                ShuffleDealt();
                FindSingle<EndGameManager>()?.LoseForNoMoves();
                yield break;
            }
        }
        ShuffleDealt();
    }

    /// <summary>
    /// Whether some deal of the pieces on the board would leave a move: the board's shape leaves room
    /// for one, and three pieces share a colour to make the run.
    /// </summary>
    internal bool AnyDealCanMakeMove()
    {
        var byTag = new Dictionary<string, int>(StringComparer.Ordinal);
        var enough = false;
        foreach (var piece in allDots)
        {
            if (!piece.IsPresent()) continue;
            var n = byTag[piece.Tag] = byTag.GetValueOrDefault(piece.Tag) + 1;
            if (n >= 3) enough = true;
        }
        return enough && ShapeHasRoomForMove();
    }

    private bool ShapeHasRoomForMove() => MoveShape.AnySwapCanMakeRun(width, height,
        (c, r) => allDots[c, r].IsPresent(), BlocksSwap);

    /// <summary>Whether a colour bomb stands beside a piece it may swap with (no lock on either cell).</summary>
    internal bool HasColorBombSwap()
    {
        for (var c = 0; c < width; c++)
        {
            for (var r = 0; r < height; r++)
            {
                if (allDots[c, r] is not { } piece || !piece.IsPresent() || piece.GetComponent<Dot>() is not { isColorBomb: true }) continue;
                if ((c > 0 && SwapAccepted(c, r, c - 1, r)) || (c < width - 1 && SwapAccepted(c, r, c + 1, r))
                    || (r > 0 && SwapAccepted(c, r, c, r - 1)) || (r < height - 1 && SwapAccepted(c, r, c, r + 1))) return true;
            }
        }
        return false;
    }
}
