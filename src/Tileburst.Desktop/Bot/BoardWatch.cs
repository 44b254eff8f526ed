using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Desktop.Bot;

/// <summary>
/// What both bots watch on one game's board: the cascade under way (from its first pass to its
/// settling), whether the last one stopped at the board's pass bound, and for how many frames in a
/// row the board has been at rest, in the board's own words: in play <see cref="Board.IsSettled"/>;
/// paused, won or lost, no work pending and no swap being made.
/// </summary>
public sealed class BoardWatch
{
    private readonly Board board;
    private readonly Func<double> clock;
    private int cascadePasses;
    private (bool Ended, bool InPlay) phase;

    public BoardWatch(Board board, Func<double> clock)
    {
        this.board = board;
        this.clock = clock;
        board.PassStarted += () =>
        {
            cascadePasses++;
            if (!Cascading) CascadeSince = clock();
            Cascading = true;
        };
        board.CascadeSettled += () =>
        {
            Cascading = false;
            LeftRunsAtBound = cascadePasses >= Board.MaxPassesPerCascade;
            cascadePasses = 0;
        };
    }

    /// <summary>Whether a cascade has started and not yet settled.</summary>
    public bool Cascading { get; private set; }

    /// <summary>When the cascade under way had its first pass.</summary>
    public double CascadeSince { get; private set; }

    /// <summary>
    /// Whether the last cascade to settle stopped at the board's pass bound: its last runs then stand,
    /// unflagged, until the next match, as the board means them to.
    /// </summary>
    public bool LeftRunsAtBound { get; private set; }

    /// <summary>
    /// Frames in a row at rest, as counted by <see cref="Observe"/>. A board that comes to rest in
    /// play, or stays at rest as it is paused or resumed, counts on: its check is made once.
    /// </summary>
    public int RestFrames { get; private set; }

    /// <summary>Frames in a row at rest without a change of phase (in play, ended, or anything else).</summary>
    public int RestFramesInPhase { get; private set; }

    /// <summary>Whether the board took moves when <see cref="Observe"/> last looked.</summary>
    public bool InPlay { get; private set; }

    /// <summary>Whether nothing is pending on the board now.</summary>
    public bool AtRest => board.currentState == GameState.move
        ? board.IsSettled
        : board.currentState != GameState.wait && board.NothingPending;

    /// <summary>Counts this frame; <paramref name="ended"/>: the game's end panel is up.</summary>
    public void Observe(bool ended)
    {
        InPlay = board.currentState == GameState.move;
        var atRest = AtRest;
        RestFrames = atRest ? RestFrames + 1 : 0;
        if (phase != (ended, InPlay)) RestFramesInPhase = 0;
        phase = (ended, InPlay);
        RestFramesInPhase = atRest ? RestFramesInPhase + 1 : 0;
    }
}
