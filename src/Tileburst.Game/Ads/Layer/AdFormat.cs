namespace Tileburst.Game.Ads;

/// <summary>The kinds of advertisement the layer serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    RewardedVideo,
}
