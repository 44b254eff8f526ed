namespace Tileburst.Game.Ads;

/// <summary>The load and display state of one ad object; read and written only under the layer's lock.</summary>
internal sealed class AdState
{
    public bool Loaded;
    public bool Destroyed;

    /// <summary>Banners only: whether the view should show once it has loaded.</summary>
    public bool Visible;
}
