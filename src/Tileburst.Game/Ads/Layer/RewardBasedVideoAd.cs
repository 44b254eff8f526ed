namespace Tileburst.Game.Ads;

/// <summary>
/// The layer's one rewarded video, shared by everyone who asks for it. Shown, it plays for the
/// layer's countdown, reports the reward, and can then be closed. Safe from any thread.
/// </summary>
public sealed class RewardBasedVideoAd : ILayerAd
{
    private readonly AdLayer layer;
    private readonly AdState state = new();

    internal RewardBasedVideoAd(AdLayer layer) => this.layer = layer;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;

    // Part of the SDK's surface; house ads open inside the game, so nothing ever leaves it.
#pragma warning disable CS0067
    public event EventHandler<EventArgs>? OnAdLeavingApplication;
#pragma warning restore CS0067

    AdFormat ILayerAd.Format => AdFormat.RewardedVideo;
    AdState ILayerAd.State => state;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        layer.RequestLoad(this, adUnitId);
    }

    /// <summary>True from a successful load until the video is shown.</summary>
    public bool IsLoaded()
    {
        lock (layer.Gate) return state.Loaded;
    }

    /// <summary>Plays the video when it has loaded and nothing else covers the screen; otherwise does nothing.</summary>
    public void Show() => layer.Present(this, FullScreenKind.RewardedVideo);

    void ILayerAd.RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    void ILayerAd.RaiseFailedToLoad(AdFailedToLoadEventArgs args) => OnAdFailedToLoad?.Invoke(this, args);
    void ILayerAd.RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);
    void ILayerAd.RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    internal void RaiseStarted() => OnAdStarted?.Invoke(this, EventArgs.Empty);

    internal void RaiseRewarded(Reward reward) => OnAdRewarded?.Invoke(this, reward);
}
