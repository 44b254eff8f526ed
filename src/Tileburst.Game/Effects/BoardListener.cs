using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// A component that follows the board's events while it is enabled. The board outlives a disabled or
/// removed listener, so the handlers come off with it and go back on when it is enabled again.
/// </summary>
public abstract class BoardListener : Component
{
    protected Board? board;
    private bool listening;

    /// <summary>Finds the scene's board (none in the menu) and starts listening to it.</summary>
    protected void ListenToSceneBoard()
    {
        board = FindWithTag(Board.BoardTag)?.GetComponent<Board>();
        Listen(true);
    }

    public override void OnEnable() => Listen(true);

    public override void OnDisable() => Listen(false);

    private void Listen(bool on)
    {
        if (on == listening || board is null) return;
        listening = on;
        Subscribe(board, on);
    }

    /// <summary>Adds (<paramref name="on"/>) or removes the handlers of the board's events.</summary>
    protected abstract void Subscribe(Board board, bool on);
}
