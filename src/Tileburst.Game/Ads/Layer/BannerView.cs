namespace Tileburst.Game.Ads;

/// <summary>
/// A banner anchored at the top or bottom of the screen. Every operation is safe from any thread: it
/// records what it wants under the layer's lock, and the overlay shows the result on its next frame.
/// </summary>
public sealed class BannerView : ILayerAd
{
    private readonly AdLayer layer;
    private readonly AdState state;

    public BannerView(AdLayer layer, string adUnitId, AdSize size, AdPosition position)
    {
        this.layer = layer;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        state = new AdState { Visible = layer.Options.ShowBannerOnLoad };
        layer.Register(this);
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
    public AdSize Size { get; }
    public AdPosition Position { get; }

    public bool IsLoaded
    {
        get { lock (layer.Gate) return state.Loaded; }
    }

    /// <summary>Loaded, asked to show and not destroyed: the overlay draws it.</summary>
    public bool IsShowing
    {
        get { lock (layer.Gate) return state.Loaded && state.Visible && !state.Destroyed; }
    }

    public bool IsDestroyed
    {
        get { lock (layer.Gate) return state.Destroyed; }
    }

    AdFormat ILayerAd.Format => AdFormat.Banner;
    AdState ILayerAd.State => state;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        layer.RequestLoad(this, AdUnitId);
    }

    public void Show() => layer.SetVisible(this, true);

    public void Hide() => layer.SetVisible(this, false);

    public void Destroy() => layer.Destroy(this);

    void ILayerAd.RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    void ILayerAd.RaiseFailedToLoad(AdFailedToLoadEventArgs args) => OnAdFailedToLoad?.Invoke(this, args);
    void ILayerAd.RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);
    void ILayerAd.RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
}
