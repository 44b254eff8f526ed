using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// The runs of three of a grid of pieces, indexed by cell, for swap trials without rescans: a run after
/// a swap either passes through one of the two swapped cells (checked locally) or was already there
/// and avoids both cells. The grid is the board's own; a trial swaps two entries and puts them back.
/// </summary>
internal readonly struct RunIndex
{
    private readonly SceneObject?[,] grid;
    private readonly int width;
    private readonly int height;
    private readonly int total;
    private readonly int[,] through;

    public RunIndex(SceneObject?[,] grid)
    {
        this.grid = grid;
        width = grid.GetLength(0);
        height = grid.GetLength(1);
        through = new int[width, height];
        var count = 0;
        for (var c = 0; c < width; c++)
        {
            for (var r = 0; r < height; r++)
            {
                var piece = grid[c, r];
                if (!piece.IsPresent()) continue;
                if (c < width - 2 && SameTag(grid[c + 1, r], piece.Tag) && SameTag(grid[c + 2, r], piece.Tag))
                {
                    count++;
                    through[c, r]++;
                    through[c + 1, r]++;
                    through[c + 2, r]++;
                }
                if (r < height - 2 && SameTag(grid[c, r + 1], piece.Tag) && SameTag(grid[c, r + 2], piece.Tag))
                {
                    count++;
                    through[c, r]++;
                    through[c, r + 1]++;
                    through[c, r + 2]++;
                }
            }
        }
        total = count;
    }

    /// <summary>Whether a present piece carries the colour tag.</summary>
    public static bool SameTag(SceneObject? piece, string tag) => piece.IsPresent() && piece.Tag == tag;

    /// <summary>Whether the grid after swapping the pieces of neighbouring cells a and b holds any run.</summary>
    public bool SwapMakesRun(int ac, int ar, int bc, int br)
    {
        // Runs that touch neither cell survive the swap.
        var touching = through[ac, ar] + through[bc, br] - SharedRuns(ac, ar, bc, br);
        if (total - touching > 0) return true;
        (grid[ac, ar], grid[bc, br]) = (grid[bc, br], grid[ac, ar]);
        var found = RunThrough(ac, ar) || RunThrough(bc, br);
        (grid[ac, ar], grid[bc, br]) = (grid[bc, br], grid[ac, ar]);
        return found;
    }

    /// <summary>Runs of the unswapped grid that contain both neighbouring cells.</summary>
    private int SharedRuns(int ac, int ar, int bc, int br)
    {
        var n = 0;
        if (ar == br)
        {
            // Horizontal neighbours: runs starting at ac-1 or ac along the row.
            for (var start = ac - 1; start <= ac; start++)
            {
                if (start < 0 || start + 2 >= width) continue;
                if (IsRun(grid[start, ar], grid[start + 1, ar], grid[start + 2, ar])) n++;
            }
        }
        else
        {
            for (var start = ar - 1; start <= ar; start++)
            {
                if (start < 0 || start + 2 >= height) continue;
                if (IsRun(grid[ac, start], grid[ac, start + 1], grid[ac, start + 2])) n++;
            }
        }
        return n;
    }

    private static bool IsRun(SceneObject? a, SceneObject? b, SceneObject? c) =>
        a.IsPresent() && SameTag(b, a.Tag) && SameTag(c, a.Tag);

    /// <summary>Any run of three that contains the cell.</summary>
    private bool RunThrough(int c, int r)
    {
        for (var start = c - 2; start <= c; start++)
        {
            if (start < 0 || start + 2 >= width) continue;
            if (IsRun(grid[start, r], grid[start + 1, r], grid[start + 2, r])) return true;
        }
        for (var start = r - 2; start <= r; start++)
        {
            if (start < 0 || start + 2 >= height) continue;
            if (IsRun(grid[c, start], grid[c, start + 1], grid[c, start + 2])) return true;
        }
        return false;
    }
}
