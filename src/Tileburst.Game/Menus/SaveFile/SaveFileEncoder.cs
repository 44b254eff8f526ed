/*
 * Turns the three progress arrays into the bytes of a save file held in memory. Encode takes the
 * array references, has EncodedLength work out the exact size, and lets WriteRecords fill a buffer
 * of that size from front to back. The size is computed apart from the writing, so any change to
 * what WriteRecords emits needs the same change in EncodedLength. Too small a result makes the
 * fixed-size stream throw, and too large a one leaves surplus bytes after the message end.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Tileburst.Game;

/// <summary>
/// Writes a <see cref="SaveData"/> as one [MS-NRBF] stream, record by record in a fixed layout: header,
/// library, the class with its three array members by reference, the three arrays, message end.
/// </summary>
public static class SaveFileEncoder
{
    /// <summary>
    /// Encodes the record as it is at this moment. Each array reference is read once, so a concurrent
    /// change of entries (whole bools and ints) cannot make lengths and contents disagree.
    /// </summary>
    public static byte[] Encode(SaveData data) => Encode(data, reuse: null);

    /// <summary>Encodes into <paramref name="reuse"/> when it has exactly the size needed, else into a new buffer.</summary>
    public static byte[] Encode(SaveData data, byte[]? reuse)
    {
        var isActive = data.isActive;
        var highScores = data.highScores;
        var stars = data.stars;
        var length = EncodedLength(isActive.Length, highScores.Length, stars.Length);
        // A reused buffer is overwritten in place and returned itself, so an earlier encoding held
        // in it is lost. The length must match exactly because callers get the whole array, with
        // no separate count.
        var buffer = reuse is not null && reuse.Length == length ? reuse : new byte[length];
        using var stream = new MemoryStream(buffer, writable: true);
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        WriteRecords(writer, isActive, highScores, stars);
        return buffer;
    }

    private static void WriteRecords(BinaryWriter writer, bool[] isActive, int[] highScores, int[] stars)
    {
        // BinaryWriter picks the overload by each constant's declared type, so that type decides
        // how many bytes are written, and EncodedLength counts on it.
        writer.Write(SaveFileFormat.SerializedStreamHeader);
        writer.Write(SaveFileFormat.RootId);
        writer.Write(SaveFileFormat.HeaderId);
        writer.Write(SaveFileFormat.MajorVersion);
        writer.Write(SaveFileFormat.MinorVersion);

        writer.Write(SaveFileFormat.BinaryLibrary);
        writer.Write(SaveFileFormat.LibraryId);
        writer.Write(SaveFileFormat.LibraryName);

        writer.Write(SaveFileFormat.ClassWithMembersAndTypes);
        writer.Write(SaveFileFormat.RootId);
        writer.Write(SaveFileFormat.ClassName);
        // The member count. The names, the three type kinds and the three element types below all
        // follow one member order, which must stay the same in each group.
        writer.Write(3);
        writer.Write(SaveFileFormat.IsActiveMember);
        writer.Write(SaveFileFormat.HighScoresMember);
        writer.Write(SaveFileFormat.StarsMember);
        writer.Write(SaveFileFormat.PrimitiveArrayType);
        writer.Write(SaveFileFormat.PrimitiveArrayType);
        writer.Write(SaveFileFormat.PrimitiveArrayType);
        writer.Write(SaveFileFormat.BooleanType);
        writer.Write(SaveFileFormat.Int32Type);
        writer.Write(SaveFileFormat.Int32Type);
        writer.Write(SaveFileFormat.LibraryId);

        // The class holds only ids here; each must equal the id in the header of the array written
        // further down.
        WriteReference(writer, SaveFileFormat.IsActiveId);
        WriteReference(writer, SaveFileFormat.HighScoresId);
        WriteReference(writer, SaveFileFormat.StarsId);

        WriteArrayHeader(writer, SaveFileFormat.IsActiveId, isActive.Length, SaveFileFormat.BooleanType);
        WriteBooleans(writer, isActive);
        WriteArrayHeader(writer, SaveFileFormat.HighScoresId, highScores.Length, SaveFileFormat.Int32Type);
        WriteInt32s(writer, highScores);
        WriteArrayHeader(writer, SaveFileFormat.StarsId, stars.Length, SaveFileFormat.Int32Type);
        WriteInt32s(writer, stars);

        writer.Write(SaveFileFormat.MessageEnd);
    }

    private static void WriteReference(BinaryWriter writer, int id)
    {
        writer.Write(SaveFileFormat.MemberReference);
        writer.Write(id);
    }

    private static void WriteArrayHeader(BinaryWriter writer, int id, int length, byte primitiveType)
    {
        writer.Write(SaveFileFormat.ArraySinglePrimitive);
        writer.Write(id);
        writer.Write(length);
        writer.Write(primitiveType);
    }

    private static void WriteBooleans(BinaryWriter writer, bool[] values)
    {
        // Batches the entries to avoid one writer call per bool: 1000 entries go out as 256, 256,
        // 256 and 232. An empty array writes nothing beyond its header.
        Span<byte> chunk = stackalloc byte[256];
        for (var start = 0; start < values.Length; start += chunk.Length)
        {
            var count = Math.Min(chunk.Length, values.Length - start);
            for (var i = 0; i < count; i++) chunk[i] = values[start + i] ? (byte)1 : (byte)0;
            writer.Write(chunk[..count]);
        }
    }

    private static void WriteInt32s(BinaryWriter writer, int[] values)
    {
        // BinaryWriter stores integers low byte first, so on a little-endian machine the array's
        // memory already has the file's layout and is written in one go. Both branches give the
        // same bytes.
        if (BitConverter.IsLittleEndian)
        {
            writer.Write(MemoryMarshal.AsBytes(values.AsSpan()));
            return;
        }
        foreach (var value in values) writer.Write(value);
    }

    private static int EncodedLength(int isActiveCount, int highScoresCount, int starsCount)
    {
        const int header = 1 + 4 * 4;
        const int reference = 1 + 4;
        const int arrayHeader = 1 + 4 + 4 + 1;
        var library = 1 + 4 + PrefixedLength(SaveFileFormat.LibraryName);
        var classRecord = 1 + 4 + PrefixedLength(SaveFileFormat.ClassName) + 4
            + PrefixedLength(SaveFileFormat.IsActiveMember)
            + PrefixedLength(SaveFileFormat.HighScoresMember)
            + PrefixedLength(SaveFileFormat.StarsMember)
            + 3 + 3 + 4;
        // With 1000 entries in each array, the array headers and contents take 30 + 1000 + 4000 +
        // 4000 = 9030 bytes.
        return header + library + classRecord + 3 * reference
            + 3 * arrayHeader + isActiveCount + 4 * highScoresCount + 4 * starsCount
            + 1;
    }

    // BinaryWriter.Write(string): a 7-bit-encoded byte count, then the UTF-8 bytes.
    private static int PrefixedLength(string text)
    {
        var bytes = Encoding.UTF8.GetByteCount(text);
        var prefix = 1;
        // Each prefix byte carries seven bits of the count: 127 bytes of text need one, 128 need
        // two, giving 130 in total.
        for (var rest = (uint)bytes >> 7; rest != 0; rest >>= 7) prefix++;
        return prefix + bytes;
    }
}
