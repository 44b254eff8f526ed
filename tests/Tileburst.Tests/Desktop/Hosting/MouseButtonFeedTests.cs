using System.Numerics;
using Tileburst.Desktop.Hosting;
using Tileburst.Desktop.Rendering;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Tests.Desktop.Hosting;

/// <summary>
/// The window's mouse reaches the game through the button source and raylib's once-a-frame poll:
/// a click whose press and release fall between two frames must still be a click, and a click
/// that both of them see must be one click.
/// </summary>
public sealed class MouseButtonFeedTests
{
    /// <summary>Hands over, each frame, what a window system would have sent since the last.</summary>
    private sealed class ScriptedSource(IEnumerable<MouseButtonReport[]> frames) : IMouseButtonSource
    {
        private readonly Queue<MouseButtonReport[]> frames = new(frames);

        public void Drain(List<MouseButtonReport> into)
        {
            if (frames.TryDequeue(out var reports)) into.AddRange(reports);
        }

        public void Dispose() { }
    }

    // Twice the canvas: the reports and the poll are in window pixels and must land on the canvas.
    private static readonly Letterbox Window = Letterbox.Fit(1080, 1728);

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_instant_click_on_Play_opens_the_board_when_the_source_hears_it(bool heard, bool opens)
    {
        using var game = GameHarness.Start(levels: GameHarness.MakeLevel(7, 9));
        game.Host.Frames(2);
        var play = game.Find("Play Button");
        var look = Animator.LookOf(play);
        var at = Window.CanvasToWindow(new Vector2(play.Position.X + look.Offset.X, play.Position.Y + look.Offset.Y));
        // Press and release in one poll, and by the time the frame reads the mouse it has moved on.
        MouseButtonReport[] click = [new(0, true, at), new(0, false, at)];
        using var feed = new MouseButtonFeed(heard ? new ScriptedSource([click]) : null);
        var elsewhere = new MousePoll(at + new Vector2(0, 400), LeftDown: false, RightDown: false);

        var started = game.Host.RunUntil(() =>
        {
            if (game.Board.currentState == GameState.move) return true;
            feed.Feed(game.Engine.Input, Window, elsewhere);
            return false;
        }, 600);

        Assert.Equal(opens, started);
    }

    /// <summary>
    /// Each frame of <paramref name="frames"/> is what the source heard ('+' a press, '-' a release)
    /// and, after '|', whether the poll finds the button held ('H') or not ('.'). Each letter of
    /// <paramref name="seen"/> is what the game sees in that frame: P pressed, R released, H held,
    /// '.' nothing.
    /// </summary>
    [Theory]
    [InlineData("instant click, heard", 0, "+-|. |. |.", "PR.")]
    [InlineData("instant right click, heard", 1, "+-|. |. |.", "PR.")]
    [InlineData("two instant clicks in one poll", 0, "+-+-|. |. |. |. |.", "PRPR.")]
    [InlineData("instant click, then held, in one poll", 0, "+-+|H |H |H |H", "PRPH")]
    [InlineData("held click, heard and polled alike", 0, "+|H |H |H -|. |.", "PHHR.")]
    [InlineData("held click, the source deaf", 0, "|H |H |. |.", "PHR.")]
    [InlineData("held click, the source a frame ahead of the poll", 0, "+|. |H -|H |. |.", "PHR..")]
    [InlineData("held click, the source three frames ahead of the poll", 0, "+|. |. |. |H |H -|H |. |.", "PHHHHR..")]
    [InlineData("held click, the source a frame behind the poll", 0, "|H +|H |. -|. |.", "PHHR.")]
    [InlineData("a press heard and its release missed: the poll ends the click", 0, "+|H |. |. |. |. |. |. |.", "PHHHHHR.")]
    [InlineData("a release heard with no press before it", 0, "-|. |. |.", "...")]
    public void The_game_sees_each_click_once_whoever_heard_it(string what, int button, string frames, string seen)
    {
        var steps = frames.Split(' ').Select(f => f.Split('|')).ToArray();
        var at = Window.CanvasToWindow(new Vector2(270, 570));
        var reports = steps.Select(s => s[0].Select(c => new MouseButtonReport(button, c == '+', at)).ToArray());
        using var host = new HeadlessHost();
        using var feed = new MouseButtonFeed(new ScriptedSource(reports));

        var saw = "";
        foreach (var step in steps)
        {
            var held = step[1] == "H";
            feed.Feed(host.Engine.Input, Window, new MousePoll(at, LeftDown: button == 0 && held, RightDown: button == 1 && held));
            host.Frame();
            var input = host.Engine.Input;
            saw += input.GetButtonDown(button) ? 'P' : input.GetButtonUp(button) ? 'R' : input.GetButton(button) ? 'H' : '.';
            Assert.False(input.GetButton(1 - button) || input.GetButtonUp(1 - button), $"{what}: the other button moved");
        }

        Assert.True(seen == saw, $"{what}: the game saw {saw}, not {seen}");
        Assert.Equal(new Vector2(270, 570), host.Engine.Input.CanvasPosition);
    }
}
