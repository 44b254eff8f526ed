using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>The running score, its text and bar, the stars earned, and the level's best in the save data.</summary>
public sealed class ScoreManager : Component
{
    private Board? board;
    public UiText? scoreText;
    public int score;
    public UiImage? scoreBar;
    private GameData? gameData;
    private int numberStars;

    /// <summary>Stars earned in this game.</summary>
    public int NumberStars => numberStars;

    public override void Start()
    {
        gameData = FindSingle<GameData>();
        board = FindWithTag(Board.BoardTag)?.GetComponent<Board>();
    }

    public override void Update() => scoreText?.SetNumber(score);

    public void IncreaseScore(int amountToIncrease)
    {
        // The score and the save file's best are 32-bit: a very long game stops at the largest value
        // rather than wrapping round to a negative score.
        score = (int)Math.Clamp((long)score + amountToIncrease, int.MinValue, int.MaxValue);
        var goals = board?.scoreGoals ?? [];
        for (var i = 0; i < goals.Length; i++)
        {
            if (score > goals[i] && numberStars < i + 1) numberStars++;
        }
        if (gameData.IsPresent() && board is not null)
        {
            var record = gameData.saveData;
            var levelIndex = board.level;
            // A save file may hold shorter arrays than there are levels: they grow to hold this one.
            gameData.EnsureEntry(levelIndex, board.world?.levels.Length ?? 0);
            if (levelIndex >= 0 && levelIndex < record.highScores.Length && score > record.highScores[levelIndex])
            {
                record.highScores[levelIndex] = score;
            }
            if (levelIndex >= 0 && levelIndex < record.stars.Length && numberStars > record.stars[levelIndex])
            {
                record.stars[levelIndex] = numberStars;
            }
            gameData.Save();
        }
        UpdateBar();
    }

    public void UpdateBar()
    {
        if (!board.IsPresent() || !scoreBar.IsPresent() || board.scoreGoals.Length == 0) return;
        var last = board.scoreGoals[^1];
        // With a last goal of 0 any score fills the bar.
        scoreBar.FillAmount = last <= 0 ? 1f : Math.Clamp((float)score / last, 0f, 1f);
    }
}
