using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// Click, click: a tap on a piece selects it, a tap on a neighbour then swaps the two through the
/// piece's swipe handling. A tap on the selected piece again, or anywhere off the pieces, lets go;
/// a tap on a piece further away selects that one instead.
/// </summary>
public sealed class ClickToSwap : Component
{
    private PieceSelection? selection;
    private Board? board;
    private SceneObject? pressed;
    private Vector2 pressedAt;
    // A tap counts only when the board took moves from its press to its release, as for a swipe.
    private bool pressCounts;

    public override void Start()
    {
        selection = FindSingle<PieceSelection>();
        board = FindSingle<Board>();
    }

    // Runs after the frame's pointer events, so the piece has already seen the same press and release.
    public override void Update()
    {
        if (selection is null || board is null) return;
        if (Input.GetButtonDown(0))
        {
            pressed = Engine.PressedObject;
            pressedAt = Input.WorldPosition;
            pressCounts = board.currentState == GameState.move;
        }
        else if (board.currentState != GameState.move)
        {
            pressCounts = false;
        }
        if (!Input.GetButtonUp(0)) return;
        var target = pressed;
        pressed = null;
        var piece = target.IsPresent() ? target.GetComponent<Dot>() : null;
        var resist = piece?.swipeResist ?? 1f;
        var moved = Input.WorldPosition - pressedAt;
        if (Math.Abs(moved.X) > resist || Math.Abs(moved.Y) > resist)
        {
            // A drag: the piece swiped by itself.
            selection.Clear();
            return;
        }
        if (piece is null)
        {
            selection.Clear();
            return;
        }
        if (!pressCounts || board.currentState != GameState.move) return;
        var selected = selection.Selected.IsPresent() ? selection.Selected.GetComponent<Dot>() : null;
        if (selected is null || selected == piece)
        {
            if (selected == piece) selection.Clear();
            else selection.Select(piece.Owner);
            return;
        }
        var step = new Vector2(piece.column - selected.column, piece.row - selected.row);
        if (Math.Abs(step.X) + Math.Abs(step.Y) == 1f) selection.SwipeToward(step);
        else selection.Select(piece.Owner);
    }
}
