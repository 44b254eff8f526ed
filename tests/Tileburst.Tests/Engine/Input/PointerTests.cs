/*
 * Sends pointer presses and releases through a headless engine and checks which scene object takes
 * them. Pieces with box colliders lie in the world, while panels and buttons lie on the canvas
 * above them; the camera ties the two spaces together, so a press at the world origin also meets a
 * widget at the canvas centre. Each test builds its scene in a callback, keeps the objects it
 * needs in captured variables, and then reads the probes' counts, the engine's pressed object or a
 * click count.
 */
using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Tests.Engine.Input;

public sealed class PointerTests
{
    // With the camera at the origin, world (0, 0) is the canvas centre.
    private static readonly Vector2 CanvasCentre = new(Canvas.Width / 2f, Canvas.Height / 2f);
    /// <summary>
    /// A point off the centred button: an 80-high button reaches 40 either way from the centre,
    /// while this lies 20 from the canvas edge.
    /// </summary>
    private static readonly Vector2 CanvasBottom = new(Canvas.Width / 2f, Canvas.Height - 20f);

    /// <summary>
    /// Needed wherever a test presses at a world position. The last test works on the canvas alone
    /// and goes without it.
    /// </summary>
    private static void AddCamera(Scene s)
    {
        var camera = s.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Add(new Camera { OrthographicSize = 5f });
    }

    /// <summary>
    /// The collider lets the pointer hit the piece and the probe counts what arrives. Pieces share
    /// order 0 unless told otherwise, which leaves the order of adding to decide between them.
    /// </summary>
    private static SceneObject AddPiece(Scene s, string name, Vector2 at, int order = 0)
    {
        var piece = s.CreateObject(name);
        piece.Position = new Vector3(at, 0f);
        piece.Add(new BoxCollider { Order = order });
        piece.Add(new Probe());
        return piece;
    }

    [Fact]
    public void A_release_goes_to_the_object_the_press_began_on()
    {
        // Filled in by the scene callback, which must have run by the time WithScene returns, as
        // the objects are used right after it.
        SceneObject first = null!, second = null!;
        using var host = TestHosts.WithScene(s =>
        {
            AddCamera(s);
            first = AddPiece(s, "First", Vector2.Zero);
            second = AddPiece(s, "Second", new Vector2(2f, 0f));
        });

        host.Press(Vector2.Zero);
        Assert.Same(first, host.Engine.PressedObject);
        host.Release(new Vector2(2f, 0f));

        var a = first.GetComponent<Probe>()!;
        var b = second.GetComponent<Probe>()!;
        Assert.Equal((1, 1), (a.Downs, a.Ups));
        // The release happened over the second piece, yet it hears of neither event.
        Assert.Equal((0, 0), (b.Downs, b.Ups));
        Assert.Null(host.Engine.PressedObject);
    }

    [Fact]
    public void A_release_after_the_pressed_object_was_removed_goes_nowhere()
    {
        SceneObject piece = null!, other = null!;
        using var host = TestHosts.WithScene(s =>
        {
            AddCamera(s);
            piece = AddPiece(s, "Piece", Vector2.Zero);
            other = AddPiece(s, "Other", new Vector2(2f, 0f));
        });
        host.Press(Vector2.Zero);
        host.Engine.Destroy(piece);
        // Gives the removal a frame to take effect before the release comes.
        host.Frame();

        // Released over the other piece, so a release passed on to whatever lies under the pointer
        // would be counted there.
        host.Release(new Vector2(2f, 0f));

        Assert.Equal(0, piece.GetComponent<Probe>()!.Ups);
        Assert.Equal(0, other.GetComponent<Probe>()!.Ups);
    }

    [Theory]
    [InlineData(0, 0, "Second")]
    [InlineData(1, 0, "First")]
    [InlineData(0, 1, "Second")]
    [InlineData(-1, -2, "First")]
    public void Among_overlapping_colliders_the_higher_order_then_the_later_takes_the_press(int firstOrder, int secondOrder, string expected)
    {
        using var host = TestHosts.WithScene(s =>
        {
            AddCamera(s);
            AddPiece(s, "First", Vector2.Zero, firstOrder);
            AddPiece(s, "Second", new Vector2(0.3f, 0f), secondOrder);
        });

        // The point is 0.1 from First's centre and 0.2 from Second's, inside both. Second still
        // wins when the orders are equal, so nearness does not decide; -1 beats -2, so orders
        // compare as plain signed numbers.
        host.Press(new Vector2(0.1f, 0f));

        Assert.Equal(expected, host.Engine.PressedObject?.Name);
    }

    /// <summary>
    /// One state in which the panel takes the press and four in which it must let it through.
    /// </summary>
    public enum PanelState { Shown, HiddenItself, ParentHidden, ComponentDisabled, NotBlocking }

    [Theory]
    [InlineData(PanelState.Shown, "Panel")]
    [InlineData(PanelState.HiddenItself, "Piece")]
    [InlineData(PanelState.ParentHidden, "Piece")]
    [InlineData(PanelState.ComponentDisabled, "Piece")]
    [InlineData(PanelState.NotBlocking, "Piece")]
    public void A_shown_panel_under_the_pointer_takes_the_press_from_the_world_beneath(PanelState state, string expected)
    {
        SceneObject panel = null!, piece = null!;
        using var host = TestHosts.WithScene(s =>
        {
            AddCamera(s);
            piece = AddPiece(s, "Piece", Vector2.Zero);
            var canvas = s.CreateObject("Canvas");
            // The panel is a child of the canvas object, so hiding the parent tests that a panel
            // not hidden itself still counts as hidden.
            panel = s.CreateObject("Panel", canvas);
            panel.Position = new Vector3(CanvasCentre, 0f);
            var box = panel.Add(new UiPanel { Width = 300f, Height = 200f });
            panel.Add(new Probe());
            switch (state)
            {
                case PanelState.HiddenItself: panel.SetShown(false); break;
                case PanelState.ParentHidden: canvas.SetShown(false); break;
                case PanelState.ComponentDisabled: box.Enabled = false; break;
                case PanelState.NotBlocking: box.BlocksPointer = false; break;
            }
        });

        host.Press(Vector2.Zero);

        Assert.Equal(expected, host.Engine.PressedObject?.Name);
        // The press goes to one object: when the panel takes it, the piece beneath must not hear
        // of it as well.
        Assert.Equal(expected == "Piece" ? 1 : 0, piece.GetComponent<Probe>()!.Downs);
    }

    /// <summary>
    /// A click needs all three conditions, and each of the last three rows takes one away.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 1)]
    [InlineData(true, true, false, 0)]
    [InlineData(true, false, true, 0)]
    [InlineData(false, true, true, 0)]
    public void A_button_clicks_on_a_press_and_release_over_it_while_enabled(bool enabled, bool pressOver, bool releaseOver, int clicks)
    {
        var clicked = 0;
        SceneObject button = null!, piece = null!;
        using var host = TestHosts.WithScene(s =>
        {
            AddCamera(s);
            piece = AddPiece(s, "Piece", Vector2.Zero);
            button = s.CreateObject("Button");
            button.Position = new Vector3(CanvasCentre, 0f);
            button.Add(new UiButton { Width = 200f, Height = 80f, Enabled = enabled, OnClick = () => clicked++ });
        });
        var widget = button.GetComponent<UiButton>()!;

        host.PressCanvas(pressOver ? CanvasCentre : CanvasBottom);
        // Holds for the disabled button too: it still reports being pressed, and only the click is
        // held back.
        Assert.Equal(pressOver, widget.IsPressed);
        host.ReleaseCanvas(releaseOver ? CanvasCentre : CanvasBottom);

        Assert.Equal(clicks, clicked);
        Assert.False(widget.IsPressed);
        // Enabled or not, the button covers the piece beneath it.
        Assert.Equal(0, piece.GetComponent<Probe>()!.Downs);
    }

    [Fact]
    public void A_button_hidden_between_press_and_release_does_not_click()
    {
        var clicked = 0;
        SceneObject button = null!;
        using var host = TestHosts.WithScene(s =>
        {
            button = s.CreateObject("Button");
            button.Position = new Vector3(CanvasCentre, 0f);
            button.Add(new UiButton { OnClick = () => clicked++ });
        });

        host.PressCanvas(CanvasCentre);
        button.SetShown(false);
        host.ReleaseCanvas(CanvasCentre);
        button.SetShown(true);
        // A full click after the button is shown again. The total of 1 proves both that the
        // interrupted press gave no click and that the button still works afterwards.
        host.Click(button);

        Assert.Equal(1, clicked);
    }
}
