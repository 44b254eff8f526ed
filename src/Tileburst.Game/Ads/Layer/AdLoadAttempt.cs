namespace Tileburst.Game.Ads;

/// <summary>One load the layer is about to finish: its format, unit and number among loads of that format (from 1).</summary>
public readonly record struct AdLoadAttempt(AdFormat Format, string AdUnitId, int Number);
