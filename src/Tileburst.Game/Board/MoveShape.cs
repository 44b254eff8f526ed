namespace Tileburst.Game;

/// <summary>
/// Whether the shape of a board leaves room for any move at all, whatever the colours: two neighbouring
/// pieces that a swipe may swap (no lock on either), and a line of three cells holding pieces that runs
/// through one of the two and not the other. A swap can only make a run through one of its two cells,
/// and a line holding both would have been a run before the swap.
/// </summary>
internal static class MoveShape
{
    public static bool AnySwapCanMakeRun(int width, int height, Func<int, int, bool> holdsPiece, Func<int, int, bool> locked)
    {
        bool Swappable(int c, int r) => holdsPiece(c, r) && !locked(c, r);
        for (var c = 0; c < width; c++)
        {
            for (var r = 0; r < height; r++)
            {
                if (!Swappable(c, r)) continue;
                if (c + 1 < width && Swappable(c + 1, r) && (LineThrough(c, r, c + 1, r) || LineThrough(c + 1, r, c, r))) return true;
                if (r + 1 < height && Swappable(c, r + 1) && (LineThrough(c, r, c, r + 1) || LineThrough(c, r + 1, c, r))) return true;
            }
        }
        return false;

        // A line of three pieces through (c, r) that leaves out (oc, or).
        bool LineThrough(int c, int r, int oc, int or)
        {
            for (var start = c - 2; start <= c; start++)
            {
                if (start < 0 || start + 2 >= width) continue;
                if (or == r && oc >= start && oc <= start + 2) continue;
                if (holdsPiece(start, r) && holdsPiece(start + 1, r) && holdsPiece(start + 2, r)) return true;
            }
            for (var start = r - 2; start <= r; start++)
            {
                if (start < 0 || start + 2 >= height) continue;
                if (oc == c && or >= start && or <= start + 2) continue;
                if (holdsPiece(c, start) && holdsPiece(c, start + 1) && holdsPiece(c, start + 2)) return true;
            }
            return false;
        }
    }
}
