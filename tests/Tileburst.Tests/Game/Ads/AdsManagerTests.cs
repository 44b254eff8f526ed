using Tileburst.Game;
using Tileburst.Game.Ads;

namespace Tileburst.Tests.Game.Ads;

public sealed class AdsManagerTests
{
    private static AdsManager Manager(AdHarness ads) => ads.Engine.FindSingle<AdsManager>()!;

    [Fact]
    public void Enabled_before_its_scene_start_it_attaches_nothing_so_a_failed_banner_goes_unhandled()
    {
        using var ads = AdHarness.Menu(new AdLayerOptions
        {
            LoadDelay = 0,
            ShowBannerOnLoad = false,
            FailWhen = load => load.Format == AdFormat.Banner && load.Number == 1,
        });
        ads.Step(3);

        // The failure was reported, but no handler of the manager heard it: no new banner, no save.
        Assert.Contains("OnAdFailedToLoad", ads.EventsOf(AdFormat.Banner));
        Assert.Equal(1, ads.Layer.BannerViewsCreated);
        Assert.Equal(0, ads.Saves);
        Assert.Equal(AdSettings.Default.ApplicationId, ads.Layer.ApplicationId);
        // The full-screen ad and the video were requested at scene start as well.
        Assert.Contains("OnAdLoaded", ads.EventsOf(AdFormat.Interstitial));
        Assert.Contains("OnAdLoaded", ads.EventsOf(AdFormat.RewardedVideo));
    }

    [Fact]
    public void Handlers_attach_on_a_later_enable_save_on_banner_events_and_detach_on_disable()
    {
        using var ads = AdHarness.Menu(new AdLayerOptions { LoadDelay = 0 });
        ads.Step(2);
        Assert.True(ads.Shown("Ad Banner"));

        // Opening and closing the banner's page before any enable after scene start: nobody saves.
        ads.Click("Ad Banner Press");
        ads.Click("Ad Close");
        Assert.Equal(["OnAdLoaded", "OnAdOpening", "OnAdClosed"], ads.EventsOf(AdFormat.Banner));
        Assert.Equal(0, ads.Saves);

        var manager = Manager(ads);
        manager.Enabled = false;
        manager.Enabled = true;
        ads.Click("Ad Banner Press");
        Assert.Equal(1, ads.Saves);
        ads.Click("Ad Close");
        Assert.Equal(2, ads.Saves);

        manager.Enabled = false;
        ads.Click("Ad Banner Press");
        ads.Click("Ad Close");
        Assert.Equal(2, ads.Saves);
    }

    [Fact]
    public void Requesting_the_banner_again_destroys_the_first_view_before_making_the_next()
    {
        using var ads = AdHarness.Menu(new AdLayerOptions { LoadDelay = 0.5 });
        var first = Assert.Single(ads.Layer.LiveBannerViews);

        Manager(ads).RequestBanner();

        Assert.True(first.IsDestroyed);
        var second = Assert.Single(ads.Layer.LiveBannerViews);
        Assert.NotSame(first, second);
        Assert.Equal(2, ads.Layer.BannerViewsCreated);

        ads.Host.Seconds(0.5);
        ads.Step();
        Assert.Same(second, ads.Overlay.ShownBanner);
        Assert.Equal(["OnAdLoaded"], ads.EventsOf(AdFormat.Banner));
    }

    [Fact]
    public void The_full_screen_ad_shows_only_once_loaded_covers_the_menu_and_is_used_once()
    {
        using var ads = AdHarness.Menu(new AdLayerOptions { LoadDelay = 0.5 });
        var manager = Manager(ads);

        manager.Display_Intertitial();
        ads.Step();
        Assert.Equal(FullScreenKind.None, ads.Overlay.ShownFullScreen);

        // Loaded now, but the early request was not remembered.
        ads.Host.Seconds(0.5);
        ads.Step();
        Assert.Contains("OnAdLoaded", ads.EventsOf(AdFormat.Interstitial));
        Assert.Equal(FullScreenKind.None, ads.Overlay.ShownFullScreen);

        manager.Display_Intertitial();
        ads.Step();
        Assert.Equal(FullScreenKind.Interstitial, ads.Overlay.ShownFullScreen);
        Assert.True(ads.Shown("Ad Full Screen"));

        // The card takes the pointer: the start panel's Play beneath it does not open the level panel.
        ads.Click("Play Button");
        Assert.True(ads.Shown("Start Panel"));

        ads.Click("Ad Close");
        Assert.Equal(["OnAdLoaded", "OnAdOpening", "OnAdClosed"], ads.EventsOf(AdFormat.Interstitial));
        Assert.False(ads.Shown("Ad Full Screen"));

        // Requested once at scene start and never again: a second show finds nothing loaded.
        manager.Display_Intertitial();
        ads.Step();
        Assert.Equal(FullScreenKind.None, ads.Overlay.ShownFullScreen);
        ads.Click("Play Button");
        Assert.False(ads.Shown("Start Panel"));
    }

    [Fact]
    public void The_rewarded_video_counts_down_then_can_be_closed_and_its_events_save_nothing()
    {
        using var ads = AdHarness.Menu(new AdLayerOptions { LoadDelay = 0, RewardCountdown = 2 });
        ads.Step();
        var savesBefore = ads.Saves;

        Manager(ads).Display_RewardVideo();
        ads.Step();
        Assert.Equal(FullScreenKind.RewardedVideo, ads.Overlay.ShownFullScreen);
        // Watching grants nothing, and the card promises nothing: it says when it can be closed.
        Assert.Equal("Close in 2...", ads.Find("Ad Countdown").GetComponent<Tileburst.Engine.UiText>()!.Text);
        string[] words = ["Ad Title", "Ad Body", "Ad Detail", "Ad Countdown"];
        Assert.All(words, name => Assert.DoesNotContain("reward", ads.Find(name).GetComponent<Tileburst.Engine.UiText>()!.Text, StringComparison.OrdinalIgnoreCase));
        Assert.Equal("Just for fun: watching earns nothing.", ads.Find("Ad Detail").GetComponent<Tileburst.Engine.UiText>()!.Text);
        Assert.False(ads.Shown("Ad Close"));

        ads.Host.Seconds(1);
        ads.Step();
        Assert.Equal("Close in 1...", ads.Find("Ad Countdown").GetComponent<Tileburst.Engine.UiText>()!.Text);
        Assert.False(ads.Shown("Ad Close"));

        ads.Host.Seconds(1);
        ads.Step();
        Assert.True(ads.Shown("Ad Close"));
        Assert.Equal("Thanks for watching!", ads.Find("Ad Countdown").GetComponent<Tileburst.Engine.UiText>()!.Text);

        ads.Click("Ad Close");
        Assert.Equal(["OnAdLoaded", "OnAdOpening", "OnAdStarted", "OnAdRewarded", "OnAdClosed"], ads.EventsOf(AdFormat.RewardedVideo));
        Assert.Equal(FullScreenKind.None, ads.Overlay.ShownFullScreen);
        Assert.Equal(savesBefore, ads.Saves);
    }

    [Fact]
    public void The_retained_managers_banner_serves_the_menu_and_the_game_scene_adds_its_own_while_it_lasts()
    {
        using var ads = AdHarness.Menu(new AdLayerOptions { LoadDelay = 0 });
        ads.Step(2);
        var banner = Assert.Single(ads.Layer.LiveBannerViews);
        var manager = Manager(ads);

        // The game scene's "Game Data" is a duplicate here: it goes at once, and its copy of the ads
        // manager requests nothing. The scene's banner manager has a standard banner of its own.
        TileburstGame.StartLevel(ads.Engine, 0);
        ads.Step(3);
        Assert.Same(manager, Manager(ads));
        Assert.NotNull(ads.Engine.FindSingle<BannerAdManager>());
        Assert.Equal(2, ads.Layer.LiveBannerViews.Length);
        Assert.Equal(AdSize.Banner, ads.Overlay.ShownBanner!.Size);
        Assert.Equal(2, ads.Layer.BannerViewsCreated);
        Assert.Single(ads.EventsOf(AdFormat.Interstitial));

        ads.Engine.LoadScene(TileburstGame.MenuSceneName);
        ads.Step(3);
        Assert.Same(banner, Assert.Single(ads.Layer.LiveBannerViews));
        Assert.Same(banner, ads.Overlay.ShownBanner);
        Assert.Equal(2, ads.Layer.BannerViewsCreated);
    }
}
