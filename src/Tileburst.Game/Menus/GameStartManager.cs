using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Switches the menu between the start panel and the level panel.</summary>
public sealed class GameStartManager : Component
{
    public SceneObject? startPanel;
    public SceneObject? levelPanel;

    public override void Start() => Home();

    public void PlayGame()
    {
        startPanel?.SetShown(false);
        levelPanel?.SetShown(true);
    }

    public void Home()
    {
        startPanel?.SetShown(true);
        levelPanel?.SetShown(false);
    }
}
