/*
 * Drives the banner manager through a simulated ad layer one step at a time, checking after each
 * step the views created, the saves made and the events raised. One test covers failed loads and
 * their retries, the other a press on the loaded banner and its closing.
 */
using Tileburst.Game;
using Tileburst.Game.Ads;
using Tileburst.Tests.SaveData;

namespace Tileburst.Tests.Ads;

public sealed class BannerAdManagerTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void A_failing_banner_is_requested_again_and_saved_after_every_failure_then_shown_and_saved_once_loaded(int failures)
    {
        // Banners do not show by themselves here, so a shown banner is one the manager showed.
        using var ads = AdHarness.Game(new AdLayerOptions
        {
            LoadDelay = 0,
            ShowBannerOnLoad = false,
            FailWhen = load => load.Format == AdFormat.Banner && load.Number <= failures,
        });
        var gameData = GameData.Retained(ads.Engine)!;

        for (var failed = 1; failed <= failures; failed++)
        {
            ads.Step();
            // The replacement view is created in the same step as the failure: with failures = 1,
            // the first step leaves 2 views created and 1 save, and the next loads the second
            // view, making 2 saves.
            Assert.Equal(failed + 1, ads.Layer.BannerViewsCreated);
            Assert.Equal(failed, ads.Saves);
            // Single also proves that the failed view has left the live list before its
            // replacement loads.
            Assert.False(Assert.Single(ads.Layer.LiveBannerViews).IsShowing);
        }

        ads.Step();
        var banner = Assert.Single(ads.Layer.LiveBannerViews);
        Assert.True(banner.IsShowing);
        Assert.Equal(failures + 1, ads.Layer.BannerViewsCreated);
        Assert.Equal(failures + 1, ads.Saves);
        Assert.Equal(Enumerable.Repeat("OnAdFailedToLoad", failures).Append("OnAdLoaded"), ads.EventsOf(AdFormat.Banner));

        // The next check reads the file itself, so the flush must come first.
        gameData.Flush();
        Assert.True(SaveHosts.ReadFile(gameData.SavePath).isActive[0]);

        // Nothing more happens once the banner stands.
        ads.Step(5);
        Assert.Equal(failures + 1, ads.Saves);
    }

    [Fact]
    public void Its_standard_banner_saves_when_opened_and_closed()
    {
        using var ads = AdHarness.Game(new AdLayerOptions { LoadDelay = 0 });
        ads.Step(2);
        Assert.Equal(1, ads.Saves);

        ads.Click("Ad Banner Press");
        Assert.Equal(FullScreenKind.BannerLanding, ads.Overlay.ShownFullScreen);
        // Opening and closing each add one save to the one made on loading, hence 2 here and 3
        // after the close.
        Assert.Equal(2, ads.Saves);
        ads.Click("Ad Close");
        Assert.Equal(3, ads.Saves);
        Assert.Equal(["OnAdLoaded", "OnAdOpening", "OnAdClosed"], ads.EventsOf(AdFormat.Banner));
    }
}
