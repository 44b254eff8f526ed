using Tileburst.Game;
using Tileburst.Game.Ads;

namespace Tileburst.Tests.Game.Ads;

public sealed class BannerAdManagerTests
{
    public static TheoryData<bool, int> Openings() => new()
    {
        { true, 0 }, { true, 1 }, { true, 4 },
        { false, 0 }, { false, 1 }, { false, 4 },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void A_failing_banner_is_requested_again_and_saved_after_every_failure_then_shown_and_saved_once_loaded(bool throughMenu, int failures)
    {
        // Banners do not show by themselves here, so a shown banner is one a manager showed. The ads
        // manager's banner is the first banner load of the run; the game scene's banners come after it.
        using var ads = AdHarness.Level(throughMenu, new AdLayerOptions
        {
            LoadDelay = 0.5,
            ShowBannerOnLoad = false,
            FailWhen = load => load.Format == AdFormat.Banner && load.Number > 1 && load.Number <= failures + 1,
        });
        ads.Step();
        var gameData = GameData.Retained(ads.Engine)!;
        var saves = ads.Saves;
        // The ads manager's banner and the game scene's own: one manager each, however the level was opened.
        Assert.Equal(2, ads.Layer.BannerViewsCreated);
        Banner(ads, AdSize.Banner);

        for (var failed = 1; failed <= failures; failed++)
        {
            ads.Host.Seconds(0.5);
            ads.Step();
            Assert.Equal(failed + 2, ads.Layer.BannerViewsCreated);
            Assert.Equal(saves + failed, ads.Saves);
            Assert.False(Banner(ads, AdSize.Banner).IsShowing);
        }

        ads.Host.Seconds(0.5);
        ads.Step();
        var banner = Banner(ads, AdSize.Banner);
        Assert.True(banner.IsShowing);
        ads.Step();
        Assert.Same(banner, ads.Overlay.ShownBanner);
        Assert.Equal(failures + 2, ads.Layer.BannerViewsCreated);
        Assert.Equal(saves + failures + 1, ads.Saves);
        Assert.Equal(Enumerable.Repeat("OnAdFailedToLoad", failures).Append("OnAdLoaded"), ads.EventsOf(AdFormat.Banner).Skip(1));

        gameData.Flush();
        Assert.True(SaveHosts.ReadFile(gameData.SavePath).isActive[0]);

        // Nothing more happens once the banner stands.
        ads.Step(40);
        Assert.Equal(saves + failures + 1, ads.Saves);
    }

    /// <summary>The one live banner view of a size.</summary>
    private static BannerView Banner(AdHarness ads, AdSize size) => Assert.Single(ads.Layer.LiveBannerViews, v => v.Size == size);

    [Fact]
    public void Its_standard_banner_saves_when_opened_and_closed()
    {
        using var ads = AdHarness.Game(new AdLayerOptions { LoadDelay = 0 });
        ads.Step(2);
        Assert.Equal(1, ads.Saves);

        ads.Click("Ad Banner Press");
        Assert.Equal(FullScreenKind.BannerLanding, ads.Overlay.ShownFullScreen);
        Assert.Equal(2, ads.Saves);
        ads.Click("Ad Close");
        Assert.Equal(3, ads.Saves);
        // The ads manager's banner loaded first; the one shown and pressed is the standard banner.
        Assert.Equal(["OnAdLoaded", "OnAdLoaded", "OnAdOpening", "OnAdClosed"], ads.EventsOf(AdFormat.Banner));
    }
}
