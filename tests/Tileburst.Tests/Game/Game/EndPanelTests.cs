/*
 * Checks what the win and loss panels tell the player and where their Retry and Next buttons lead.
 * The tests share a world of two levels with a save record and an empty menu, so level 0 has a
 * successor and level 1 is the last. Each plays its level to an end, or just opens it, and then
 * reads texts or clicks a button by its name under the panel.
 */
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.RuleSteps;

namespace Tileburst.Tests.Game.Game;

public sealed class EndPanelTests
{
    private static GameHarness TwoLevels(Level first, int currentLevel = 0) =>
        Start(currentLevel: currentLevel, beforeLoad: e => { WithSaveRecord(e); WithEmptyMenu(e); }, levels: [first, MakeLevel(5, 5)]);

    private static string Text(SceneObject panel, string name) => panel.FindInTree(name)!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// Looks among the panel's children for the name plus " Button". A missing button throws with
    /// both names, which says more than a null reference later on.
    /// </summary>
    private static SceneObject Button(SceneObject panel, string name) =>
        panel.FindChild(name + " Button") ?? throw new InvalidOperationException($"{panel.Name} has no {name} button.");

    [Theory]
    [InlineData(GameType.Moves, "Out of moves")]
    [InlineData(GameType.Time, "Out of time")]
    public void The_loss_panel_says_why_and_how_far_each_goal_got(GameType limit, string reason)
    {
        // One move or two seconds, so either limit runs out soon. The swipe brings three of the
        // five Purples and no Orange, hence 3/5 and 0/4.
        var level = MakeLevel(5, 5, gameType: limit, counter: limit == GameType.Moves ? 1 : 2, goals: [Goal("Purple", 5), Goal("Orange", 4)]);
        using var game = TwoLevels(level);
        game.StartPlay();
        game.PaintQuiet();
        game.SwipeThreeInTopRow();
        game.SettleFully();
        // A move level is over once the board settles; a time level still has to use up its clock.
        if (limit == GameType.Time) game.Host.Seconds(2);
        game.Host.Frame();

        var panel = game.LossPanel();
        Assert.True(panel.Shown);
        Assert.False(game.WinPanel().Shown);
        Assert.Equal(reason, Text(panel, "Message"));
        var goals = panel.FindChild("Goal Progress")!.Children;
        Assert.Equal(["3/5", "0/4"], goals.Select(g => g.GetComponent<GoalPanel>()!.thisText!.Text));
        Assert.All(goals, g => Assert.False(g.FindChild("Goal Tick")!.Shown));
        Assert.True(Button(panel, "Retry").Shown);
        Assert.True(panel.OkButton().Shown);
    }

    [Fact]
    public void Retry_after_a_loss_plays_the_same_level_again_from_the_start_and_unlocks_nothing()
    {
        var level = MakeLevel(5, 5, counter: 1, goals: [Goal("Purple", 5)]);
        using var game = TwoLevels(level);
        game.StartPlay();
        game.PaintQuiet();
        game.SwipeThreeInTopRow();
        game.Settle();
        // Retry loads a scene of the same name, so comparing the scene objects is what shows that
        // it was loaded anew.
        var before = game.Engine.CurrentScene;

        game.Host.Click(Button(game.LossPanel(), "Retry"));
        game.Host.Frame();

        Assert.NotSame(before, game.Engine.CurrentScene);
        Assert.Equal(TileburstGame.GameSceneName, game.Engine.CurrentScene!.Name);
        Assert.Equal(0, game.Board.level);
        Assert.Equal("1", game.CounterText());
        Assert.Equal(["0/5"], game.GameGoalTexts());
        Assert.False(game.SaveRecord().saveData.isActive[1]);
    }

    [Theory]
    [InlineData("Retry", 0)]
    [InlineData("Next", 1)]
    public void After_a_win_Retry_and_Next_unlock_the_next_level_like_OK_and_play_their_level(string button, int playsLevel)
    {
        var level = MakeLevel(5, 5, goals: [Goal("Purple", 3)]);
        using var game = TwoLevels(level);
        game.StartPlay();
        game.PaintQuiet();
        game.SwipeThreeInTopRow();
        game.Settle();
        Assert.True(game.WinPanel().Shown);
        Assert.True(Button(game.WinPanel(), "Next").Shown);

        game.Host.Click(Button(game.WinPanel(), button));

        // The unlock comes from the win and not from OK alone: Retry, which stays on level 0, must
        // bring it too.
        Assert.True(game.SaveRecord().saveData.isActive[1]);
        Assert.Equal(TileburstGame.GameSceneName, game.Engine.CurrentScene!.Name);
        Assert.Equal(playsLevel, game.Board.level);
        // The chosen level is also stored in the preferences and must agree with the one on the
        // board.
        Assert.Equal(playsLevel, game.Engine.Preferences.GetInt(TileburstGame.CurrentLevelKey));
    }

    [Fact]
    public void The_last_level_offers_no_Next()
    {
        using var game = TwoLevels(MakeLevel(5, 5), currentLevel: 1);
        game.Host.Frames(2);
        Assert.Equal(1, game.Board.level);
        // The win panel has not opened, so the button is asked for its own setting and not whether
        // it can be seen.
        Assert.False(game.WinPanel().FindChild("Next Button")!.ShownSelf);
    }
}
