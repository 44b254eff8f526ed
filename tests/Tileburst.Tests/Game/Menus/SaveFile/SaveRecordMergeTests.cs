/*
 * Checks SaveRecordMerge.Raise, which folds one save record into another entry by entry. The
 * theory takes each row of Cases as a target, a source and the expected target, and compares the
 * three arrays, the untouched source and the returned flag. The fact then looks at array identity,
 * which comparing values can't show: an array of the target is written in place unless the
 * source's is longer.
 */
namespace Tileburst.Tests.Game.Menus.SaveFile;

using Tileburst.Game;

/// <summary>The merge of two save records: every entry is a running maximum, and no entry of either is dropped.</summary>
public sealed class SaveRecordMergeTests
{
    private static SaveData Record(bool[] active, int[] scores, int[] stars) => new(active, scores, stars);

    /// <summary>
    /// The first text of a row is more than a label: the theory searches it for "changes nothing"
    /// and "never lowers" to decide which flag to expect, so rewording a row can turn its
    /// expectation round.
    /// </summary>
    public static TheoryData<string, SaveData, SaveData, SaveData> Cases() => new()
    {
        {
            "same lengths: unlocks OR, scores and stars the larger",
            Record([true, false, false], [100, 0, 900], [1, 3, 0]),
            Record([false, true, false], [50, 400, 901], [2, 0, 0]),
            Record([true, true, false], [100, 400, 901], [2, 3, 0])
        },
        {
            "the other is longer: its extra entries are taken",
            Record([true], [10], [1]),
            Record([false, true, true], [5, 20, 30], [0, 2, 3]),
            Record([true, true, true], [10, 20, 30], [1, 2, 3])
        },
        {
            "the other is shorter: the extra entries stay as they are",
            Record([true, false, true], [1, 2, 3], [0, 0, 3]),
            Record([false], [7], [2]),
            Record([true, false, true], [7, 2, 3], [2, 0, 3])
        },
        {
            "arrays of different lengths within one record",
            Record([true, false], [0, 0, 0, 0, 9], [1]),
            Record([false, false, false, true], [0, 5], [0, 0, 3]),
            Record([true, false, false, true], [0, 5, 0, 0, 9], [1, 0, 3])
        },
        {
            "an empty other changes nothing",
            Record([true, false], [3, 4], [1, 2]),
            Record([], [], []),
            Record([true, false], [3, 4], [1, 2])
        },
        {
            "a lower or negative entry never lowers one",
            Record([true], [0], [3]),
            Record([false], [-20], [-1]),
            Record([true], [0], [3])
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_entry_is_the_larger_of_the_two_and_none_is_dropped(string kind, SaveData into, SaveData from, SaveData expected)
    {
        // Copied before the merge, because a change Raise made to the source could not be seen by
        // comparing it with itself afterwards.
        var (activeBefore, scoresBefore, starsBefore) = (from.isActive.ToArray(), from.highScores.ToArray(), from.stars.ToArray());
        var changed = SaveRecordMerge.Raise(into, from);

        Assert.Equal(expected.isActive, into.isActive);
        Assert.Equal(expected.highScores, into.highScores);
        Assert.Equal(expected.stars, into.stars);
        // The other record is only read.
        Assert.Equal(activeBefore, from.isActive);
        Assert.Equal(scoresBefore, from.highScores);
        Assert.Equal(starsBefore, from.stars);
        // Raise reports whether it altered the target. Merging -20 into 0 leaves 0, so that row
        // expects false.
        Assert.Equal(!kind.Contains("changes nothing", StringComparison.Ordinal) && !kind.Contains("never lowers", StringComparison.Ordinal), changed);
    }

    [Fact]
    public void Arrays_are_changed_in_place_and_replaced_only_to_grow()
    {
        var scores = new[] { 1, 2 };
        var active = new[] { true, false };
        var record = Record(active, scores, [0, 0]);

        SaveRecordMerge.Raise(record, Record([false, true], [5, 0], [0, 0]));
        Assert.Same(active, record.isActive);
        Assert.Same(scores, record.highScores);
        Assert.Equal([5, 2], scores);

        // Only the unlock array is longer here (three against two), so it alone is replaced; the
        // one-entry score array leaves the target's two-entry array in place.
        SaveRecordMerge.Raise(record, Record([false, false, true], [0], [0]));
        Assert.NotSame(active, record.isActive);
        Assert.Equal([true, true, true], record.isActive);
        Assert.Same(scores, record.highScores);
    }
}
