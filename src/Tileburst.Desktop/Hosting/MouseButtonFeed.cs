using System.Numerics;
using Tileburst.Desktop.Rendering;
using Tileburst.Engine;

namespace Tileburst.Desktop.Hosting;

/// <summary>The mouse as raylib polls it once a frame: where it is and which buttons are held.</summary>
public readonly record struct MousePoll(Vector2 Position, bool LeftDown, bool RightDown);

/// <summary>
/// Feeds the game's pointer from the window: every press and release the source heard, in order,
/// then the polled state, which adds nothing once the reports brought the buttons there. A source
/// may hear the system a frame or two before raylib does, or after: so for a while after the source
/// spoke of a button the poll is not let contradict it, or one click would be counted twice. When
/// the source is quiet (or there is none), the poll drives the buttons as before, and corrects
/// anything the source missed.
/// </summary>
public sealed class MouseButtonFeed : IDisposable
{
    /// <summary>How many frames after the source spoke of a button the poll must wait to change it.</summary>
    public const int SourceLeadFrames = 6;

    private readonly IMouseButtonSource? source;
    private readonly List<MouseButtonReport> reports = new();
    private readonly int[] quiet = [SourceLeadFrames, SourceLeadFrames];

    public MouseButtonFeed(IMouseButtonSource? source) => this.source = source;

    /// <summary>Whether presses and releases between two frames are heard, not only the state once a frame.</summary>
    public bool HearsEvents => source is not null;

    public void Feed(PointerInput input, Letterbox letterbox, MousePoll poll)
    {
        Take();
        foreach (var r in reports)
        {
            if ((uint)r.Button >= PointerInput.ButtonCount) continue;
            input.PushCanvasEvent(r.Button, r.Down, letterbox.WindowToCanvas(r.Position));
            quiet[r.Button] = 0;
        }
        input.SetCanvasPosition(letterbox.WindowToCanvas(poll.Position));
        Poll(input, 0, poll.LeftDown);
        Poll(input, 1, poll.RightDown);
    }

    /// <summary>Drops what was heard, for a frame the window's mouse plays no part in (a replay, the demo).</summary>
    public void Discard() => Take();

    private void Poll(PointerInput input, int button, bool down)
    {
        if (quiet[button] >= SourceLeadFrames) input.SetButton(button, down);
        else quiet[button]++;
    }

    private void Take()
    {
        reports.Clear();
        source?.Drain(reports);
    }

    public void Dispose() => source?.Dispose();
}
