namespace Tileburst.Game.Ads;

/// <summary>How the local ad layer behaves: how long loads take, which of them fail, the video's length.</summary>
public sealed record AdLayerOptions
{
    /// <summary>Seconds of game time from a load request to its result.</summary>
    public double LoadDelay { get; init; } = 1.0;

    /// <summary>Every banner load fails.</summary>
    public bool FailBanner { get; init; }

    /// <summary>The chance (0 to 1) that any one load fails.</summary>
    public double FailRate { get; init; }

    /// <summary>Seed of the draws behind <see cref="FailRate"/>; they never touch the game's own random numbers.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Test hook: a load for which this returns true fails. Called on the main thread, under the layer's lock.</summary>
    public Func<AdLoadAttempt, bool>? FailWhen { get; init; }

    /// <summary>A banner that has loaded shows without being asked, until it is hidden; as the mobile SDK does.</summary>
    public bool ShowBannerOnLoad { get; init; } = true;

    /// <summary>Seconds a rewarded video plays before it grants its reward and can be closed.</summary>
    public double RewardCountdown { get; init; } = 5.0;

    public string RewardType { get; init; } = "bonus";
    public double RewardAmount { get; init; } = 1;
}
