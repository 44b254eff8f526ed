using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Tests.Engine.Input;

/// <summary>
/// Presses and releases reach the game in the order the host reported them, even when several fall
/// between two frames (a quick click on a slow frame).
/// </summary>
public sealed class PointerQueueTests
{
    [Fact]
    public void A_press_and_release_reported_between_two_frames_clicks_Play()
    {
        using var menu = MenuHarness.Start(3);
        menu.Host.Frames(2);
        var play = menu.Find("Play Button").Position;
        var input = menu.Engine.Input;

        // What a window that reads the button once per frame hands over for a quick click.
        input.SetCanvasPosition(new Vector2(play.X, play.Y));
        input.SetButton(0, true);
        input.SetButton(0, false);
        menu.Host.Frames(3);

        Assert.True(menu.Find("Level Panel").ShownSelf);
        Assert.False(menu.Find("Start Panel").ShownSelf);
    }

    [Fact]
    public void A_tap_at_a_canvas_position_clicks_the_button_there()
    {
        using var menu = MenuHarness.Start(3);
        menu.Host.Frames(2);
        var play = menu.Find("Play Button").Position;

        menu.Host.TapCanvas(new Vector2(play.X, play.Y));
        menu.Host.Frame();

        Assert.True(menu.Find("Level Panel").ShownSelf);
        Assert.Equal(0, menu.Engine.Input.PendingEvents);
    }

    [Fact]
    public void A_swipe_whose_press_and_release_fall_in_one_frame_makes_the_same_swap_as_a_slow_one()
    {
        using var slow = GameHarness.Quiet(GameHarness.MakeLevel(5, 5));
        using var quick = GameHarness.Quiet(GameHarness.MakeLevel(5, 5));
        var before = quick.Picture();
        Assert.Equal(before, slow.Picture());

        slow.Swipe(1, 1, 1, 0);
        // Released where the slow swipe released; the pointer has already moved on by the next frame.
        quick.Engine.Input.PushWorldEvent(0, true, new Vector2(1f, 1f));
        quick.Engine.Input.PushWorldEvent(0, false, new Vector2(2.2f, 1f));
        quick.Engine.Input.SetWorldPosition(new Vector2(4f, 4f));
        quick.Host.Frames(2);

        // The swap is under way in both (it swings back later: the board has no match).
        Assert.NotEqual(before, slow.Picture());
        Assert.Equal(slow.Picture(), quick.Picture());
        Assert.Equal(GameState.wait, quick.Board.currentState);
    }

    public static TheoryData<string, string> Sequences => new()
    {
        // Reported between two frames, then what each following frame sees (D down, U up, - nothing).
        { "0D 0U", "0D 0U -" },
        { "0D 0U 0D 0U", "0D 0U 0D 0U -" },
        { "0D 1D 0U 1U", "0D1D 0U1U -" },
        { "0D 1D 1U 0U", "0D1D 0U1U -" },
        { "0D 0U 1D 1U", "0D 0U1D 1U -" },
        { "0D 0D 0U", "0D 0U -" },
        { "0U", "-" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Each_frame_takes_events_in_order_up_to_a_second_change_of_one_button(string reported, string seen)
    {
        using var host = TestHosts.WithScene(_ => { });
        var input = host.Engine.Input;
        foreach (var e in reported.Split(' '))
        {
            input.PushCanvasEvent(e[0] - '0', e[1] == 'D', Vector2.Zero);
        }

        var frames = new List<string>();
        foreach (var _ in seen.Split(' '))
        {
            host.Frame();
            var edges = "";
            for (var b = 0; b < PointerInput.ButtonCount; b++)
            {
                if (input.GetButtonDown(b)) edges += $"{b}D";
                if (input.GetButtonUp(b)) edges += $"{b}U";
            }
            frames.Add(edges.Length == 0 ? "-" : edges);
        }

        Assert.Equal(seen, string.Join(' ', frames));
    }

    [Fact]
    public void A_frame_that_takes_an_event_sees_the_pointer_where_it_happened_then_follows_the_pointer_again()
    {
        using var host = TestHosts.WithScene(_ => { });
        var input = host.Engine.Input;
        input.PushCanvasEvent(0, true, new Vector2(10f, 20f));
        input.PushCanvasEvent(0, false, new Vector2(30f, 40f));
        input.SetCanvasPosition(new Vector2(99f, 99f));

        host.Frame();
        Assert.Equal(new Vector2(10f, 20f), input.CanvasPosition);
        host.Frame();
        Assert.Equal(new Vector2(30f, 40f), input.CanvasPosition);
        host.Frame();
        Assert.Equal(new Vector2(99f, 99f), input.CanvasPosition);
    }
}
