using System.Globalization;
using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// What an end panel tells the player: the stars earned and the score; on the loss panel also why the
/// level ended and how far each goal got. The win panel counts its score up from 0, then lights its
/// stars one at a time, each with a pop and the star noise, and says what was left of the limit.
/// </summary>
public sealed class EndPanelSummary : Component
{
    public const string OutOfMoves = "Out of moves";
    public const string OutOfTime = "Out of time";
    public const string NoMoves = "No moves possible";
    public const string LastMove = "Won on the last move!";
    public const string LastSecond = "Won in the last second!";

    /// <summary>The parameter of a star's animator that plays its pop.</summary>
    public const string PopParameter = "Pop";

    /// <summary>A star lighting up: it swells past its size, flashes and settles.</summary>
    public static readonly AnimatorController StarPop = new(
        new AnimationClip(PopParameter, ClipMode.OneShot, 0.3f) { Scale = new Vector2(1.5f, 1.5f), Glint = 0.8f });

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

    /// <summary>Where the moves or seconds left at the win are told; none on the loss panel.</summary>
    public UiText? leftText;

    /// <summary>Whether the score counts up and the stars light one by one when the panel opens (the win panel).</summary>
    public bool reveal;

    /// <summary>The count-up's length: the shortest, for a small score, and the longest, from a full bar on.</summary>
    public float countUpShortest = 0.6f;
    public float countUpLongest = 1f;

    /// <summary>From the end of the count-up to the first star, and between two stars.</summary>
    public float firstStarDelay = 0.25f;
    public float starInterval = 0.35f;

    private ScoreManager? scoreManager;
    private GoalManager? goalManager;
    private EndGameManager? endGame;
    private SoundManager? sound;
    private Board? board;
    private readonly List<GoalPanel> goalPanels = new();
    private int[] shownCounts = [];
    private int shownScore = -1;
    private bool started;

    // The reveal, from the frame the panel opened.
    private float revealTime;
    private float countUpSeconds;
    private int finalScore;
    private int starsToLight;
    private int starsLit;

    /// <summary>Whether the count-up and every star have been shown.</summary>
    public bool RevealDone => !reveal || (shownScore == finalScore && starsLit == starsToLight);

    public override void Start()
    {
        scoreManager = FindSingle<ScoreManager>();
        goalManager = FindSingle<GoalManager>();
        endGame = FindSingle<EndGameManager>();
        sound = FindSingle<SoundManager>();
        board = FindSingle<Board>();
        if (nextButton is not null && board is not null)
        {
            var hasNext = board.world is { } world && board.level + 1 < world.levels.Length;
            nextButton.SetShown(hasNext);
        }
        started = true;
    }

    // The panel opens on a settled board, so the first frame it is drawn already shows the start of its
    // story: on the win panel a score of 0 and no star, on the loss panel the final score and stars.
    public override void OnEnable()
    {
        if (!started) return;
        if (reveal) BeginReveal();
        else ShowAtOnce();
    }

    // Runs only while the panel shows.
    public override void Update()
    {
        if (reveal) Reveal();
        else ShowAtOnce();
    }

    private void ShowAtOnce()
    {
        if (reasonText is not null && endGame is not null)
        {
            reasonText.Text = endGame.NoMovesPossible ? NoMoves
                : endGame.requirements.gameType == GameType.Time ? OutOfTime : OutOfMoves;
        }
        ShowGoals();
        if (scoreManager is null || scoreManager.score == shownScore) return;
        ShowScore(scoreManager.score);
        for (var i = 0; i < stars.Length; i++) stars[i].Sprite = i < scoreManager.NumberStars ? litSprite : unlitSprite;
    }

    private void BeginReveal()
    {
        revealTime = 0f;
        finalScore = scoreManager?.score ?? 0;
        starsToLight = Math.Min(stars.Length, scoreManager?.NumberStars ?? 0);
        starsLit = 0;
        // A bigger score takes a little longer to count, up to a full bar.
        var goals = board?.scoreGoals ?? [];
        var full = goals.Length > 0 && goals[^1] > 0 ? Math.Clamp(finalScore / (float)goals[^1], 0f, 1f) : 1f;
        countUpSeconds = countUpShortest + (countUpLongest - countUpShortest) * full;
        ShowScore(0);
        foreach (var star in stars) star.Sprite = unlitSprite;
        if (leftText is not null) leftText.Text = LeftLine();
    }

    private void Reveal()
    {
        revealTime += Time.DeltaTime;
        var t = Math.Clamp(revealTime / countUpSeconds, 0f, 1f);
        // Eased out: quick at first, slowing into the final score.
        var eased = 1f - (1f - t) * (1f - t) * (1f - t);
        ShowScore(t >= 1f ? finalScore : (int)(finalScore * (double)eased));
        if (t < 1f) return;
        // At most one star a frame, so a long frame never lights two with one pop.
        if (starsLit < starsToLight && revealTime >= countUpSeconds + firstStarDelay + starsLit * starInterval) LightStar(starsLit);
    }

    private void LightStar(int index)
    {
        var star = stars[index];
        star.Sprite = litSprite;
        if (star.GetComponent<Animator>() is { } pop)
        {
            pop.SetBool(PopParameter, false);
            pop.SetBool(PopParameter, true);
        }
        if (sound.IsPresent()) sound.PlayNoise(sound.starNoise);
        starsLit = index + 1;
    }

    private void ShowScore(int value)
    {
        if (value == shownScore) return;
        shownScore = value;
        if (scoreText is not null) scoreText.Text = "Score " + value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"3 moves left", "12 seconds left"; when nothing was left, that the last one did it.</summary>
    private string LeftLine()
    {
        if (endGame is null) return "";
        var left = endGame.LeftAtEnd;
        var time = endGame.requirements.gameType == GameType.Time;
        if (left <= 0) return time ? LastSecond : LastMove;
        var unit = time ? (left == 1 ? "second" : "seconds") : (left == 1 ? "move" : "moves");
        return string.Create(CultureInfo.InvariantCulture, $"{left} {unit} left");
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
