using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// Frames the board once at scene start: centred above its middle and sized to fit with a margin.
/// When that framing would push cells off the canvas or under the score panel, the pause button or
/// the banner strip, the view widens just enough to fit the board into the play area between them.
/// </summary>
public sealed class CameraScalar : Component
{
    private Board? board;
    public float cameraOffset;
    public float aspectaRatio = 0.625f;
    public float padding = 2f;
    public float yOffset = 1f;

    /// <summary>Canvas y below which the board may lie: under the score panel and the pause button.</summary>
    public float playAreaTop = 200f;

    /// <summary>Canvas y above which the board must stay: the top of the tallest banner strip.</summary>
    public float playAreaBottom = 810f;

    /// <summary>World units kept free around a board that has to be fitted to the play area.</summary>
    public float fitMargin = 0.5f;

    public override void Start()
    {
        board = FindSingle<Board>();
        if (board is not null) RepositionCamera(board.width - 1, board.height - 1);
    }

    public void RepositionCamera(float x, float y)
    {
        Owner.Position = new Vector3(x * 0.5f, y * 0.5f + yOffset, cameraOffset);
        var camera = Engine.MainCamera;
        if (camera is null || board is null) return;
        var halfWidth = (float)(board.width / 2);
        var halfHeight = (float)(board.height / 2);
        camera.OrthographicSize = board.width >= board.height
            ? (padding + halfWidth) / aspectaRatio
            : padding + halfHeight + 2 * yOffset;
        if (!Fits(camera)) FitToPlayArea(camera, x, y);
    }

    /// <summary>Whether every cell of the board lies on the canvas inside the play area.</summary>
    private bool Fits(Camera camera)
    {
        var lowLeft = camera.WorldToCanvas(new Vector2(-0.5f, -0.5f));
        var highRight = camera.WorldToCanvas(new Vector2(board!.width - 0.5f, board.height - 0.5f));
        const float slack = 0.01f;
        return lowLeft.X >= -slack && highRight.X <= Canvas.Width + slack
            && highRight.Y >= playAreaTop - slack && lowLeft.Y <= playAreaBottom + slack;
    }

    /// <summary>Zooms out (never in) until the board and its margin fit, centred in the play area.</summary>
    private void FitToPlayArea(Camera camera, float x, float y)
    {
        var across = Canvas.Width / (board!.width + 2 * fitMargin);
        var down = (playAreaBottom - playAreaTop) / (board.height + 2 * fitMargin);
        var pixelsPerUnit = Math.Min(camera.PixelsPerUnit, Math.Min(across, down));
        camera.OrthographicSize = Canvas.Height / (2f * pixelsPerUnit);
        // The board's middle goes to the middle of the play area, not of the canvas.
        var shift = ((playAreaTop + playAreaBottom) * 0.5f - Canvas.Height * 0.5f) / pixelsPerUnit;
        Owner.Position = new Vector3(x * 0.5f, y * 0.5f + shift, cameraOffset);
    }
}
