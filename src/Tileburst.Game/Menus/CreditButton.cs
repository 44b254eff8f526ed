using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Opens the credits over the start panel and closes them again.</summary>
public sealed class CreditButton : Component
{
    public SceneObject? creditsPanel;
    public SceneObject? imagePanel;

    public override void Start() => existCredits();

    public void existCredits()
    {
        creditsPanel?.SetShown(true);
        imagePanel?.SetShown(false);
    }

    public void Credit() => imagePanel?.SetShown(true);
}
