/*
 * Queues key presses on a headless engine and records, through a probe that copies the pressed
 * keys in each frame, which frame delivers them.
 */
using Tileburst.Engine;

namespace Tileburst.Tests.Engine.Input;

public sealed class KeyboardInputTests
{
    [Fact]
    public void Every_press_between_two_frames_is_seen_in_the_next_frame_in_order_and_only_there()
    {
        using var host = new HeadlessHost();
        var seen = new List<Key[]>();
        host.Engine.RegisterScene("Keys", scene => scene.CreateObject("Probe").Add(new KeyProbe(seen)));
        host.Engine.LoadScene("Keys");

        host.Engine.Keyboard.Press(Key.Down);
        host.Engine.Keyboard.Press(Key.Enter);
        // Down comes a second time so that merging equal keys or sorting them would show up in the
        // first frame's list.
        host.Engine.Keyboard.Press(Key.Down);
        host.Frame();
        host.Frame();

        Assert.Equal([Key.Down, Key.Enter, Key.Down], seen[0]);
        Assert.Empty(seen[1]);
    }

    private sealed class KeyProbe(List<Key[]> seen) : Component
    {
        public override void Update() => seen.Add(Engine.Keyboard.Pressed.ToArray());
    }
}
