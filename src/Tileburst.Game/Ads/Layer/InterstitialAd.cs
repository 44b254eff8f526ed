namespace Tileburst.Game.Ads;

/// <summary>A full-screen ad: load it, ask whether it has loaded, show it once. Safe from any thread.</summary>
public sealed class InterstitialAd : ILayerAd
{
    private readonly AdLayer layer;
    private readonly AdState state = new();

    public InterstitialAd(AdLayer layer, string adUnitId)
    {
        this.layer = layer;
        AdUnitId = adUnitId;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    // Part of the SDK's surface; house ads open inside the game, so nothing ever leaves it.
#pragma warning disable CS0067
    public event EventHandler<EventArgs>? OnAdLeavingApplication;
#pragma warning restore CS0067

    public string AdUnitId { get; }

    AdFormat ILayerAd.Format => AdFormat.Interstitial;
    AdState ILayerAd.State => state;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        layer.RequestLoad(this, AdUnitId);
    }

    /// <summary>True from a successful load until the ad is shown.</summary>
    public bool IsLoaded()
    {
        lock (layer.Gate) return state.Loaded && !state.Destroyed;
    }

    /// <summary>Covers the screen with the ad when it has loaded and nothing else covers it; otherwise does nothing.</summary>
    public void Show() => layer.Present(this, FullScreenKind.Interstitial);

    public void Destroy() => layer.Destroy(this);

    void ILayerAd.RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    void ILayerAd.RaiseFailedToLoad(AdFailedToLoadEventArgs args) => OnAdFailedToLoad?.Invoke(this, args);
    void ILayerAd.RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);
    void ILayerAd.RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
}
