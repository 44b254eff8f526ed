namespace Tileburst.Engine;

/// <summary>The window's full-screen choice, as a host with a window offers it to the game's settings.</summary>
public interface IFullScreenSwitch
{
    bool IsFullScreen { get; }

    void SetFullScreen(bool on);
}
