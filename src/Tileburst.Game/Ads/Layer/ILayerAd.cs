namespace Tileburst.Game.Ads;

/// <summary>What the layer needs of every ad object it loads and presents; the raise calls run on the event thread.</summary>
internal interface ILayerAd
{
    AdFormat Format { get; }
    AdState State { get; }
    void RaiseLoaded();
    void RaiseFailedToLoad(AdFailedToLoadEventArgs args);
    void RaiseOpening();
    void RaiseClosed();
}
