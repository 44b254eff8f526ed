using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Desktop.Bot;

/// <summary>How the bot picks a swap: the one lining up the most pieces, colour bombs first.</summary>
public static class MoveChooser
{
    /// <summary>The swap lining up the longest run (colour bombs first), else any legal swap; ties at random.</summary>
    public static (int C, int R, int Dx, int Dy)? Choose(Board board, Random choice)
    {
        // Kept per thread (bots play on many at once): the demo chooses in the window's frames.
        var best = bestMoves ??= new();
        var legal = legalMoves ??= new();
        best.Clear();
        legal.Clear();
        var bestValue = 0;
        for (var c = 0; c < board.width; c++)
        {
            for (var r = 0; r < board.height; r++)
            {
                foreach (var (dx, dy) in Forward)
                {
                    var c2 = c + dx;
                    var r2 = r + dy;
                    if (c2 >= board.width || r2 >= board.height) continue;
                    if (!Swappable(board, c, r) || !Swappable(board, c2, r2)) continue;
                    var move = choice.Next(2) == 0 ? (c, r, dx, dy) : (c2, r2, -dx, -dy);
                    legal.Add(move);
                    var value = Value(board, c, r, c2, r2);
                    if (value > bestValue)
                    {
                        bestValue = value;
                        best.Clear();
                    }
                    if (value == bestValue && value > 0) best.Add(move);
                }
            }
        }
        var pool = best.Count > 0 ? best : legal;
        return pool.Count == 0 ? null : pool[choice.Next(pool.Count)];
    }

    private static readonly (int, int)[] Forward = [(1, 0), (0, 1)];
    private static readonly (int, int)[] Neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    [ThreadStatic] private static List<(int, int, int, int)>? bestMoves;
    [ThreadStatic] private static List<(int, int, int, int)>? legalMoves;

    private static bool Swappable(Board board, int c, int r) =>
        board.allDots[c, r].IsPresent() && !board.BlocksSwap(c, r);

    private static int Value(Board board, int c1, int r1, int c2, int r2)
    {
        var a = board.allDots[c1, r1]!;
        var b = board.allDots[c2, r2]!;
        if (a.Tag == "Color" || b.Tag == "Color") return 40;
        // A piece still flagged from a run the refill made counts as a match wherever it is swapped.
        var flagged = a.GetComponent<Dot>()!.isMatched || b.GetComponent<Dot>()!.isMatched ? 12 : 0;
        var grid = board.allDots;
        (grid[c1, r1], grid[c2, r2]) = (grid[c2, r2], grid[c1, r1]);
        var value = RunValue(board, c1, r1) + RunValue(board, c2, r2) + flagged;
        (grid[c1, r1], grid[c2, r2]) = (grid[c2, r2], grid[c1, r1]);
        return value;
    }

    /// <summary>
    /// What the runs of three or more through a cell are worth: a point a piece, and more for pieces
    /// that hit obstacles or count for an unfinished goal, as a player chasing the goals would weigh them.
    /// </summary>
    private static int RunValue(Board board, int c, int r)
    {
        var tag = board.allDots[c, r]!.Tag;
        var value = 0;
        foreach (var (dc, dr) in Forward)
        {
            var start = 0;
            while (Same(board, c - (start + 1) * dc, r - (start + 1) * dr, tag)) start++;
            var end = 0;
            while (Same(board, c + (end + 1) * dc, r + (end + 1) * dr, tag)) end++;
            if (start + end + 1 < 3) continue;
            for (var k = -start; k <= end; k++) value += CellValue(board, c + k * dc, r + k * dr, tag);
        }
        return value;
    }

    private static bool Same(Board board, int c, int r, string tag) =>
        c >= 0 && r >= 0 && c < board.width && r < board.height && board.allDots[c, r] is { } p && p.IsPresent() && p.Tag == tag;

    private static int CellValue(Board board, int c, int r, string tag)
    {
        var value = 4;
        var rules = ObstacleRules.Tiles;
        for (var i = 0; i < rules.Count; i++)
        {
            var rule = rules[i];
            var tiles = board.TilesOf(rule.Kind);
            if (rule.Damage == TileDamage.OwnPiece && tiles[c, r].IsPresent()) value += rule.BotWorth;
            if (rule.Damage != TileDamage.Neighbours) continue;
            foreach (var (dc, dr) in Neighbours)
            {
                var x = c + dc;
                var y = r + dr;
                if (x < 0 || y < 0 || x >= board.width || y >= board.height) continue;
                if (tiles[x, y].IsPresent()) value += rule.BotWorth;
            }
        }
        if (WantedColour(board, tag)) value += 3;
        return value;
    }

    private static bool WantedColour(Board board, string tag)
    {
        var goals = board.Engine.FindSingle<GoalManager>()?.levelGoals;
        if (goals is null) return false;
        foreach (var goal in goals)
        {
            if (goal.matchvalue == tag && goal.numberCollected < goal.numberNeeded) return true;
        }
        return false;
    }
}
