using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// A rectangular outline on the canvas, four thin bars that take no presses: the keyboard's focus
/// and cursor and the mark of a selected piece.
/// </summary>
public sealed class FrameMarker : Component
{
    private readonly UiPanel[] bars = new UiPanel[4];

    /// <summary>Authors a hidden frame as a root object of the scene.</summary>
    public static FrameMarker Author(Scene scene, string name)
    {
        var root = scene.CreateObject(name);
        var marker = new FrameMarker();
        for (var i = 0; i < marker.bars.Length; i++)
        {
            var bar = scene.CreateObject(name + " Bar " + (i + 1), root);
            marker.bars[i] = bar.Add(new UiPanel { BlocksPointer = false, CornerRadius = 1.5f });
        }
        root.Add(marker);
        root.SetShown(false);
        return marker;
    }

    /// <summary>The rectangle it outlines now, by centre and size; none while hidden.</summary>
    public (Vector2 Centre, Vector2 Size)? Outline { get; private set; }

    public void Show(Vector2 centre, Vector2 size, Color color, float thickness)
    {
        Outline = (centre, size);
        var half = size * 0.5f;
        Place(bars[0], centre with { Y = centre.Y - half.Y }, new Vector2(size.X + thickness, thickness), color);
        Place(bars[1], centre with { Y = centre.Y + half.Y }, new Vector2(size.X + thickness, thickness), color);
        Place(bars[2], centre with { X = centre.X - half.X }, new Vector2(thickness, size.Y + thickness), color);
        Place(bars[3], centre with { X = centre.X + half.X }, new Vector2(thickness, size.Y + thickness), color);
        Owner.SetShown(true);
    }

    public void Hide()
    {
        Outline = null;
        Owner.SetShown(false);
    }

    private static void Place(UiPanel bar, Vector2 centre, Vector2 size, Color color)
    {
        bar.Owner.Position = new Vector3(centre, 0f);
        bar.Width = size.X;
        bar.Height = size.Y;
        bar.Color = color;
    }
}
