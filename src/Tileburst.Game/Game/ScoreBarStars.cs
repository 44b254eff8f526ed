/*
 * Start moves each star to its threshold's share of the bar's width, and Update chooses its sprite
 * from the running score; both pair stars and goals by index.
 */
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Places the star marks along the score bar at the level's thresholds and lights each one once earned.</summary>
public sealed class ScoreBarStars : Component
{
    public UiImage? bar;
    public UiImage[] stars = [];
    public Sprite? litSprite;
    public Sprite? unlitSprite;
    private ScoreManager? scoreManager;
    private int[] goals = [];

    public override void Start()
    {
        scoreManager = FindSingle<ScoreManager>();
        goals = FindSingle<Board>()?.scoreGoals ?? [];
        if (bar is null || goals.Length == 0) return;
        // At least 1, so a last goal of 0 cannot cause a division by zero.
        var last = Math.Max(1, goals[^1]);
        var left = bar.Owner.Position.X - bar.Width * 0.5f;
        for (var i = 0; i < stars.Length; i++)
        {
            if (i >= goals.Length)
            {
                stars[i].Owner.SetShown(false);
                continue;
            }
            var p = stars[i].Owner.Position;
            // Goals of 100, 200 and 400 put the stars at 25%, 50% and 100% of the width.
            var x = left + bar.Width * Math.Clamp((float)goals[i] / last, 0f, 1f);
            stars[i].Owner.Position = p with { X = x };
        }
    }

    public override void Update()
    {
        if (scoreManager is null) return;
        for (var i = 0; i < stars.Length && i < goals.Length; i++)
        {
            // Strictly above, as in ScoreManager's star count: a score equal to the goal leaves
            // the star unlit.
            stars[i].Sprite = scoreManager.score > goals[i] ? litSprite : unlitSprite;
        }
    }
}
