using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Desktop.Bot;

/// <summary>
/// What a settled board must satisfy: every eligible cell holds exactly one present piece whose cell is
/// that cell; blank, concrete and slime cells hold none; every live piece is in the grid.
/// </summary>
public static class BoardInvariants
{
    public static List<string> Check(GameEngine engine, Board board)
    {
        var problems = new List<string>();
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        for (var c = 0; c < board.width; c++)
        {
            for (var r = 0; r < board.height; r++)
            {
                var piece = board.allDots[c, r];
                var present = piece.IsPresent() && !piece.IsDestroyRequested;
                if (!board.IsEligible(c, r))
                {
                    if (present) problems.Add($"cell ({c}, {r}) is blank, concrete or slime but holds {piece!.Name}");
                    continue;
                }
                if (!present)
                {
                    problems.Add($"eligible cell ({c}, {r}) holds no piece");
                    continue;
                }
                var dot = piece!.GetComponent<Dot>();
                if (dot is null)
                {
                    problems.Add($"cell ({c}, {r}) holds {piece.Name}, which is not a piece");
                    continue;
                }
                if (dot.column != c || dot.row != r) problems.Add($"cell ({c}, {r}) holds a piece that belongs to ({dot.column}, {dot.row})");
                if (!seen.Add(piece)) problems.Add($"a piece stands in two cells, one of them ({c}, {r})");
            }
        }
        foreach (var dot in LivePieces(engine))
        {
            if (!seen.Contains(dot.Owner)) problems.Add($"live piece at ({dot.column}, {dot.row}) is missing from the grid");
        }
        return problems;
    }

    private static IEnumerable<Dot> LivePieces(GameEngine engine)
    {
        var stack = new Stack<SceneObject>(engine.CurrentScene?.Roots ?? []);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            if (obj.IsRemoved) continue;
            if (!obj.IsDestroyRequested && obj.GetComponent<Dot>() is { } dot) yield return dot;
            foreach (var child in obj.Children) stack.Push(child);
        }
    }
}
