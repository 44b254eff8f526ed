/*
 * Checks what the ad overlay shows in a running game: the size and place of the banner strip, the
 * bonus video offered after a loss, and the full-screen ad that follows a win. AdHarness builds
 * the game, advances it and clicks buttons by name; results are read from the overlay, the scene
 * objects and the event names recorded per ad format. The two panel tests use a zero load delay
 * and step first, so their ads are loaded before the panel opens.
 */
using Tileburst.Engine;
using Tileburst.Game;
using Tileburst.Game.Ads;

namespace Tileburst.Tests.Game.Ads;

public sealed class AdOverlayTests
{
    [Theory]
    [InlineData(TileburstGame.MenuSceneName, 540, 54)]
    [InlineData(TileburstGame.GameSceneName, 320, 50)]
    public void The_banner_strip_appears_at_the_bottom_after_the_load_delay(string scene, float width, float height)
    {
        using var ads = scene == TileburstGame.MenuSceneName
            ? AdHarness.Menu(new AdLayerOptions { LoadDelay = 0.5 })
            : AdHarness.Game(new AdLayerOptions { LoadDelay = 0.5 });

        // The half-second delay is split at 0.45 so that both sides are seen: still hidden just
        // before it and shown once it is reached.
        ads.Host.Seconds(0.45);
        ads.Step();
        Assert.False(ads.Shown("Ad Banner"));

        ads.Host.Seconds(0.05);
        ads.Step();
        var strip = ads.Find("Ad Banner");
        Assert.True(strip.Shown);
        var panel = strip.GetComponent<UiPanel>()!;
        Assert.Equal((width, height), (panel.Width, panel.Height));
        // Position is the panel's centre and y grows downwards, so centre plus half the height is
        // the bottom edge: a strip 54 high has its centre 27 above the canvas bottom.
        Assert.Equal(Canvas.Height, strip.Position.Y + panel.Height / 2, 3);
        Assert.Equal(Canvas.Width / 2, strip.Position.X, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_loss_panel_offers_the_bonus_video_however_the_level_was_opened(bool throughMenu)
    {
        using var ads = AdHarness.Level(throughMenu, new AdLayerOptions { LoadDelay = 0 });
        ads.Step(2);

        // The panel opens once the pieces of the first fill have come to rest.
        ads.Engine.FindSingle<EndGameManager>()!.LoseGame();
        ads.Step(60);
        ads.Click("Bonus video Button");

        Assert.Equal(FullScreenKind.RewardedVideo, ads.Overlay.ShownFullScreen);
        Assert.Equal(["OnAdLoaded", "OnAdOpening", "OnAdStarted"], ads.EventsOf(AdFormat.RewardedVideo));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_win_panels_OK_shows_the_full_screen_ad_over_the_scene_it_leads_to(bool throughMenu)
    {
        using var ads = AdHarness.Level(throughMenu, new AdLayerOptions { LoadDelay = 0 });
        ads.Step(2);
        // Read before the click, because the click leaves the scene that holds this component.
        var leadsTo = ads.Engine.FindSingle<BackToSplash>()!.sceneToLoad;

        ads.Engine.FindSingle<EndGameManager>()!.WinGame();
        ads.Step(60);
        // Searched only below the win panel, so a button of the same name elsewhere cannot be
        // clicked instead.
        var ok = AdHarness.FindIn([ads.Find("You Win Panel")], "OK Button")!;
        ads.Host.Click(ok);
        ads.Step();

        Assert.Equal(leadsTo, ads.Engine.CurrentScene!.Name);
        Assert.Equal(FullScreenKind.Interstitial, ads.Overlay.ShownFullScreen);
        Assert.True(ads.Shown("Ad Full Screen"));
        Assert.Equal(["OnAdLoaded", "OnAdOpening"], ads.EventsOf(AdFormat.Interstitial));
        // The win still unlocked the next level.
        Assert.True(GameData.Retained(ads.Engine)!.saveData.isActive[1]);
    }
}
