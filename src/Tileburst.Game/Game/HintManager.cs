using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// After an idle delay, marks one piece that has a matching swap; touching a piece removes the marker.
/// The delay counts only while the player has a settled board and no panel covers it: a swap, a
/// cascade, the pause panel, the panel before play and the end panels take the marker away and start
/// the delay again, so a hint never lands on a piece about to fall and never shows under a panel.
/// </summary>
public sealed class HintManager : BoardListener
{
    public float hintDelay = 6f;
    private float hintDelaySeconds;
    public Template? hintParticle;
    public SceneObject? currentHint;
    private EndGameManager? endGame;

    public override void Start()
    {
        ListenToSceneBoard();
        endGame = FindSingle<EndGameManager>();
        hintDelaySeconds = hintDelay;
    }

    protected override void Subscribe(Board board, bool on)
    {
        if (on) board.Swapped += OnSwapped;
        else board.Swapped -= OnSwapped;
    }

    public override void Update()
    {
        // Held at the full delay while the board is busy; the search is not free on a large board.
        if (!BoardIsIdle())
        {
            RemoveMarker();
            hintDelaySeconds = hintDelay;
            return;
        }
        // With hints off the marker is still placed (it draws from the same random numbers as the
        // board, so the switch cannot change play) but never shown.
        if (currentHint.IsPresent() && currentHint.ShownSelf != GameSettings.ShowHints(Preferences)) currentHint.SetShown(!currentHint.ShownSelf);
        hintDelaySeconds -= Time.DeltaTime;
        if (hintDelaySeconds <= 0 && !currentHint.IsPresent())
        {
            MarkHint();
            hintDelaySeconds = hintDelay;
        }
    }

    /// <summary>
    /// The player has the board and can see it: settled (which the pause and the panel before play
    /// rule out, as they hold the board in pause) and no end panel up.
    /// </summary>
    private bool BoardIsIdle()
    {
        if (board is null || !board.IsSettled) return false;
        return endGame is null || !(endGame.youWinPanel is { Shown: true } || endGame.tryAgainPanel is { Shown: true });
    }

    private void OnSwapped(Dot piece)
    {
        RemoveMarker();
        hintDelaySeconds = hintDelay;
    }

    /// <summary>
    /// Every piece with a matching swap the swipe would accept, named by the swap's left or lower piece:
    /// once for its swap to the right and once for its swap upwards.
    /// </summary>
    public List<SceneObject> FindAllMatches()
    {
        var possibleMoves = new List<SceneObject>();
        board?.AddPiecesWithMoves(possibleMoves);
        return possibleMoves;
    }

    public SceneObject? PickOneRandomly()
    {
        var possibleMoves = FindAllMatches();
        if (possibleMoves.Count == 0) return null;
        return possibleMoves[Random.Range(0, possibleMoves.Count)];
    }

    private void MarkHint()
    {
        var move = PickOneRandomly();
        if (move is null || hintParticle is null) return;
        currentHint = Instantiate(hintParticle, move.Position);
        if (!GameSettings.ShowHints(Preferences)) currentHint.SetShown(false);
    }

    public void DestroyHint()
    {
        if (!currentHint.IsPresent()) return;
        RemoveMarker();
        hintDelaySeconds = hintDelay;
    }

    private void RemoveMarker()
    {
        if (!currentHint.IsPresent()) return;
        Destroy(currentHint);
        currentHint = null;
    }
}
