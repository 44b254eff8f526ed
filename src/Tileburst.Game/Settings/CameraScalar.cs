using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Frames the board once at scene start: centred above its middle and sized to fit with a margin.</summary>
public sealed class CameraScalar : Component
{
    private Board? board;
    public float cameraOffset;
    public float aspectaRatio = 0.625f;
    public float padding = 2f;
    public float yOffset = 1f;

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
    }
}
