using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.RuleSteps;

namespace Tileburst.Tests.Game.Game;

public sealed class WinPanelRevealTests
{
    private sealed record RevealFrame(string Score, int Lit, int StarNoises, float[] StarScales);

    private static string ScoreText(SceneObject panel) => panel.FindChild("Score")!.GetComponent<UiText>()!.Text;

    private static UiImage[] Stars(SceneObject panel) => Enumerable.Range(1, 3).Select(i => panel.FindChild("Star " + i)!.GetComponent<UiImage>()!).ToArray();

    [Fact]
    public void The_win_panel_opens_at_a_score_of_0_counts_up_to_the_final_score_then_lights_the_stars_one_at_a_time_each_with_the_star_noise()
    {
        // A plain match scores 60: past every star's goal.
        var level = MakeLevel(5, 5, counter: 10, scoreGoals: [10, 20, 50], goals: [Goal("Purple", 3)]);
        using var game = Quiet(level);
        var panel = game.WinPanel();
        game.SwipeThreeInTopRow();
        Assert.True(game.Host.RunUntil(() => panel.Shown, 600));
        var final = game.Score.score;
        Assert.Equal(60, final);
        Assert.Equal(3, game.Score.NumberStars);
        // The winning cascade's stars are left to the reveal.
        Assert.DoesNotContain(game.Host.Sounds.Played, p => p.Clip == "star");
        game.Host.Sounds.Clear();

        // The frame in which it opened, then the frames of the reveal.
        var frames = new List<RevealFrame>();
        void Record()
        {
            var stars = Stars(panel);
            frames.Add(new RevealFrame(ScoreText(panel), stars.Count(s => s.Sprite == Art.Star), game.Host.Sounds.Played.Count(p => p.Clip == "star"),
                stars.Select(s => Animator.LookOf(s.Owner).Scale.X).ToArray()));
        }
        Record();
        for (var i = 0; i < 240; i++)
        {
            game.Host.Frame();
            Record();
        }

        Assert.Equal(("Score 0", 0), (frames[0].Score, frames[0].Lit));
        Assert.Equal("9 moves left", panel.FindChild("Left")!.GetComponent<UiText>()!.Text);
        Assert.Equal("Every goal collected.", panel.FindChild("Message")!.GetComponent<UiText>()!.Text);

        // The score rises through values between 0 and the final score, never down, and ends there.
        var scores = frames.Select(f => int.Parse(f.Score["Score ".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(scores.OrderBy(s => s), scores);
        Assert.Contains(scores, s => s > 0 && s < final);
        Assert.Equal(final, scores[^1]);
        var counted = scores.IndexOf(final);
        // About 0.6 to 1 s of counting, at 60 frames a second.
        Assert.InRange(counted, 36, 62);

        // No star before the score is in; then one star at a time, each with its own noise and pop.
        Assert.All(frames.Take(counted + 1), f => Assert.Equal(0, f.Lit));
        Assert.Equal(3, frames[^1].Lit);
        Assert.Equal(3, frames[^1].StarNoises);
        var lightings = Enumerable.Range(1, frames.Count - 1).Where(i => frames[i].Lit != frames[i - 1].Lit).ToList();
        Assert.Equal(3, lightings.Count);
        foreach (var i in lightings)
        {
            Assert.Equal(frames[i - 1].Lit + 1, frames[i].Lit);
            Assert.Equal(frames[i - 1].StarNoises + 1, frames[i].StarNoises);
            var star = frames[i].Lit - 1;
            // The star that lit swells in the frames after, the rest keep their size.
            Assert.True(frames[i + 3].StarScales[star] > 1.1f, $"star {star + 1} did not pop");
        }
        // A few hundred milliseconds apart.
        Assert.All(lightings.Zip(lightings.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 12, 30));
        Assert.All(frames[^1].StarScales, s => Assert.Equal(1f, s, 3));
    }

    [Fact]
    public void A_press_on_OK_during_the_count_up_leaves_at_once_and_still_unlocks_the_next_level()
    {
        var level = MakeLevel(5, 5, scoreGoals: [10, 20, 50], goals: [Goal("Purple", 3)]);
        using var game = Start(levels: [level, MakeLevel(5, 5)], beforeLoad: e => { WithSaveRecord(e); WithEmptyMenu(e); });
        game.StartPlay();
        game.PaintQuiet();
        var panel = game.WinPanel();
        game.SwipeThreeInTopRow();
        Assert.True(game.Host.RunUntil(() => panel.Shown, 600));
        game.Host.Frames(5);
        Assert.False(panel.GetComponent<EndPanelSummary>()!.RevealDone);

        game.Host.Click(panel.OkButton());

        Assert.Equal(TileburstGame.MenuSceneName, game.Engine.CurrentScene!.Name);
        Assert.True(game.SaveRecord().saveData.isActive[1]);
    }
}
