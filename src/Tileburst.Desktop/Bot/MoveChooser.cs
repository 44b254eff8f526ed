using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Desktop.Bot;

/// <summary>How the bot picks a swap: the one lining up the most pieces, colour bombs first.</summary>
public static class MoveChooser
{
    /// <summary>The swap lining up the longest run (colour bombs first), else any legal swap; ties at random.</summary>
    public static (int C, int R, int Dx, int Dy)? Choose(Board board, Random choice)
    {
        var best = new List<(int, int, int, int)>();
        var legal = new List<(int, int, int, int)>();
        var bestValue = 0;
        for (var c = 0; c < board.width; c++)
        {
            for (var r = 0; r < board.height; r++)
            {
                foreach (var (dx, dy) in new[] { (1, 0), (0, 1) })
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

    private static bool Swappable(Board board, int c, int r) =>
        board.allDots[c, r].IsPresent() && !board.lockTiles[c, r].IsPresent();

    private static int Value(Board board, int c1, int r1, int c2, int r2)
    {
        var a = board.allDots[c1, r1]!;
        var b = board.allDots[c2, r2]!;
        if (a.Tag == "Color" || b.Tag == "Color") return 10;
        var grid = board.allDots;
        (grid[c1, r1], grid[c2, r2]) = (grid[c2, r2], grid[c1, r1]);
        var value = RunLength(board, c1, r1) + RunLength(board, c2, r2);
        (grid[c1, r1], grid[c2, r2]) = (grid[c2, r2], grid[c1, r1]);
        return value;
    }

    /// <summary>Pieces in runs of three or more through a cell, counting both lines.</summary>
    private static int RunLength(Board board, int c, int r)
    {
        var tag = board.allDots[c, r]!.Tag;
        int Count(int dc, int dr)
        {
            var n = 0;
            for (int x = c + dc, y = r + dr; x >= 0 && y >= 0 && x < board.width && y < board.height; x += dc, y += dr)
            {
                var p = board.allDots[x, y];
                if (!p.IsPresent() || p.Tag != tag) break;
                n++;
            }
            return n;
        }
        var horizontal = 1 + Count(-1, 0) + Count(1, 0);
        var vertical = 1 + Count(0, -1) + Count(0, 1);
        return (horizontal >= 3 ? horizontal : 0) + (vertical >= 3 ? vertical : 0);
    }

}
