namespace Tileburst.Game.Ads;

/// <summary>What covers the screen: nothing, a full-screen ad, the page a banner leads to, or a rewarded video.</summary>
public enum FullScreenKind
{
    None,
    Interstitial,
    BannerLanding,
    RewardedVideo,
}
