/*
 * Checks how the game's canvas is fitted into a window: its scale and margins, the mapping of the
 * mouse both ways, and a window with no area. Each test builds its box with Letterbox.Fit, so they
 * share no state.
 */
using System.Numerics;
using Tileburst.Desktop.Rendering;

namespace Tileburst.Tests.Desktop.Rendering;

public sealed class LetterboxTests
{
    /// <summary>
    /// At 1920x1080 the height decides: 1080 / 864 = 1.25, less than 1920 / 540. The canvas is then
    /// 675 wide, and half of the remaining 1245 is 622.5, rounded down to 622.
    /// </summary>
    [Theory]
    [InlineData(540, 864, 1f, 0f, 0f)]
    [InlineData(1080, 1728, 2f, 0f, 0f)]
    [InlineData(270, 432, 0.5f, 0f, 0f)]
    [InlineData(1000, 864, 1f, 230f, 0f)]     // wider: bars left and right
    [InlineData(540, 1000, 1f, 0f, 68f)]      // taller: bars above and below
    [InlineData(1920, 1080, 1.25f, 622f, 0f)] // a landscape monitor, full screen
    [InlineData(545, 864, 1f, 2f, 0f)]         // a half-pixel margin rounds down to a whole pixel
    public void The_canvas_takes_the_largest_scale_that_fits_and_is_centred(int width, int height, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(width, height);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offsetX, box.OffsetX, 4);
        Assert.Equal(offsetY, box.OffsetY, 4);
        Assert.True(box.OffsetX + box.Width <= width + 0.001f);
        Assert.True(box.OffsetY + box.Height <= height + 0.001f);
    }

    [Theory]
    [InlineData(1000, 864, 230f, 0f, 0f, 0f)]
    [InlineData(1000, 864, 770f, 864f, 540f, 864f)]
    [InlineData(1000, 864, 500f, 432f, 270f, 432f)]
    [InlineData(1080, 2000, 540f, 1000f, 270f, 432f)]
    [InlineData(1080, 2000, 0f, 136f, 0f, 0f)]
    [InlineData(1000, 864, 100f, 10f, -130f, 10f)] // on a bar: outside the canvas, so nothing there is hit
    public void The_mouse_maps_through_the_letterbox_onto_the_canvas(int width, int height, float mouseX, float mouseY, float canvasX, float canvasY)
    {
        var box = Letterbox.Fit(width, height);

        var canvas = box.WindowToCanvas(new Vector2(mouseX, mouseY));

        Assert.Equal(canvasX, canvas.X, 3);
        Assert.Equal(canvasY, canvas.Y, 3);
        // The way back must hold for points on a bar too, so neither direction may clamp to the
        // canvas.
        var back = box.CanvasToWindow(canvas);
        Assert.Equal(mouseX, back.X, 3);
        Assert.Equal(mouseY, back.Y, 3);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 864)]
    [InlineData(540, 0)]
    public void A_minimised_window_keeps_a_finite_mapping(int width, int height)
    {
        // A zero side must not let a division by the scale put NaN or infinity into the mouse
        // position.
        var canvas = Letterbox.Fit(width, height).WindowToCanvas(new Vector2(10f, 10f));

        Assert.True(float.IsFinite(canvas.X) && float.IsFinite(canvas.Y));
    }
}
