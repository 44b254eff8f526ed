namespace Tileburst.Game.Ads;

/// <summary>An event the layer delivered: what raised it, its name and the thread it was raised on.</summary>
public readonly record struct AdEventRecord(AdFormat Format, string Name, int ThreadId);
