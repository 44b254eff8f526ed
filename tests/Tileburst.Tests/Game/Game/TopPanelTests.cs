/*
 * Measures the top panel as rectangles to prove that its columns stay apart and inside the panel,
 * and checks the tick on a met goal. Groups sorts the children of the Hud object into columns,
 * Boxes collects the visible elements of each, and Box turns an element into a rectangle around
 * its centre. Overlaps and Inside then judge those rectangles. Nothing is drawn, so text size is
 * estimated from its length and font size.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.RuleSteps;

namespace Tileburst.Tests.Game.Game;

public sealed class TopPanelTests
{
    // The game's font advances less than 0.7 em per character; a text's ink is at most that wide.
    private const float Advance = 0.7f;

    /// <summary>
    /// Gives nine layouts, three goal counts by three scores. Three goals go with the time limit
    /// and fewer with the move limit, so both kinds of counter are measured.
    /// </summary>
    public static TheoryData<int, int, GameType> Layouts()
    {
        var data = new TheoryData<int, int, GameType>();
        foreach (var goals in new[] { 1, 2, 3 })
        {
            foreach (var score in new[] { 0, 9_999, 99_999 }) data.Add(goals, score, goals == 3 ? GameType.Time : GameType.Moves);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Score_bar_stars_goals_and_counter_never_overlap_and_stay_inside_the_panel(int goalCount, int score, GameType limit)
    {
        // Goals needing two digits each and thresholds that put the last star at the end of the bar.
        BlankGoal[] goals = [Goal("Breakable", 15), Goal("Concrete", 13), Goal("Slime", 12)];
        var level = MakeLevel(7, 7, gameType: limit, counter: 150, scoreGoals: [1050, 2100, 3150], goals: goals[..goalCount]);
        using var game = Start(levels: level);
        game.StartPlay();
        game.Score.IncreaseScore(score);
        game.Host.Frame();

        var hud = game.Find("Hud");
        var panel = Box(hud.GetComponent<UiPanel>()!);
        var groups = Groups(hud);
        // The score and counter columns are added even when empty, so this count really checks the
        // number of entries under Goals.
        Assert.Equal(2 + goalCount, groups.Count);
        foreach (var (name, boxes) in groups)
        {
            foreach (var box in boxes) Assert.True(Inside(box, panel), $"{name} reaches outside the top panel");
        }
        // Visits each pair of columns once. Widgets within one column are not compared, so they
        // may lie on top of each other.
        for (var a = 0; a < groups.Count; a++)
        {
            for (var b = a + 1; b < groups.Count; b++)
            {
                var overlap = groups[a].Boxes.Any(x => groups[b].Boxes.Any(y => Overlaps(x, y)));
                Assert.False(overlap, $"{groups[a].Name} overlaps {groups[b].Name}");
            }
        }
    }

    [Fact]
    public void A_goal_shows_its_tick_once_met_and_only_that_goal()
    {
        // The swipe collects three purples, enough for the first goal, while the 50 oranges stay
        // far out of reach.
        var level = MakeLevel(5, 5, goals: [Goal("Purple", 3), Goal("Orange", 50)]);
        using var game = Start(levels: level);
        game.StartPlay();
        Assert.Equal([false, false], Ticks(game));

        game.PaintQuiet();
        game.SwipeThreeInTopRow();
        game.Settle();

        Assert.Equal(["3/3", "0/50"], game.GameGoalTexts());
        Assert.Equal([true, false], Ticks(game));
        // The introduction's panels never change, so they never show a tick.
        Assert.All(game.Find("Intro Goals").Children, p => Assert.False(p.FindChild("Goal Tick")!.Shown));
    }

    private static bool[] Ticks(GameHarness game) =>
        game.Goals().currentGoals.Select(p => p.Owner.FindChild("Goal Tick")!.Shown).ToArray();

    /// <summary>The shown widgets of the panel by column: score, one per goal, counter.</summary>
    private static List<(string Name, List<RectBox> Boxes)> Groups(SceneObject hud)
    {
        var groups = new List<(string, List<RectBox>)>();
        var score = new List<RectBox>();
        var counter = new List<RectBox>();
        foreach (var child in hud.Children)
        {
            if (child.Name == "Goals")
            {
                // The number comes from the groups added so far, so the score must be inserted and
                // the counter appended only after this loop.
                foreach (var goal in child.Children) groups.Add(("goal " + (groups.Count + 1), Boxes(goal)));
                continue;
            }
            // Any child not named here counts as score. A new widget that belongs to the counter
            // must be added to this list, or it widens the wrong column.
            var into = child.Name is "Moves Label" or "Time Label" or "Counter" ? counter : score;
            into.AddRange(Boxes(child));
        }
        groups.Insert(0, ("the score", score));
        groups.Add(("the counter", counter));
        return groups;
    }

    private static List<RectBox> Boxes(SceneObject root)
    {
        var boxes = new List<RectBox>();
        void Walk(SceneObject o)
        {
            // A hidden object ends the walk for its whole subtree, so shown children under a
            // hidden parent are left out too.
            if (!o.Shown) return;
            foreach (var c in o.Components)
            {
                if (c is UiElement { Enabled: true } e) boxes.Add(Box(e));
            }
            foreach (var child in o.Children) Walk(child);
        }
        Walk(root);
        return boxes;
    }

    private static RectBox Box(UiElement e)
    {
        // The position is the element's centre. A text is taken as one line, no wider than its own
        // box: five characters at size 20 give 5 * 20 * 0.7 = 70, or the box width if that is
        // less.
        var p = e.Owner.Position;
        var (w, h) = e is UiText text
            ? (Math.Min(text.Width, text.Text.Length * text.FontSize * Advance), text.FontSize)
            : (e.Width, e.Height);
        return new RectBox(new Vector2(p.X - w / 2, p.Y - h / 2), new Vector2(p.X + w / 2, p.Y + h / 2));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge, such as 0 to 10 and 10 to 20,
    /// do not overlap.
    /// </summary>
    private static bool Overlaps(RectBox a, RectBox b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Edges may coincide with the outer box, so an element as large as the panel still counts as
    /// inside.
    /// </summary>
    private static bool Inside(RectBox a, RectBox outer) =>
        a.Min.X >= outer.Min.X && a.Max.X <= outer.Max.X && a.Min.Y >= outer.Min.Y && a.Max.Y <= outer.Max.Y;

    private readonly record struct RectBox(Vector2 Min, Vector2 Max);
}
