namespace Tileburst.Game;

/// <summary>
/// Events the board and its pieces raise for what a player sees and hears: effects and sounds listen
/// to them and never write back, so the game plays the same with or without listeners.
/// </summary>
public sealed partial class Board
{
    /// <summary>Raised for every piece the destroy step takes off the board, while its cell and flags still hold.</summary>
    internal event Action<Dot>? PieceDestroyed;

    /// <summary>Raised with the piece that has just become a bomb (its marker is being attached).</summary>
    internal event Action<Dot>? BombMadeAt;

    /// <summary>Raised when a swipe has swapped a piece with its neighbour; the swiped piece is passed.</summary>
    internal event Action<Dot>? Swapped;

    /// <summary>Raised when a swap that made no match swings back; the swiped piece is passed.</summary>
    internal event Action<Dot>? SwappedBack;

    /// <summary>
    /// Raised when a swipe the player made was refused (a lock, the edge of the board, an empty cell,
    /// a board that is busy); the piece swiped is passed.
    /// </summary>
    internal event Action<Dot>? SwipeRefused;

    internal void NotifySwipeRefused(Dot piece) => SwipeRefused?.Invoke(piece);

    internal void NotifyBombMade(Dot piece)
    {
        NotifyBombMade();
        BombMadeAt?.Invoke(piece);
    }

    internal void NotifySwapped(Dot piece) => Swapped?.Invoke(piece);

    internal void NotifySwappedBack(Dot piece) => SwappedBack?.Invoke(piece);

    private void NotifyDestroyed(Dot piece) => PieceDestroyed?.Invoke(piece);
}
