namespace Tileburst.Engine;

/// <summary>What a host gives the engine: where files go, the seed and the audio device.</summary>
public sealed record EngineOptions
{
    public string? DataDirectory { get; init; }
    public string? PreferencesPath { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public IAudioBackend? Audio { get; init; }

    /// <summary>
    /// Runs every frame the plain way, without the engine's shortcuts: every component's per-frame step,
    /// every animator every frame, a hit-test every frame, a scan for every look-up, one match search per
    /// request. Game results must be the same either way; tests compare the two.
    /// </summary>
    public bool ReferenceFrames { get; init; }
}
