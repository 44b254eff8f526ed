using Tileburst.Engine;
using Tileburst.Game.Ads;

namespace Tileburst.Game;

/// <summary>The ad layer of a run with the settings the game uses it with. A run with ads off has none.</summary>
public sealed class Advertising : IDisposable
{
    public Advertising(AdLayer layer, AdSettings settings)
    {
        Layer = layer;
        Settings = settings;
    }

    public AdLayer Layer { get; }
    public AdSettings Settings { get; }

    /// <summary>
    /// The advertising of a run as the host set it up: null when ads are switched off on the host or in
    /// the settings file, so that no ad component is placed and nothing is requested.
    /// </summary>
    public static Advertising? Start(GameEngine engine, GameSetup setup)
    {
        if (!setup.AdsEnabled) return null;
        var settings = AdSettings.Load(setup.AdSettingsPath ?? AdSettings.DefaultPath(engine), engine.Log);
        if (!settings.Enabled) return null;
        return new Advertising(new AdLayer(setup.AdLayerOptions, engine.Log), settings);
    }

    public void Dispose() => Layer.Dispose();
}
