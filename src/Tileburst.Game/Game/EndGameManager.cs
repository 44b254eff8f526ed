using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// Shows and counts down the move or time limit, declares the loss, and carries out the win. The end
/// comes in two steps: the result is known (the limit ran out, every goal is met), then the board
/// settles and the win or loss panel opens. A last move is played out in full, so its cascade can
/// still win.
/// </summary>
public sealed class EndGameManager : Component
{
    public EndGameRequirements requirements = new();
    public SceneObject? movesLabel;
    public SceneObject? timeLabel;
    public SceneObject? youWinPanel;
    public SceneObject? tryAgainPanel;
    public UiText? counter;
    public int currentCounterValue;
    private float timerSeconds;
    private Board board = null!;
    private PauseManager? pauseManager;

    // From the moment the game is over until its panel opens, the board is held as the pause panel
    // holds it: the last cascade, a swap swinging back or a shuffle then cannot hand it back to the
    // player, not even for the one frame in which a swipe would land.
    private bool over;
    private bool won;
    private bool holdBoard;

    /// <summary>Whether the game is over (the limit ran out or every goal is met), its panel open or still to come.</summary>
    public bool IsOver => over;

    /// <summary>Whether the win or loss panel has opened; the result then stands.</summary>
    public bool Ended { get; private set; }

    /// <summary>Whether the game is won, also while its last cascade still runs.</summary>
    public bool Won => won;

    /// <summary>Whether the game was lost because the board had no move that any deal could give it, not to the limit.</summary>
    public bool NoMovesPossible { get; private set; }

    /// <summary>The moves or seconds that were left when the game was decided (0 when the limit ran out).</summary>
    public int LeftAtEnd { get; private set; }

    public override void Start()
    {
        board = FindSingle<Board>()!;
        pauseManager = FindSingle<PauseManager>();
        board.ShuffleStarted += OnShuffleStarted;
        board.CascadeSettled += OnCascadeSettled;
        SetGameType();
        SetupGame();
    }

    private void SetGameType()
    {
        if (board.world is null || board.level < 0 || board.level >= board.world.levels.Length) return;
        if (board.world.levels[board.level] is { } data) requirements = data.endGameRequirements;
    }

    private void SetupGame()
    {
        currentCounterValue = requirements.counterValue;
        if (requirements.gameType == GameType.Time)
        {
            timerSeconds = 1;
            timeLabel?.SetShown(true);
            movesLabel?.SetShown(false);
        }
        else
        {
            movesLabel?.SetShown(true);
            timeLabel?.SetShown(false);
        }
        counter?.SetNumber(currentCounterValue);
    }

    public void DescreaseCounterValue()
    {
        if (board.currentState == GameState.pause) return;
        CountDown();
    }

    /// <summary>
    /// Counts the move of a matching swap. Unlike a second of the clock it counts also when the pause
    /// panel opened during the swap's check, so no matching move is ever free.
    /// </summary>
    internal void CountMatchingMove() => CountDown();

    private void CountDown()
    {
        if (over) return;
        currentCounterValue--;
        counter?.SetNumber(currentCounterValue);
        if (currentCounterValue <= 0) LoseGame();
    }

    /// <summary>Every goal is met: the game is won, and the panel opens once the board has settled.</summary>
    public void WinGame()
    {
        if (won || Ended) return;
        if (!over) LeftAtEnd = currentCounterValue;
        won = true;
        EndOnceSettled();
    }

    /// <summary>
    /// The limit ran out (or no deal can give the board a move): lost, unless what the board still
    /// has under way meets the goals before it settles.
    /// </summary>
    public void LoseGame()
    {
        if (over || Ended) return;
        LeftAtEnd = Math.Max(0, currentCounterValue);
        EndOnceSettled();
    }

    /// <summary>
    /// The board has no move and no deal can give it one: lost with the moves or seconds still left,
    /// and the panel says why.
    /// </summary>
    public void LoseForNoMoves()
    {
        if (over || Ended) return;
        NoMovesPossible = true;
        LoseGame();
    }

    private void EndOnceSettled()
    {
        over = true;
        if (CanEnd())
        {
            ShowEnd();
            return;
        }
        holdBoard = true;
        board.HoldPause();
    }

    // Not while the pause panel holds the board: the panel opens once the player has resumed.
    private bool CanEnd() => board.NothingPending && pauseManager is not { paused: true };

    private void ShowEnd()
    {
        Ended = true;
        holdBoard = false;
        board.ReleasePause();
        (won ? youWinPanel : tryAgainPanel)?.SetShown(true);
        board.currentState = won ? GameState.win : GameState.lose;
        currentCounterValue = 0;
        counter?.SetNumber(0);
        FindSingle<FadePanelController>()?.GameOver();
    }

    // The last cascade's end opens the panel in the same frame, with nothing left to wait for.
    private void OnCascadeSettled()
    {
        if (over && !Ended && CanEnd()) ShowEnd();
    }

    // A held board reads as paused, and a dead board that no deal can mend is dealt again for as long as
    // it is paused. Such a board has no move to offer, so it may go: the shuffle then winds down.
    private void OnShuffleStarted()
    {
        if (!over || Ended || board.AnyDealCanMakeMove()) return;
        holdBoard = false;
        board.ReleasePause();
        board.currentState = won ? GameState.win : GameState.lose;
    }

    public override void Update()
    {
        if (over)
        {
            if (Ended) return;
            if (CanEnd())
            {
                ShowEnd();
                return;
            }
            // Closing the pause panel lets go of the board; it is held again before any swipe can land.
            if (holdBoard && pauseManager is not { paused: true }) board.HoldPause();
            return;
        }
        if (requirements.gameType != GameType.Time || currentCounterValue < 1) return;
        timerSeconds -= Time.DeltaTime;
        if (timerSeconds <= 0)
        {
            DescreaseCounterValue();
            timerSeconds = 1;
        }
    }
}
