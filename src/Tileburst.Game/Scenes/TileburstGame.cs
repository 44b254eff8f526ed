using Tileburst.Engine;
using Tileburst.Game.Ads;

namespace Tileburst.Game;

/// <summary>How a host sets the game up.</summary>
public sealed record GameSetup
{
    /// <summary>A folder holding world.json and levels/*.json; null plays the shipped levels.</summary>
    public string? LevelsDirectory { get; init; }

    /// <summary>False switches advertising off: no ad component is placed and nothing is requested.</summary>
    public bool AdsEnabled { get; init; } = true;

    /// <summary>The advertising settings file; null uses ads.json beside the preferences file.</summary>
    public string? AdSettingsPath { get; init; }

    /// <summary>How the local ad layer behaves (load delay, failures); null uses its defaults.</summary>
    public AdLayerOptions? AdLayerOptions { get; init; }

    /// <summary>Testing shortcuts on the board (the secondary button makes a piece an adjacent bomb).</summary>
    public bool DevShortcuts { get; init; }
}

/// <summary>The game's entry point for hosts: registers the scenes and loads the level data.</summary>
public static class TileburstGame
{
    public const string GameSceneName = "Game";
    public const string MenuSceneName = "Splash";
    public const string CurrentLevelKey = "Current Level";

    /// <summary>Registers every scene with the engine and loads the levels. Call once per engine.</summary>
    public static GameContent Install(GameEngine engine, GameSetup? setup = null)
    {
        setup ??= new GameSetup();
        var content = GameContent.Load(setup.LevelsDirectory, engine.Log);
        content.DevShortcuts = setup.DevShortcuts;
        Install(engine, content, Advertising.Start(engine, setup));
        return content;
    }

    /// <summary>Registers every scene to play the given content; without advertising the scenes carry no ads.</summary>
    public static void Install(GameEngine engine, GameContent content, Advertising? advertising = null)
    {
        GameSettings.ApplyTo(engine);
        engine.RegisterScene(GameSceneName, scene => GameScene.Build(scene, content, advertising));
        engine.RegisterScene(MenuSceneName, scene => MenuScene.Build(scene, content, advertising));
    }

    /// <summary>Opens the game scene on a level index directly, as the confirm panel's Play would.</summary>
    public static void StartLevel(GameEngine engine, int levelIndex)
    {
        engine.Preferences.SetInt(CurrentLevelKey, levelIndex);
        engine.LoadScene(GameSceneName);
    }
}
