/*
 * Clicks through the start, level and credits panels of a headless menu, and checks how the
 * application quits and how progress carries over from a game into the menu. The tests of panels
 * and quitting start a nine-level MenuHarness and look up objects by name. The last test builds
 * its own HeadlessHost, because it has to start in a level and load the menu scene afterwards.
 */
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Tests.Game.Menus;

public sealed class MenuPanelTests
{
    [Fact]
    public void Play_and_Home_switch_between_the_start_panel_and_the_level_panel()
    {
        using var menu = MenuHarness.Start(9);
        var start = menu.Find("Start Panel");
        var levels = menu.Find("Level Panel");
        Assert.True(start.ShownSelf);
        Assert.False(levels.ShownSelf);

        menu.OpenLevelPanel();
        Assert.False(start.ShownSelf);
        Assert.True(levels.ShownSelf);

        menu.Host.Click(menu.Find("Home Button"));
        Assert.True(start.ShownSelf);
        Assert.False(levels.ShownSelf);
    }

    [Fact]
    public void Credits_open_over_the_start_panel_and_close_again()
    {
        using var menu = MenuHarness.Start(9);
        var credits = menu.Find("Credits Panel");
        Assert.False(credits.Shown);

        menu.Host.Click(menu.Find("Credits Button"));
        Assert.True(credits.Shown);
        Assert.True(menu.Find("Start Panel").Shown);

        menu.Host.Click(menu.Find("Credits Close"));
        Assert.False(credits.Shown);
        Assert.True(menu.Find("Credits Button").Shown);
    }

    [Fact]
    public void The_quit_button_ends_the_application_and_the_end_is_logged_once()
    {
        using var menu = MenuHarness.Start(9);
        menu.Host.Click(menu.Find("Quit Button"));
        Assert.True(menu.Engine.QuitRequested);
        // The click only raises the request. The log line comes during Shutdown, so the count of 1
        // below shows that quitting by the button does not log twice.
        Assert.Equal(0, menu.Engine.Log.Count("Quit"));

        menu.Engine.Shutdown();

        Assert.Equal(1, menu.Engine.Log.Count("Quit"));
    }

    [Fact]
    public void At_application_quit_QuitGame_asks_the_engine_to_quit_and_logs_it()
    {
        using var menu = MenuHarness.Start(9);
        Assert.False(menu.Engine.QuitRequested);

        menu.Engine.Shutdown();

        Assert.True(menu.Engine.QuitRequested);
        Assert.Contains("Quit", menu.Engine.Log.Lines);
    }

    [Fact]
    public void A_game_opened_directly_keeps_its_GameData_and_the_menu_after_it_reads_that_record()
    {
        using var host = new HeadlessHost();
        var world = new World { levels = Enumerable.Range(0, 20).Select(_ => (Level?)GameHarness.MakeLevel(5, 5)).ToArray() };
        TileburstGame.Install(host.Engine, GameContent.FromWorld(world));
        TileburstGame.StartLevel(host.Engine, 0);
        var retained = GameData.Retained(host.Engine);
        Assert.NotNull(retained);

        // Progress made in the game, in memory only: the menu must show it, not what the file holds.
        retained.saveData.isActive[10] = true;
        host.Engine.LoadScene(TileburstGame.MenuSceneName);
        host.Frames(2);

        // The unlocked index 10 exists only in the retained record, and 10 / 9 rounds down to page
        // 1.
        Assert.Equal(1, host.Engine.FindSingle<LevelSelectManager>()!.page);
        // A GameData can hang under a retained root or in the loaded scene, so both are searched
        // and objects no longer present are dropped. Exactly one must remain, and it must be the
        // instance the game used.
        var alive = host.Engine.RetainedRoots.Concat(host.Engine.CurrentScene!.Roots)
            .Where(o => o.IsPresent()).Select(o => o.GetComponent<GameData>()).OfType<GameData>().ToList();
        Assert.Same(retained, Assert.Single(alive));
    }
}
