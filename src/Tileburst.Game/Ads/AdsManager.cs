using Tileburst.Engine;
using Tileburst.Game.Ads;

namespace Tileburst.Game;

/// <summary>
/// Requests a full-width banner, a full-screen ad and the shared rewarded video at scene start, and
/// shows the full-screen ad or the video when a control asks. Every banner event it hears saves the
/// record of the GameData on its own object. Its handlers may run on the ad layer's thread.
/// </summary>
public sealed class AdsManager : Component
{
    private readonly string App_ID;
    private BannerView? banner;
    private InterstitialAd? interstitial;
    private RewardBasedVideoAd? videoAd;
    private GameData? gameData;

    private readonly Advertising advertising;

    // A failed load re-requests on the ad layer's thread while the main thread may be removing the
    // object: the lock keeps a view from being made after the release.
    private readonly object viewGate = new();
    private bool released;

    public AdsManager(Advertising advertising)
    {
        this.advertising = advertising;
        App_ID = advertising.Settings.ApplicationId;
    }

    private AdLayer Ads => advertising.Layer;

    public override void OnEnable() => HandleBannerAdEvents(true);

    public override void Start()
    {
        // A later scene's copy rides on the duplicate "Game Data", which is already going: the run's
        // retained manager serves every scene, so the copy requests nothing.
        if (Owner.IsDestroyRequested) return;
        gameData = GetComponent<GameData>();
        Ads.Initialize(App_ID);
        RequestBanner();
        RequestInterstitial();
        RequestVideoAd();
    }

    public override void OnDisable()
    {
        HandleBannerAdEvents(false);
        // Gone with its object (the duplicate "Game Data" of a later load, say): the views it made go
        // too, or their ads would stay on screen with nobody to own them.
        if (!Owner.IsRemoved) return;
        lock (viewGate)
        {
            released = true;
            banner?.Destroy();
            interstitial?.Destroy();
        }
    }

    public void RequestBanner()
    {
        lock (viewGate)
        {
            if (released) return;
            banner?.Destroy();
            var size = AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
            var view = new BannerView(Ads, advertising.Settings.BannerAdUnitId, size, AdPosition.Bottom);
            banner = view;
            view.LoadAd(new AdRequest.Builder().Build());
        }
    }

    public void RequestInterstitial()
    {
        var ad = new InterstitialAd(Ads, advertising.Settings.InterstitialAdUnitId);
        interstitial = ad;
        ad.LoadAd(new AdRequest.Builder().Build());
    }

    public void RequestVideoAd()
    {
        videoAd = Ads.RewardBasedVideoAd;
        videoAd.LoadAd(new AdRequest.Builder().Build(), advertising.Settings.RewardedVideoAdUnitId);
    }

    public void Display_Banner() => banner?.Show();

    public void Display_Intertitial()
    {
        if (interstitial is not null && interstitial.IsLoaded()) interstitial.Show();
    }

    public void Display_RewardVideo()
    {
        if (videoAd is not null && videoAd.IsLoaded()) videoAd.Show();
    }

    public void HandleBannerAdEvents(bool subscribe)
    {
        var view = banner;
        if (view is null) return;
        if (subscribe)
        {
            view.OnAdLoaded += HandleOnAdLoaded;
            view.OnAdFailedToLoad += HandleOnAdFailedToLoad;
            view.OnAdOpening += HandleOnAdOpened;
            view.OnAdClosed += HandleOnAdClosed;
            view.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        }
        else
        {
            view.OnAdLoaded -= HandleOnAdLoaded;
            view.OnAdFailedToLoad -= HandleOnAdFailedToLoad;
            view.OnAdOpening -= HandleOnAdOpened;
            view.OnAdClosed -= HandleOnAdClosed;
            view.OnAdLeavingApplication -= HandleOnAdLeavingApplication;
        }
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        Display_Banner();
        Save();
    }

    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        RequestBanner();
        Save();
    }

    public void HandleOnAdOpened(object? sender, EventArgs args) => Save();

    public void HandleOnAdClosed(object? sender, EventArgs args) => Save();

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args) => Save();

    // GameData.Save snapshots under its own lock, so the ad layer's thread may call it.
    private void Save()
    {
        if (gameData.IsPresent()) gameData.Save();
    }
}
