using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>The game scene as authored: board, finder, managers, camera and panels.</summary>
public static class GameScene
{
    public static void Build(Scene scene, GameContent content)
    {
    }
}
