namespace Tileburst.Game.Ads;

/// <summary>
/// What the layer wants on screen this frame, taken under its lock for the overlay to draw: the banner
/// shown (if any) and the full-screen card with the video's countdown.
/// </summary>
public readonly record struct AdScreen(
    BannerView? Banner,
    FullScreenKind FullScreen,
    int SecondsLeft,
    float Progress,
    bool CanClose);
