using Tileburst.Engine;
using Tileburst.Game.Ads;

namespace Tileburst.Game;

/// <summary>
/// Requests a standard banner at scene start, requests a fresh one after every failed load and shows
/// it once loaded. Every banner event saves the record of the GameData on its own object or, placed
/// on an object of its own in a scene, the run's retained GameData; the handlers may run on the ad
/// layer's thread.
/// </summary>
public sealed class BannerAdManager : Component
{
    private GameData? gameData;
    private readonly string APP_ID;
    private BannerView? bannerView;

    private readonly Advertising advertising;

    // A failed load re-requests on the ad layer's thread while the main thread may be removing the
    // object: the lock keeps a view from being made after the release.
    private readonly object viewGate = new();
    private bool released;

    public BannerAdManager(Advertising advertising)
    {
        this.advertising = advertising;
        APP_ID = advertising.Settings.ApplicationId;
    }

    public override void Start()
    {
        if (Owner.IsDestroyRequested) return;
        gameData = GetComponent<GameData>() ?? GameData.Retained(Engine);
        advertising.Layer.Initialize(APP_ID);
        RequestBanner();
    }

    // Gone with its object (the duplicate "Game Data" of a later load, say): its banner goes too, or
    // it would stay on screen, and keep retrying after failures, with nobody to own it.
    public override void OnDisable()
    {
        if (!Owner.IsRemoved) return;
        lock (viewGate)
        {
            released = true;
            bannerView?.Destroy();
        }
    }

    public void RequestBanner()
    {
        lock (viewGate)
        {
            if (released) return;
            bannerView?.Destroy();
            var view = new BannerView(advertising.Layer, advertising.Settings.BannerAdUnitId, AdSize.Banner, AdPosition.Bottom);
            bannerView = view;
            view.OnAdLoaded += HandleAdLoaded;
            view.OnAdFailedToLoad += HandleAdFailedToLoad;
            view.OnAdOpening += HandleAdOpened;
            view.OnAdClosed += HandleAdClosed;
            view.OnAdLeavingApplication += HandleAdLeftApplication;
            view.LoadAd(new AdRequest.Builder().Build());
        }
    }

    public void Display_Banner() => bannerView?.Show();

    public void HandleAdLoaded(object? sender, EventArgs args)
    {
        Display_Banner();
        Save();
    }

    public void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        RequestBanner();
        Save();
    }

    public void HandleAdOpened(object? sender, EventArgs args) => Save();

    public void HandleAdClosed(object? sender, EventArgs args) => Save();

    public void HandleAdLeftApplication(object? sender, EventArgs args) => Save();

    // GameData.Save snapshots under its own lock, so the ad layer's thread may call it.
    private void Save()
    {
        if (gameData.IsPresent()) gameData.Save();
    }
}
