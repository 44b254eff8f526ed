using System.Globalization;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// What an end panel tells the player: the stars earned and the score, kept current while the last
/// cascade runs on; on the loss panel also why the level ended and how far each goal got.
/// </summary>
public sealed class EndPanelSummary : Component
{
    public const string OutOfMoves = "Out of moves";
    public const string OutOfTime = "Out of time";

    public UiImage[] stars = [];
    public Sprite? litSprite;
    public Sprite? unlitSprite;
    public UiText? scoreText;

    /// <summary>Where the reason for the end goes; none on the win panel.</summary>
    public UiText? reasonText;

    /// <summary>Where the goals' progress is shown, one goal panel each; none on the win panel.</summary>
    public SceneObject? goalParent;
    public Template? goalPrefab;

    /// <summary>A button that leads to the next level: hidden when the world has none after this one.</summary>
    public SceneObject? nextButton;

    private ScoreManager? scoreManager;
    private GoalManager? goalManager;
    private EndGameManager? endGame;
    private readonly List<GoalPanel> goalPanels = new();
    private int[] shownCounts = [];
    private int shownScore = -1;

    public override void Start()
    {
        scoreManager = FindSingle<ScoreManager>();
        goalManager = FindSingle<GoalManager>();
        endGame = FindSingle<EndGameManager>();
        var board = FindSingle<Board>();
        if (nextButton is not null && board is not null)
        {
            var hasNext = board.world is { } world && board.level + 1 < world.levels.Length;
            nextButton.SetShown(hasNext);
        }
    }

    // Runs only while the panel shows, so it reads the goals and the limit as the game left them.
    public override void Update()
    {
        if (reasonText is not null && endGame is not null)
        {
            reasonText.Text = endGame.requirements.gameType == GameType.Time ? OutOfTime : OutOfMoves;
        }
        ShowGoals();
        if (scoreManager is null || scoreManager.score == shownScore) return;
        shownScore = scoreManager.score;
        if (scoreText is not null) scoreText.Text = "Score " + shownScore.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < stars.Length; i++) stars[i].Sprite = i < scoreManager.NumberStars ? litSprite : unlitSprite;
    }

    private void ShowGoals()
    {
        if (goalParent is null || goalPrefab is null || goalManager is null) return;
        var goals = goalManager.levelGoals;
        if (shownCounts.Length != goals.Length) shownCounts = Enumerable.Repeat(-1, goals.Length).ToArray();
        while (goalPanels.Count < goals.Length)
        {
            var obj = Instantiate(goalPrefab, goalParent.Position);
            obj.SetParent(goalParent);
            var panel = obj.GetComponent<GoalPanel>()!;
            panel.thisSprite = goals[goalPanels.Count].goalSprite;
            if (panel.thisImage is not null) panel.thisImage.Sprite = panel.thisSprite;
            goalPanels.Add(panel);
        }
        for (var i = 0; i < goals.Length; i++)
        {
            var goal = goals[i];
            var met = goal.numberCollected >= goal.numberNeeded;
            var shown = met ? goal.numberNeeded : goal.numberCollected;
            if (shownCounts[i] == shown) continue;
            shownCounts[i] = shown;
            var text = string.Create(CultureInfo.InvariantCulture, $"{shown}/{goal.numberNeeded}");
            var panel = goalPanels[i];
            panel.thisString = text;
            if (panel.thisText is not null) panel.thisText.Text = text;
            var tick = panel.Owner.FindChild("Goal Tick");
            if (tick is not null && tick.ShownSelf != met) tick.SetShown(met);
        }
    }
}
