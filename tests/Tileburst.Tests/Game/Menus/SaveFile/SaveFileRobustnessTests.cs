/*
 * Writes thousands of damaged saves to disk, loads each through the game and checks that a usable
 * record always results and that no single Load allocates too much. DamagedInputs supplies the
 * cases one at a time: cuts, flipped bits, replaced bytes, random noise, and the false lengths and
 * deep nesting built by HugeLengths and DeepNesting. A separate theory makes sure that large but
 * valid files still decode, so the limits cannot simply be tightened until everything is refused.
 */
using Xunit.Abstractions;

namespace Tileburst.Tests.Game.Menus.SaveFile;

using Tileburst.Game;

public sealed class SaveFileRobustnessTests(ITestOutputHelper output)
{
    // "A few megabytes": the decoder's budget is 2 MiB; one allocation may overshoot it a little.
    private const long AllocationLimit = 3L << 20;

    /// <summary>
    /// This takes 228 bytes: 161 up to the end of the references, three 10-byte array headers, 4 +
    /// 16 + 16 bytes of entries and an end byte. That is short enough to damage at each bit. The
    /// array is shared, so it must be cloned before a byte is changed.
    /// </summary>
    private static readonly byte[] Small = SaveFileEncoder.Encode(new SaveData([true, false, true, false], [1, 2, 3, 4], [0, 1, 2, 3]));

    [Fact]
    public void No_damaged_input_makes_load_throw_hang_or_allocate_more_than_a_few_megabytes()
    {
        using var host = SaveHosts.Start();
        var data = host.GameData();
        var path = host.SavePath();
        var inputs = 0;
        var accepted = 0;
        long maxAllocated = 0;
        var worst = "";

        foreach (var (kind, bytes) in DamagedInputs())
        {
            File.WriteAllBytes(path, bytes);
            // Only Load lies between the two readings, so writing this input and generating the
            // next are not counted. The counter covers the current thread alone.
            var before = GC.GetAllocatedBytesForCurrentThread();
            data.Load();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            inputs++;
            if (allocated > maxAllocated)
            {
                maxAllocated = allocated;
                worst = kind;
            }

            var record = data.saveData;
            Assert.NotNull(record.isActive);
            Assert.NotNull(record.highScores);
            Assert.NotNull(record.stars);
            // Load moves a refused file away, so a file still in place was accepted. Some damage
            // leaves a valid save, such as a flipped bit inside a score.
            if (File.Exists(path))
            {
                accepted++;
            }
            else
            {
                // Moved aside: the game carries on with a fresh record.
                Assert.Equal(1000, record.isActive.Length);
                Assert.True(record.isActive[0]);
            }
        }

        output.WriteLine($"{inputs} inputs, {accepted} still read as SaveData, most allocated by one Load: {maxAllocated} bytes ({worst})");
        // The generators yield more than 7,000 inputs, so this floor notices when a large share of
        // them goes missing.
        Assert.True(inputs > 5000);
        Assert.True(maxAllocated < AllocationLimit, $"{worst} made Load allocate {maxAllocated} bytes");
    }

    /// <summary>
    /// A save takes 192 bytes plus 9 per level. 116,000 levels make 1,044,192 bytes, just under 1
    /// MiB (1,048,576).
    /// </summary>
    [Theory]
    [InlineData(3_000)]
    [InlineData(116_000)]
    public void A_legitimate_file_up_to_the_size_cap_is_still_read(int length)
    {
        var bytes = SaveFileEncoder.Encode(new SaveData(new bool[length], new int[length], new int[length]));

        Assert.True(SaveFileDecoder.TryDecode(bytes, out var read, out var problem), problem);
        Assert.Equal(length, read.stars.Length);
    }

    private static IEnumerable<(string Kind, byte[] Bytes)> DamagedInputs()
    {
        yield return ("empty", []);

        for (var n = 0; n < Small.Length; n++) yield return ($"small cut at {n}", Small[..n]);
        var fresh = SaveFileEncoder.Encode(SaveData.CreateFresh());
        for (var n = 0; n < fresh.Length; n += 37) yield return ($"fresh cut at {n}", fresh[..n]);

        // bit / 8 picks the byte and bit % 8 the position in it, lowest first: bit 13 is mask 0x20
        // in byte 1.
        for (var bit = 0; bit < Small.Length * 8; bit++)
        {
            var flipped = (byte[])Small.Clone();
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            yield return ($"bit {bit} flipped", flipped);
        }

        // Every byte replaced by record-type values and extremes: wrong record kinds in every position.
        byte[] substitutes = [0x00, 0x04, 0x05, 0x07, 0x09, 0x0A, 0x0B, 0x0E, 0x10, 0x7F, 0x80, 0xFF];
        for (var at = 0; at < Small.Length; at++)
        {
            foreach (var value in substitutes)
            {
                // Writing the value that is already there would yield the undamaged file.
                if (Small[at] == value) continue;
                var changed = (byte[])Small.Clone();
                changed[at] = value;
                yield return ($"byte {at} set to {value:X2}", changed);
            }
        }

        foreach (var input in HugeLengths()) yield return input;
        foreach (var input in DeepNesting()) yield return input;

        // The fixed seed repeats the same noise on each run, so a label such as "random 12"
        // identifies its bytes.
        var random = new Random(20240611);
        for (var i = 0; i < 1000; i++)
        {
            var noise = new byte[random.Next(0, 2048)];
            random.NextBytes(noise);
            yield return ($"random {i}", noise);
        }
        // 161 is header 17, library 75, class 54 and references 15, so the noise starts exactly
        // where the first array record belongs.
        var validStart = Small[..161];
        for (var i = 0; i < 1000; i++)
        {
            var noise = new byte[random.Next(0, 512)];
            random.NextBytes(noise);
            yield return ($"records then random {i}", [.. validStart, .. noise]);
        }

        yield return ("over the size cap", [.. Small, .. new byte[1 << 20]]);
    }

    private static IEnumerable<(string, byte[])> HugeLengths()
    {
        // These lengths are declared with only a few bytes of data behind them. 0x40000000 entries
        // of 4 bytes come to 0 in 32-bit arithmetic, and the last two values are negative.
        int[] lengths = [int.MaxValue, 0x7FFFFFC7, 0x40000000, 0x00100000, -1, int.MinValue];
        foreach (var length in lengths)
        {
            for (byte primitive = 0; primitive <= 19; primitive++)
            {
                // slot chooses which of the three arrays carries the false length. The other two
                // hold a single integer.
                for (var slot = 0; slot < 3; slot++)
                {
                    var builder = new NrbfBuilder().Header().Library()
                        .ClassOfArrays(1, "SaveData", 2, ("isActive", 1), ("highScores", 8), ("stars", 8))
                        .Reference(3).Reference(4).Reference(5);
                    for (var id = 3; id <= 5; id++)
                    {
                        if (id - 3 == slot) builder.PrimitiveArray(id, length, primitive, [1, 0, 0, 0]);
                        else builder.Int32s(id, 1);
                    }
                    yield return ($"array {slot} of type {primitive} declaring {length}", builder.End().ToArray());
                }
            }
            yield return ($"member count {length}", new NrbfBuilder().Header().Library()
                .Raw(0x05).Int32(1).Raw(8).Raw("SaveData"u8.ToArray()).Int32(length).End().ToArray());
            // Multiplying the two dimensions can hide a bad length: -1 x -1 gives 1, and
            // 0x40000000 squared wraps to 0 in 32 bits.
            yield return ($"binary array rank 2 of {length} x {length}", new NrbfBuilder().Header()
                .Raw(0x07).Int32(1).Raw(2).Int32(2).Int32(length).Int32(length).Raw(0, 8).Int32(1).End().ToArray());
            // One short record stands for a whole run of nulls, so 14 bytes can claim billions of
            // elements with no data missing.
            yield return ($"object array of {length} nulls", new NrbfBuilder().Header()
                .Raw(0x10).Int32(1).Int32(length).Raw(0x0E).Int32(length).End().ToArray());
        }
        // A library name whose 7-bit length prefix claims about 2 GB.
        yield return ("huge string length", new NrbfBuilder().Header().Raw(0x0C).Int32(2).Raw(0xFF, 0xFF, 0xFF, 0xFF, 0x07, 0x41).End().ToArray());
    }

    private static IEnumerable<(string, byte[])> DeepNesting()
    {
        // Each array has one element, which is the next array, and a null closes the innermost. A
        // reader that recursed per level could overflow the stack, which ends a .NET process and
        // cannot be caught. At 9 bytes a level the deepest stream is about 900 kB, smaller than
        // the largest valid save read above, so its size alone does not rule it out.
        foreach (var depth in new[] { 1_000, 100_000 })
        {
            var arrays = new NrbfBuilder().Header();
            for (var id = 1; id <= depth; id++) arrays.Raw(0x10).Int32(id).Int32(1);
            yield return ($"object arrays nested {depth} deep", arrays.Raw(0x0A).End().ToArray());
        }

        foreach (var depth in new[] { 1_000, 30_000 })
        {
            // Each class has one member of the class type, written inline as the next class record.
            var classes = new NrbfBuilder().Header().Library();
            for (var id = 1; id <= depth; id++)
            {
                // A level takes 24 bytes, so 30,000 levels make about 720 kB. The last two
                // integers are the library ids of the member's type and of the class itself.
                classes.Raw(0x05).Int32(id).Raw(1, (byte)'N').Int32(1).Raw(1, (byte)'n').Raw(4).Raw(1, (byte)'N').Int32(2).Int32(2);
            }
            yield return ($"classes nested {depth} deep", classes.Raw(0x0A).End().ToArray());
        }

        // The members point back to the object that holds them, which forms a cycle where arrays
        // were declared.
        yield return ("a member that refers to the root", new NrbfBuilder().Header().Library()
            .ClassOfArrays(1, "SaveData", 2, ("isActive", 1), ("highScores", 8), ("stars", 8))
            .Reference(1).Reference(1).Reference(1).End().ToArray());
        yield return ("references to nothing", new NrbfBuilder().Header().Library()
            .ClassOfArrays(1, "SaveData", 2, ("isActive", 1), ("highScores", 8), ("stars", 8))
            .Reference(30).Reference(40).Reference(50).End().ToArray());
    }
}
