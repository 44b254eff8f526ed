namespace Tileburst.Game;

/// <summary>
/// Brings two save records together without losing either: every entry is a running maximum (an
/// unlock stays, a best score or a star count only rises), so the merge of an entry is the larger of
/// the two, and the entries only one record has are kept as they are.
/// </summary>
public static class SaveRecordMerge
{
    /// <summary>
    /// Raises every entry of <paramref name="into"/> that <paramref name="from"/> holds higher, and
    /// grows its arrays to take the entries past their end. Arrays are replaced only to grow; entries
    /// are written only to rise. Returns whether anything in <paramref name="into"/> changed.
    /// </summary>
    public static bool Raise(SaveData into, SaveData from)
    {
        var changed = false;
        into.isActive = Raise(into.isActive, from.isActive, ref changed);
        into.highScores = Raise(into.highScores, from.highScores, ref changed);
        into.stars = Raise(into.stars, from.stars, ref changed);
        return changed;
    }

    private static bool[] Raise(bool[] into, bool[] from, ref bool changed)
    {
        var shared = Math.Min(into.Length, from.Length);
        for (var i = 0; i < shared; i++)
        {
            if (from[i] && !into[i])
            {
                into[i] = true;
                changed = true;
            }
        }
        return Grown(into, from, ref changed);
    }

    private static int[] Raise(int[] into, int[] from, ref bool changed)
    {
        var shared = Math.Min(into.Length, from.Length);
        for (var i = 0; i < shared; i++)
        {
            if (from[i] > into[i])
            {
                into[i] = from[i];
                changed = true;
            }
        }
        return Grown(into, from, ref changed);
    }

    private static T[] Grown<T>(T[] into, T[] from, ref bool changed)
    {
        if (from.Length <= into.Length) return into;
        var grown = new T[from.Length];
        into.CopyTo(grown, 0);
        Array.Copy(from, into.Length, grown, into.Length, from.Length - into.Length);
        changed = true;
        return grown;
    }
}
