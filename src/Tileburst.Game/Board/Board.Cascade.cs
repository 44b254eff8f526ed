using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>The cascade: destroy the flagged pieces, collapse the columns, refill, and again while runs appear.</summary>
public sealed partial class Board
{
    public void DestroyMatches()
    {
        cascading = true;
        PassStarted?.Invoke();
        if (findMatches.currentMatches.Count >= 4) CheckToMakeBombs();
        findMatches.currentMatches.Clear();
        for (var column = 0; column < width; column++)
        {
            for (var row = 0; row < height; row++)
            {
                if (allDots[column, row].IsPresent()) DestroyMatchesAt(column, row);
            }
        }
        StartRoutine(DecreaseRowCo2());
    }

    private void DestroyMatchesAt(int column, int row)
    {
        var piece = allDots[column, row]!;
        var dot = piece.GetComponent<Dot>()!;
        if (!dot.isMatched) return;

        DamageTilesFor(column, row);
        if (goalManager.IsPresent())
        {
            goalManager.CompareGoal(piece.Tag);
            goalManager.UpdateGoals();
        }
        if (soundManager.IsPresent()) soundManager.PlayRandomDestroyNoise();
        NotifyDestroyed(dot);
        if (destroyEffect is not null)
        {
            var effect = Instantiate(destroyEffect, piece.Position);
            Destroy(effect, 0.5f);
        }
        dot.PopAnimation();
        Destroy(piece, 0.5f);
        scoreManager.IncreaseScore(basePieceValue * streakValue);
        allDots[column, row] = null;
    }

    public IEnumerator<object?> DecreaseRowCo2()
    {
        for (var column = 0; column < width; column++)
        {
            for (var row = 0; row < height; row++)
            {
                if (!IsEligible(column, row) || allDots[column, row].IsPresent()) continue;
                for (var k = row + 1; k < height; k++)
                {
                    var above = allDots[column, k];
                    if (!above.IsPresent()) continue;
                    above.GetComponent<Dot>()!.row = row;
                    allDots[column, k] = null;
                    break;
                }
            }
        }
        yield return new WaitForSeconds(refillDelay * 0.5f);
        StartRoutine(FillBoardCO());
    }

    public IEnumerator<object?> FillBoardCO()
    {
        yield return new WaitForSeconds(refillDelay);
        RefillBoard();
        yield return new WaitForSeconds(refillDelay);
        // A cell that came free after the refill (a bomb broke concrete) takes one more collapse and
        // refill rather than staying empty under the player. Past the pass bound, runs alone no longer
        // start a pass: they wait for the next match.
        if ((MatchesOnBoard() && streakValue < MaxPassesPerCascade) || HasEmptyEligibleCell())
        {
            streakValue++;
            DestroyMatches();
            yield break;
        }
        currentDot = null;
        CheckToMakeSlime();
        if (IsDeadLocked())
        {
            ShuffleStarted?.Invoke();
            StartRoutine(ShuffleBoard());
        }
        yield return new WaitForSeconds(refillDelay);
        Engine.CollectMemory();
        // At rest no piece is flagged. Runs the pass bound cut short stand unflagged: they burst with
        // the next pass the player starts, at its multiplier, and a swap that lines nothing up cannot
        // set them off.
        ClearFlags();
        streakValue = 1;
        makeSlime = true;
        cascading = false;
        // A shuffle still to deal would move pieces under a swipe: its last deal hands the board back.
        if (shufflesInFlight > 0) handBackAfterShuffle = true;
        else HandBack();
        CascadeSettled?.Invoke();
    }

    /// <summary>A run of the shuffle starts (each deal that leaves the board dead-locked starts another).</summary>
    private void ShuffleBegun() => shufflesInFlight++;

    /// <summary>A run of the shuffle has dealt; the last one hands the board back if a cascade left that to it.</summary>
    private void ShuffleDealt()
    {
        shufflesInFlight--;
        if (shufflesInFlight > 0 || !handBackAfterShuffle) return;
        handBackAfterShuffle = false;
        // A deal with few pieces left to draw from may have to complete a run; it bursts before the
        // player gets the board, as a run the refill made would.
        StartRoutine(CheckDealtBoardCo(CheckForMatches()));
    }

    /// <summary>
    /// After the last deal: the player gets the board once every dealt piece rests on its cell (a swap
    /// of a piece still standing on its old cell would move neither piece, and so enter neither into
    /// its new cell). Runs the deal had to complete burst first, 0.5 s after the deal.
    /// </summary>
    private IEnumerator<object?> CheckDealtBoardCo(bool dealtRuns)
    {
        cascading = true;
        var dueAtDeal = StateDue;
        if (dealtRuns)
        {
            yield return new WaitForSeconds(refillDelay);
            if (MatchesOnBoard())
            {
                // A run the deal made is no move of the player's: slime grows only after those.
                makeSlime = false;
                DestroyMatches();
                yield break;
            }
        }
        while (!AllPiecesAtRest()) yield return null;
        cascading = false;
        // A game that ended once the deal was done (a board no deal can mend is lost, the clock ran
        // out while the pieces glided) keeps its end.
        if (StateDue != dueAtDeal && StateDue is GameState.win or GameState.lose) yield break;
        HandBack();
    }

    private bool AllPiecesAtRest()
    {
        foreach (var piece in allDots)
        {
            if (!piece.IsPresent()) continue;
            var dot = piece.GetComponent<Dot>()!;
            if (piece.Position.X != dot.column || piece.Position.Y != dot.row) return false;
        }
        return true;
    }

    /// <summary>
    /// After a swap was undone: the player gets the board back. The swap's searches may have flagged
    /// runs that already stood (the pass bound left them): a swap that lined nothing up sets nothing
    /// off and scores nothing, so the flags go. A cell a block left empty still takes its refill.
    /// </summary>
    internal void HandBackAfterUndo()
    {
        currentDot = null;
        ClearFlags();
        if (HasEmptyEligibleCell())
        {
            DestroyMatches();
            return;
        }
        currentState = GameState.move;
    }

    /// <summary>No piece flagged, none listed: what a board at rest holds.</summary>
    private void ClearFlags()
    {
        foreach (var piece in allDots)
        {
            if (piece.IsPresent()) piece.GetComponent<Dot>()!.isMatched = false;
        }
        findMatches.currentMatches.Clear();
    }

    private bool HasEmptyEligibleCell()
    {
        for (var column = 0; column < width; column++)
        {
            for (var row = 0; row < height; row++)
            {
                if (!allDots[column, row].IsPresent() && IsEligible(column, row)) return true;
            }
        }
        return false;
    }

    public void RefillBoard()
    {
        for (var column = 0; column < width; column++)
        {
            for (var row = 0; row < height; row++)
            {
                if (allDots[column, row].IsPresent() || !IsEligible(column, row)) continue;
                var dotToUse = DrawPieceFor(column, row);
                var piece = Instantiate(dots[dotToUse], new Vector3(column, row + offSet, 0));
                allDots[column, row] = piece;
                var dot = piece.GetComponent<Dot>()!;
                dot.row = row;
                dot.column = column;
            }
        }
    }

    /// <summary>
    /// Searches the board now and tells whether any piece is flagged. The search runs at once, not a
    /// frame later, so that a run the refill made is seen by this check and cleared by the next pass.
    /// </summary>
    public bool MatchesOnBoard()
    {
        findMatches.FindAllMatchesNow();
        for (var column = 0; column < width; column++)
        {
            for (var row = 0; row < height; row++)
            {
                var piece = allDots[column, row];
                if (piece.IsPresent() && piece.GetComponent<Dot>()!.isMatched) return true;
            }
        }
        return false;
    }
}
