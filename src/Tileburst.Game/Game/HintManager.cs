using System.Numerics;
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

    public List<SceneObject> FindAllMatches()
    {
        var possibleMoves = new List<SceneObject>();
        if (board is null) return possibleMoves;
        for (var i = 0; i < board.width; i++)
        {
            for (var j = 0; j < board.height; j++)
            {
                var piece = board.allDots[i, j];
                if (!piece.IsPresent()) continue;
                if (i < board.width - 1 && board.SwitchAndCheck(i, j, Vector2.UnitX)) possibleMoves.Add(piece);
                if (j < board.height - 1 && board.SwitchAndCheck(i, j, Vector2.UnitY)) possibleMoves.Add(piece);
            }
        }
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
