using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Authors the board's effects in a scene: floating points, the combo call-out, bomb effects and the shake.</summary>
public static class BoardEffects
{
    /// <summary>
    /// Call after the board and camera and before the heads-up display: the texts are canvas widgets
    /// and so lie over the board but under the panels.
    /// </summary>
    public static void Author(Scene scene)
    {
        var effects = scene.CreateObject("Board Effects");
        scene.CreateObject("Bomb Effects", effects).Add(new BombEffects());
        // The call-out first, so the points rising through it stay on top.
        scene.CreateObject("Combo Callout", effects).Add(new ComboCallout());
        scene.CreateObject("Floating Points", effects).Add(new FloatingPoints());
        scene.CreateObject("Board Shake", effects).Add(new BoardShake());
    }
}
