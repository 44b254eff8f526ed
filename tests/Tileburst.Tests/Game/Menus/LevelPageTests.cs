/*
 * Drives the level menu without a display and checks which page of level buttons is showing, with
 * nine levels to a page. Each test starts its own MenuHarness with a level count and, in some, a
 * save, then turns pages by calling the page component or by clicking the arrow objects. All but
 * the button layout test check the result through AssertOnlyPageShown, which compares the page
 * number, the current panel and the visibility of each panel.
 */
using Tileburst.Game;

namespace Tileburst.Tests.Game.Menus;

public sealed class LevelPageTests
{
    /// <summary>
    /// The expected page is the level index divided by nine, rounded down. The rows sit on both
    /// sides of a page boundary: 17 / 9 gives 1 and 18 / 9 gives 2.
    /// </summary>
    [Theory]
    [InlineData(8, 0)]
    [InlineData(9, 1)]
    [InlineData(17, 1)]
    [InlineData(18, 2)]
    public void Opens_on_the_page_of_the_highest_unlocked_level(int highestUnlocked, int expectedPage)
    {
        using var menu = MenuHarness.Start(27, MenuHarness.SaveWith(highestUnlocked));

        AssertOnlyPageShown(menu, expectedPage);
    }

    [Fact]
    public void Only_the_highest_unlocked_index_counts_not_the_gap_below_it()
    {
        using var menu = MenuHarness.Start(27, MenuHarness.SaveWith(12));

        AssertOnlyPageShown(menu, 1);
    }

    [Fact]
    public void Progress_beyond_the_last_page_opens_the_last_page()
    {
        // Twelve levels make two pages; a save unlocked up to index 40 came from a longer level list.
        using var menu = MenuHarness.Start(12, MenuHarness.SaveWith(40));

        Assert.Equal(40, menu.Pages.currentLevel);
        AssertOnlyPageShown(menu, 1);
    }

    [Fact]
    public void The_arrows_stop_at_the_first_and_the_last_page()
    {
        using var menu = MenuHarness.Start(27);
        var pages = menu.Pages;

        pages.PageLeft();
        AssertOnlyPageShown(menu, 0);

        pages.PageRight();
        pages.PageRight();
        AssertOnlyPageShown(menu, 2);

        // 27 levels make three pages, so page 2 is the last. One more turn must leave it in place,
        // neither wrapping to page 0 nor running past the panels.
        pages.PageRight();
        AssertOnlyPageShown(menu, 2);

        pages.PageLeft();
        AssertOnlyPageShown(menu, 1);
    }

    [Fact]
    public void The_arrow_buttons_of_the_pages_turn_them()
    {
        using var menu = MenuHarness.Start(20);
        menu.OpenLevelPanel();

        menu.Host.Click(menu.FindOnPage("Right Arrow"));
        AssertOnlyPageShown(menu, 1);
        Assert.Equal("Page 2 / 3", menu.Text(menu.Pages.currentPanel!, "Page Number").Text);

        menu.Host.Click(menu.FindOnPage("Right Arrow"));
        AssertOnlyPageShown(menu, 2);

        menu.Host.Click(menu.FindOnPage("Left Arrow"));
        menu.Host.Click(menu.FindOnPage("Left Arrow"));
        AssertOnlyPageShown(menu, 0);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(12, 2)]
    [InlineData(19, 3)]
    public void The_scene_holds_a_button_for_every_level_nine_to_a_page(int levels, int pages)
    {
        using var menu = MenuHarness.Start(levels);

        Assert.Equal(pages, menu.Pages.panels.Length);
        for (var number = 1; number <= levels; number++)
        {
            var button = menu.Button(number);
            Assert.Equal(number, button.level);
            // Level numbers count from 1 and pages from 0, hence the subtraction: level 9 gives 8
            // / 9 = 0 and level 10 gives 9 / 9 = 1.
            Assert.Same(menu.Pages.panels[(number - 1) / 9], button.Owner.Parent);
        }
        Assert.Throws<InvalidOperationException>(() => menu.ButtonObject(levels + 1));
    }

    private static void AssertOnlyPageShown(MenuHarness menu, int page)
    {
        var pages = menu.Pages;
        Assert.Equal(page, pages.page);
        Assert.Same(pages.panels[page], pages.currentPanel);
        for (var i = 0; i < pages.panels.Length; i++) Assert.Equal(i == page, pages.panels[i].ShownSelf);
    }
}
