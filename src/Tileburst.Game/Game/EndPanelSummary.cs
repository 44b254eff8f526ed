using System.Globalization;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>What an end panel tells the player: the stars earned and the score, kept current while the last cascade runs on.</summary>
public sealed class EndPanelSummary : Component
{
    public UiImage[] stars = [];
    public Sprite? litSprite;
    public Sprite? unlitSprite;
    public UiText? scoreText;
    private ScoreManager? scoreManager;
    private int shownScore = -1;

    public override void Start() => scoreManager = FindSingle<ScoreManager>();

    public override void Update()
    {
        if (scoreManager is null || scoreManager.score == shownScore) return;
        shownScore = scoreManager.score;
        if (scoreText is not null) scoreText.Text = "Score " + shownScore.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < stars.Length; i++) stars[i].Sprite = i < scoreManager.NumberStars ? litSprite : unlitSprite;
    }
}
