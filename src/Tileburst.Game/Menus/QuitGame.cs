using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Marks the end of the application in the log.</summary>
public sealed class QuitGame : Component
{
    public override void OnApplicationQuit()
    {
        Engine.Quit();
        Log.Write("Quit");
    }
}
