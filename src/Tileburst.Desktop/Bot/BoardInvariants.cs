using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Desktop.Bot;

/// <summary>
/// What a settled board must satisfy: every eligible cell holds exactly one present piece whose cell is
/// that cell; a cell that is blank or under a tile that fills it holds none; every live piece is in the grid.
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
                    if (present) problems.Add($"cell ({c}, {r}) takes no piece ({ObstacleRules.Of(board.FillingAt(c, r)!.Value).DisplayName}) but holds {piece!.Name}");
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

    /// <summary>
    /// What a board handed to the player must satisfy besides <see cref="Check"/>: nothing is left to
    /// burst, so no piece is flagged as matched and no run of three of one colour stands.
    /// </summary>
    public static List<string> CheckNothingLeft(Board board)
    {
        var problems = new List<string>();
        for (var c = 0; c < board.width; c++)
        {
            for (var r = 0; r < board.height; r++)
            {
                var piece = board.allDots[c, r];
                if (!Live(piece)) continue;
                if (piece!.GetComponent<Dot>() is { isMatched: true }) problems.Add($"the piece at ({c}, {r}) is still flagged to burst on a board handed back");
                if (c + 2 < board.width && SameColour(board, piece, c + 1, r) && SameColour(board, piece, c + 2, r))
                    problems.Add($"a run of three from ({c}, {r}) to ({c + 2}, {r}) stands on a board handed back");
                if (r + 2 < board.height && SameColour(board, piece, c, r + 1) && SameColour(board, piece, c, r + 2))
                    problems.Add($"a run of three from ({c}, {r}) to ({c}, {r + 2}) stands on a board handed back");
            }
        }
        return problems;
    }

    private static bool SameColour(Board board, SceneObject piece, int c, int r) =>
        board.allDots[c, r] is { } other && Live(other) && other.Tag == piece.Tag && piece.Tag != "Color";

    /// <summary>
    /// What must hold at every moment, even mid-cascade, mid-swap or mid-shuffle: the state is a
    /// <see cref="GameState"/>; no piece stands in two cells or on a blank one; and every live piece is
    /// in the grid, or on its way to a cell that no other piece holds or is bound for. A piece enters
    /// the grid as it starts to move, so one resting on its cell outside the grid is lost for good.
    /// </summary>
    public static List<string> CheckMoment(GameEngine engine, Board board)
    {
        var problems = new List<string>();
        if (!Enum.IsDefined(board.currentState)) problems.Add($"the board's state is {(int)board.currentState}, not a state of the game");
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        for (var c = 0; c < board.width; c++)
        {
            for (var r = 0; r < board.height; r++)
            {
                var piece = board.allDots[c, r];
                if (!Live(piece)) continue;
                if (board.IsBlank(c, r)) problems.Add($"blank cell ({c}, {r}) holds {piece!.Name}");
                if (!seen.Add(piece!)) problems.Add($"a piece stands in two cells, one of them ({c}, {r})");
            }
        }
        var bound = new HashSet<(int, int)>();
        foreach (var dot in LivePieces(engine))
        {
            if (seen.Contains(dot.Owner)) continue;
            var (c, r) = (dot.column, dot.row);
            var p = dot.Owner.Position;
            if (Math.Abs(p.X - c) <= 0.1f && Math.Abs(p.Y - r) <= 0.1f)
            {
                problems.Add($"live piece {dot.Owner.Name} rests on ({c}, {r}) but is in no cell");
            }
            else if (c < 0 || r < 0 || c >= board.width || r >= board.height)
            {
                problems.Add($"live piece {dot.Owner.Name} is in no cell and bound for ({c}, {r}), off the board");
            }
            else if (Live(board.allDots[c, r]))
            {
                problems.Add($"live piece {dot.Owner.Name} is in no cell and bound for ({c}, {r}), which holds {board.allDots[c, r]!.Name}");
            }
            else if (!bound.Add((c, r)))
            {
                problems.Add($"two pieces outside the grid are bound for ({c}, {r})");
            }
        }
        return problems;
    }

    private static bool Live(SceneObject? piece) => piece.IsPresent() && !piece!.IsDestroyRequested;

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
