using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// The piece picked up by a click or by the keyboard, waiting for a direction. A direction swaps it
/// through the piece's own swipe handling, exactly as a drag one and a half cells that way would.
/// </summary>
public sealed class PieceSelection : Component
{
    /// <summary>How far the made-up drag reaches: past the swipe threshold on its axis, short of two cells.</summary>
    public const float SwipeLength = 1.5f;

    public FrameMarker? mark;
    public Color markColor = Color.White;

    private Board? board;

    public SceneObject? Selected { get; private set; }

    public override void Start() => board = FindSingle<Board>();

    public void Select(SceneObject piece) => Selected = piece;

    public void Clear() => Selected = null;

    /// <summary>Swipes the selected piece one way and lets go of it; false when nothing could be tried.</summary>
    public bool SwipeToward(Vector2 direction)
    {
        if (!Selected.IsPresent() || board is null || board.currentState != GameState.move) return false;
        var dot = Selected.GetComponent<Dot>()!;
        var from = new Vector2(dot.column, dot.row);
        Selected = null;
        dot.Swipe(from, from + direction * SwipeLength);
        return true;
    }

    public override void Update()
    {
        // A piece that went (a bomb took it) or a game that paused or ended lets go.
        if (Selected is not null && (!Selected.IsPresent() || board is null || board.currentState is GameState.pause or GameState.win or GameState.lose))
        {
            Selected = null;
        }
        var camera = Engine.MainCamera;
        if (mark is null) return;
        if (Selected is null || camera is null)
        {
            if (mark.Outline is not null) mark.Hide();
            return;
        }
        var p = Selected.Position;
        var side = camera.PixelsPerUnit * 0.92f;
        mark.Show(camera.WorldToCanvas(new Vector2(p.X, p.Y)), new Vector2(side, side), markColor, 4f);
    }
}
