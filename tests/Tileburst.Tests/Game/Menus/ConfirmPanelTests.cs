/*
 * Drives the level menu by clicks and checks what the confirm panel shows for the chosen level:
 * best score, star count, lit stars and title. Each test prepares a save record, starts a menu of
 * nine levels and opens the level panel before pressing a button. Buttons are numbered from one,
 * while the save arrays and the stored current level count from zero.
 */
using Tileburst.Game;
using GameBoard = Tileburst.Game.Board;

namespace Tileburst.Tests.Game.Menus;

public sealed class ConfirmPanelTests
{
    [Fact]
    public void The_panel_shows_the_best_score_and_stars_and_Play_starts_that_level()
    {
        var save = MenuHarness.SaveWith(4);
        save.stars[4] = 2;
        save.highScores[4] = 1234;
        using var menu = MenuHarness.Start(9, save);
        menu.OpenLevelPanel();
        Assert.False(menu.ConfirmObject.Shown);

        // Button 5 stands for index 4, where the record above holds two stars and the score 1234.
        menu.Host.Click(menu.ButtonObject(5));

        Assert.True(menu.ConfirmObject.Shown);
        Assert.Equal("1234", menu.Confirm.highScoreText!.Text);
        Assert.Equal("2/3", menu.Confirm.startText!.Text);
        Assert.Equal("Level 5", menu.Confirm.levelText!.Text);
        Assert.Equal("++-", MenuHarness.StarPattern(menu.Confirm.stars));

        menu.Host.Click(menu.Find("Confirm Play"));

        Assert.Equal(4, menu.Engine.Preferences.GetInt(TileburstGame.CurrentLevelKey));
        Assert.Equal(TileburstGame.GameSceneName, menu.Engine.CurrentScene!.Name);
        Assert.Equal(4, menu.Engine.FindSingle<GameBoard>()!.level);
    }

    /// <summary>
    /// The same panel is shown twice with different star counts, going both down and up, so stars
    /// left lit or dark from the first showing would break the second pattern.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "+--")]
    [InlineData(2, 0, "---")]
    [InlineData(0, 2, "++-")]
    [InlineData(1, 3, "+++")]
    public void Each_showing_lights_exactly_the_stars_of_the_level_on_offer(int firstStars, int secondStars, string secondPattern)
    {
        var save = MenuHarness.SaveWith(1);
        save.stars[0] = firstStars;
        save.highScores[0] = 5000;
        save.stars[1] = secondStars;
        save.highScores[1] = 700;
        using var menu = MenuHarness.Start(9, save);
        menu.OpenLevelPanel();

        menu.Host.Click(menu.ButtonObject(1));
        Assert.Equal(new string('+', firstStars).PadRight(3, '-'), MenuHarness.StarPattern(menu.Confirm.stars));
        Assert.Equal($"{firstStars}/3", menu.Confirm.startText!.Text);

        menu.Host.Click(menu.Find("Confirm Cancel"));
        Assert.False(menu.ConfirmObject.Shown);

        menu.Host.Click(menu.ButtonObject(2));
        Assert.True(menu.ConfirmObject.Shown);
        Assert.Equal(secondPattern, MenuHarness.StarPattern(menu.Confirm.stars));
        Assert.Equal($"{secondStars}/3", menu.Confirm.startText.Text);
        Assert.Equal("700", menu.Confirm.highScoreText!.Text);
    }

    [Fact]
    public void The_panel_reads_the_record_each_time_it_is_shown()
    {
        using var menu = MenuHarness.Start(9);
        menu.OpenLevelPanel();
        menu.Host.Click(menu.ButtonObject(1));
        Assert.Equal("0", menu.Confirm.highScoreText!.Text);
        menu.Host.Click(menu.Find("Confirm Cancel"));

        // The retained record is changed in memory without a save, so the new values can reach the
        // panel only if it reads the record again on the next showing.
        var record = GameData.Retained(menu.Engine)!.saveData;
        record.highScores[0] = 420;
        record.stars[0] = 1;
        menu.Host.Click(menu.ButtonObject(1));

        Assert.Equal("420", menu.Confirm.highScoreText.Text);
        Assert.Equal("1/3", menu.Confirm.startText!.Text);
    }
}
