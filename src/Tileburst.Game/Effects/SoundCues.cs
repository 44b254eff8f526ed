using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// Gives every event of play its noise through the scene's <see cref="SoundManager"/>: swaps, swaps
/// that swing back, swipes refused, bombs made and going off, stars earned, the win, the loss and button presses.
/// It only listens and reads; in the menu (no board) it plays the button noise alone.
/// </summary>
public sealed class SoundCues : Component
{
    private SoundManager sound = null!;
    private Board? board;
    private ScoreManager? score;
    private EndGameManager? endGame;
    private int starsHeard;
    private bool winHeard;
    private bool loseHeard;
    private bool subscribed;
    private bool listening;
    // One noise per bomb kind per frame: a chain of line bombs sounds as one sweep.
    private readonly int[] blastFrame = new int[5];
    private int frame;

    public override void Start()
    {
        sound = GetComponent<SoundManager>() ?? FindSingle<SoundManager>()!;
        board = FindWithTag(Board.BoardTag)?.GetComponent<Board>();
        score = FindSingle<ScoreManager>();
        endGame = FindSingle<EndGameManager>();
        ListenToBoard(true);
        Array.Fill(blastFrame, -1);
    }

    // The engine outlives the scene, so the button hook is taken off when the scene goes.
    public override void OnEnable()
    {
        ListenToBoard(true);
        if (subscribed) return;
        Engine.ButtonClicked += OnButtonClicked;
        subscribed = true;
    }

    public override void OnDisable()
    {
        ListenToBoard(false);
        if (!subscribed) return;
        Engine.ButtonClicked -= OnButtonClicked;
        subscribed = false;
    }

    private void ListenToBoard(bool on)
    {
        if (board is null || on == listening) return;
        listening = on;
        if (on)
        {
            board.Swapped += OnSwapped;
            board.SwappedBack += OnSwappedBack;
            board.SwipeRefused += OnSwipeRefused;
            board.BombMadeAt += OnBombMade;
            board.PieceDestroyed += OnPieceDestroyed;
        }
        else
        {
            board.Swapped -= OnSwapped;
            board.SwappedBack -= OnSwappedBack;
            board.SwipeRefused -= OnSwipeRefused;
            board.BombMadeAt -= OnBombMade;
            board.PieceDestroyed -= OnPieceDestroyed;
        }
    }

    public override void Update()
    {
        frame++;
        if (score is not null && score.NumberStars > starsHeard)
        {
            starsHeard = score.NumberStars;
            // Stars of a game already won ring as the win panel reveals them, not twice.
            if (endGame is not { Won: true }) sound.PlayNoise(sound.starNoise);
        }
        if (endGame is null) return;
        if (!winHeard && endGame.youWinPanel is { Shown: true })
        {
            winHeard = true;
            // A loss in the same frame lies under the win panel: one ending, one noise.
            loseHeard |= endGame.tryAgainPanel is { Shown: true };
            sound.PlayNoise(sound.winNoise);
        }
        if (!loseHeard && endGame.tryAgainPanel is { Shown: true })
        {
            loseHeard = true;
            sound.PlayNoise(sound.loseNoise);
        }
    }

    private void OnButtonClicked(UiButton button) => sound?.PlayNoise(sound.buttonNoise);

    private void OnSwapped(Dot piece) => sound.PlayNoise(sound.swapNoise);

    private void OnSwappedBack(Dot piece) => sound.PlayNoise(sound.swapBackNoise);

    private void OnSwipeRefused(Dot piece) => sound.PlayNoise(sound.refusedNoise);

    private void OnBombMade(Dot piece) => sound.PlayNoise(sound.bombMadeNoise);

    private void OnPieceDestroyed(Dot piece)
    {
        var kind = BombBlasts.Of(board!, piece);
        if (kind == BombBlastKind.None || blastFrame[(int)kind] == frame) return;
        blastFrame[(int)kind] = frame;
        sound.PlayNoise(kind switch
        {
            BombBlastKind.Row => sound.rowBombNoise,
            BombBlastKind.Column => sound.columnBombNoise,
            BombBlastKind.Color => sound.colorBombNoise,
            _ => sound.adjacentBombNoise,
        });
    }
}
