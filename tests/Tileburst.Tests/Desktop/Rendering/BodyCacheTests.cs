/*
 * Checks BodyCache.KeyFor, which turns the settings of a body into a cache key and the window
 * pixel where its copy is placed. One theory changes a single setting against the defaults of
 * KeyOf and expects another key. The other moves the box by whole window pixels and expects the
 * same key, up to rounding, and an origin that matches the true start of the painting.
 */
using System.Numerics;
using Raylib_cs;
using Tileburst.Desktop.Rendering;
using EngineColor = Tileburst.Engine.Color;

namespace Tileburst.Tests.Desktop.Rendering;

/// <summary>
/// A kept button or panel body is reused while its key stays the same, so the key must change with
/// everything the body is painted from, and place the copy on the window pixel the painting starts on.
/// </summary>
public sealed class BodyCacheTests
{
    private static readonly Letterbox Window = Letterbox.Fit(540, 864);
    private static readonly Rectangle Box = new(100f, 200f, 280f, 84f);
    private static readonly EngineColor Green = new(0.2f, 0.8f, 0.3f);

    /// <summary>
    /// The defaults describe one plain button, so a caller names only the setting it wants to
    /// differ. Null for box, colour or letterbox means the shared value above.
    /// </summary>
    private static BodyKey KeyOf(BodyKind kind = BodyKind.Button, Rectangle? box = null, EngineColor? color = null, float radius = 14f,
        float alpha = 1f, int flags = BodyKey.Enabled, string? sprite = null, Letterbox? letterbox = null) =>
        BodyCache.KeyFor(kind, box ?? Box, color ?? Green, radius, alpha, flags, sprite, letterbox ?? Window).Key;

    /// <summary>
    /// Evaluated when xUnit asks for it, by which time Change below is filled. A field here would
    /// be initialised first, in text order, and find Change null.
    /// </summary>
    public static TheoryData<string> Changes => new(Change.Keys);

    /// <summary>
    /// Each entry differs from KeyOf() in one argument. The hovered colour is Green moved a tenth
    /// of the way to white: 0.2 + 0.8 * 0.1 = 0.28 for red.
    /// </summary>
    private static readonly Dictionary<string, Func<BodyKey>> Change = new()
    {
        ["another kind of body"] = () => KeyOf(kind: BodyKind.Card),
        ["a wider box"] = () => KeyOf(box: Box with { Width = 281f }),
        ["a taller box"] = () => KeyOf(box: Box with { Height = 85f }),
        ["a lighter colour (hovered)"] = () => KeyOf(color: new EngineColor(0.28f, 0.82f, 0.37f)),
        ["a rounder corner"] = () => KeyOf(radius: 15f),
        ["half faded"] = () => KeyOf(alpha: 0.5f),
        ["held down"] = () => KeyOf(flags: BodyKey.Enabled | BodyKey.Pressed),
        ["disabled"] = () => KeyOf(flags: 0),
        ["another tile picture"] = () => KeyOf(sprite: "level.locked"),
        ["a larger window"] = () => KeyOf(letterbox: Letterbox.Fit(1080, 1728)),
        ["moved by a third of a window pixel"] = () => KeyOf(box: Box with { X = Box.X + 0.33f }),
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_body_painted_differently_has_another_key(string change)
    {
        // Shows first that equal settings give equal keys; without that, the inequality below
        // would prove nothing.
        Assert.Equal(KeyOf(), KeyOf());
        Assert.NotEqual(KeyOf(), Change[change]());
    }

    [Theory]
    [InlineData(540, 864, 100f, 200f)]
    [InlineData(1080, 1728, 100.25f, 200.5f)]
    [InlineData(700, 1000, 33.3f, 41.7f)]
    public void A_body_moved_by_whole_window_pixels_keeps_its_key_and_lands_on_the_pixel_it_starts_on(int width, int height, float x, float y)
    {
        var box = Letterbox.Fit(width, height);
        var here = BodyCache.KeyFor(BodyKind.Card, Box with { X = x, Y = y }, Green, 20f, 1f, 0, null, box);
        // Three window pixels in canvas units: at a scale of 2 that is 1.5.
        var step = 3f / box.Scale;
        var there = BodyCache.KeyFor(BodyKind.Card, Box with { X = x + step, Y = y + step }, Green, 20f, 1f, 0, null, box);

        Assert.Equal(here.Key, there.Key, BodyKeyPhase);
        // The painting starts a margin above and to the left of the box. Origin holds the whole
        // pixel and Phase the rest, so a start at 80.25 gives 80 and 0.25, and the two must add up
        // to it again.
        var start = box.CanvasToWindow(new Vector2(x - BodyCache.Margin, y - BodyCache.Margin));
        Assert.Equal(start.X, here.Origin.X + here.Key.Phase.X, 3);
        Assert.Equal(start.Y, here.Origin.Y + here.Key.Phase.Y, 3);
        Assert.Equal(MathF.Floor(start.X), here.Origin.X);
    }

    // Whole-pixel moves leave the phase the same up to float rounding of the position.
    private static readonly IEqualityComparer<BodyKey> BodyKeyPhase = EqualityComparer<BodyKey>.Create(
        (a, b) => a with { Phase = default } == b with { Phase = default } && Vector2.Distance(a.Phase, b.Phase) < 1e-3f);
}
