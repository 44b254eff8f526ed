using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>After an idle delay, marks one piece that has a matching swap; touching a piece removes the marker.</summary>
public sealed class HintManager : Component
{
    private Board? board;
    public float hintDelay = 6f;
    private float hintDelaySeconds;
    public Template? hintParticle;
    public SceneObject? currentHint;

    public override void Start()
    {
        board = FindSingle<Board>();
        hintDelaySeconds = hintDelay;
    }

    public override void Update()
    {
        hintDelaySeconds -= Time.DeltaTime;
        if (hintDelaySeconds <= 0 && !currentHint.IsPresent())
        {
            MarkHint();
            hintDelaySeconds = hintDelay;
        }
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
    }

    public void DestroyHint()
    {
        if (!currentHint.IsPresent()) return;
        Destroy(currentHint);
        currentHint = null;
        hintDelaySeconds = hintDelay;
    }
}
