using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Shows and counts down the move or time limit, declares the loss, and carries out the win.</summary>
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

    public override void Start()
    {
        board = FindSingle<Board>()!;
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
        currentCounterValue--;
        counter?.SetNumber(currentCounterValue);
        if (currentCounterValue <= 0) LoseGame();
    }

    public void WinGame() => EndWith(youWinPanel, GameState.win);

    public void LoseGame() => EndWith(tryAgainPanel, GameState.lose);

    private void EndWith(SceneObject? panel, GameState state)
    {
        panel?.SetShown(true);
        board.currentState = state;
        currentCounterValue = 0;
        counter?.SetNumber(0);
        FindSingle<FadePanelController>()?.GameOver();
    }

    public override void Update()
    {
        if (requirements.gameType != GameType.Time || currentCounterValue < 1) return;
        timerSeconds -= Time.DeltaTime;
        if (timerSeconds <= 0)
        {
            DescreaseCounterValue();
            timerSeconds = 1;
        }
    }
}
