using Tileburst.Engine;
using Tileburst.Game;
using SaveRecord = Tileburst.Game.SaveData;

namespace Tileburst.Tests.Game.Menus;

public sealed class LevelButtonTests
{
    [Fact]
    public void A_fresh_save_unlocks_only_level_one()
    {
        using var menu = MenuHarness.Start(12);

        var first = menu.Button(1);
        Assert.True(first.isActive);
        Assert.Same(Art.LevelActive, first.GetComponent<UiImage>()!.Sprite);
        Assert.True(first.GetComponent<UiButton>()!.Enabled);
        Assert.Equal("1", first.levelText!.Text);
        Assert.True(first.levelText.Enabled);

        for (var number = 2; number <= 12; number++)
        {
            var button = menu.Button(number);
            Assert.False(button.isActive);
            Assert.Same(Art.LevelLocked, button.GetComponent<UiImage>()!.Sprite);
            Assert.False(button.GetComponent<UiButton>()!.Enabled);
            // The number is written but its text is disabled, so a locked tile shows none.
            Assert.False(button.levelText!.Enabled);
        }
    }

    [Fact]
    public void Pressing_a_locked_level_opens_nothing_and_an_unlocked_one_opens_the_confirm_panel()
    {
        using var menu = MenuHarness.Start(12);
        menu.OpenLevelPanel();

        menu.Host.Click(menu.ButtonObject(2));
        menu.Host.Click(menu.ButtonObject(9));
        Assert.False(menu.ConfirmObject.Shown);

        menu.Host.Click(menu.ButtonObject(1));
        Assert.True(menu.ConfirmObject.Shown);
        Assert.Equal(1, menu.Confirm.level);
        Assert.Equal("Level 1", menu.Confirm.levelText!.Text);
    }

    [Fact]
    public void Each_button_switches_on_as_many_stars_as_its_level_earned()
    {
        var save = MenuHarness.SaveWith(1, 2, 3);
        save.stars[0] = 3;
        save.stars[1] = 1;
        save.stars[2] = 2;
        // More stars than images (a level with four score goals) lights all three and goes no further.
        save.stars[3] = 5;
        using var menu = MenuHarness.Start(12, save);

        Assert.Equal("+++", MenuHarness.StarPattern(menu.Button(1).stars));
        Assert.Equal("+--", MenuHarness.StarPattern(menu.Button(2).stars));
        Assert.Equal("++-", MenuHarness.StarPattern(menu.Button(3).stars));
        Assert.Equal("+++", MenuHarness.StarPattern(menu.Button(4).stars));
        Assert.Equal("---", MenuHarness.StarPattern(menu.Button(5).stars));
    }

    [Fact]
    public void A_save_with_arrays_shorter_than_the_buttons_leaves_the_rest_locked()
    {
        // Six unlock flags, three star counts and two best scores against twelve level buttons.
        var save = new SaveRecord([true, true, true, true, true, true], [500, 900], [1, 2, 3]);
        using var menu = MenuHarness.Start(12, save);
        menu.OpenLevelPanel();

        Assert.Equal(5, menu.Pages.currentLevel);
        for (var number = 1; number <= 12; number++) Assert.Equal(number <= 6, menu.Button(number).isActive);
        Assert.Equal("++-", MenuHarness.StarPattern(menu.Button(2).stars));
        Assert.Equal("---", MenuHarness.StarPattern(menu.Button(6).stars));

        // Level 6 has an unlock flag but no best score or stars in the file: the panel keeps its values.
        menu.Host.Click(menu.ButtonObject(6));
        Assert.True(menu.ConfirmObject.Shown);
        Assert.Equal("0", menu.Confirm.highScoreText!.Text);
        Assert.Equal("0/3", menu.Confirm.startText!.Text);

        // Offered a level wholly outside the record, the panel still opens.
        menu.Host.Click(menu.Find("Confirm Cancel"));
        menu.Button(12).ConfirmPanel(12);
        Assert.True(menu.ConfirmObject.Shown);
        Assert.Equal("0/3", menu.Confirm.startText.Text);
    }
}
