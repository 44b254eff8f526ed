using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>How a host sets the game up.</summary>
public sealed record GameSetup
{
    /// <summary>A folder holding world.json and levels/*.json; null uses the shipped Content folder.</summary>
    public string? LevelsDirectory { get; init; }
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
        var content = GameContent.Load(setup.LevelsDirectory ?? GameContent.ShippedLevelsDirectory, engine.Log);
        Install(engine, content);
        return content;
    }

    /// <summary>Registers every scene to play the given content.</summary>
    public static void Install(GameEngine engine, GameContent content)
    {
        engine.RegisterScene(GameSceneName, scene => GameScene.Build(scene, content));
        engine.RegisterScene(MenuSceneName, scene => MenuScene.Build(scene, content));
    }

    /// <summary>Opens the game scene on a level index directly, as the confirm panel's Play would.</summary>
    public static void StartLevel(GameEngine engine, int levelIndex)
    {
        engine.Preferences.SetInt(CurrentLevelKey, levelIndex);
        engine.LoadScene(GameSceneName);
    }
}
