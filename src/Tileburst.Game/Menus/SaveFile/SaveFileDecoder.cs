using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace Tileburst.Game;

/// <summary>
/// Reads a save file with <see cref="NrbfDecoder"/>, which only parses records and never creates types
/// named by the file. Any conforming stream is accepted whose root is the class "SaveData" of the
/// game's library with boolean and integer arrays for the three members, matched by name; the array
/// lengths are taken as stored.
/// </summary>
public static class SaveFileDecoder
{
    /// <summary>
    /// What decoding may allocate. A real save needs about its own size (the arrays it returns); a
    /// file of many tiny nested records needs some 25 times its size, and is cut off here.
    /// </summary>
    public const long DecodeBudgetBytes = 2L << 20;

    public static bool TryDecode(byte[] bytes, out SaveData data, out string problem)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        return TryDecode(stream, out data, out problem);
    }

    /// <summary>Decodes from a seekable stream, so that declared lengths are checked against what is left.</summary>
    public static bool TryDecode(Stream stream, out SaveData data, out string problem)
    {
        data = null!;
        if (stream.Length - stream.Position > SaveFileFormat.MaxFileBytes)
        {
            problem = $"larger than {SaveFileFormat.MaxFileBytes} bytes";
            return false;
        }
        try
        {
            var guarded = new AllocationBudgetStream(stream, DecodeBudgetBytes);
            var root = NrbfDecoder.Decode(guarded, leaveOpen: true);
            if (root is not ClassRecord record
                || record.TypeName.FullName != SaveFileFormat.ClassName
                || record.TypeName.AssemblyName?.Name != SaveFileFormat.LibrarySimpleName)
            {
                problem = "the root is not a SaveData record";
                return false;
            }
            if (SharesAnArray(record))
            {
                // One array for two members would make a score into stars: no writer lays a file out so.
                problem = "two SaveData members share one array";
                return false;
            }
            var isActive = ReadArray<bool>(record, SaveFileFormat.IsActiveMember);
            var highScores = ReadArray<int>(record, SaveFileFormat.HighScoresMember);
            var stars = ReadArray<int>(record, SaveFileFormat.StarsMember);
            if (isActive is null || highScores is null || stars is null)
            {
                problem = "a SaveData member is missing or not an array of the right type";
                return false;
            }
            data = new SaveData(isActive, highScores, stars);
            problem = "";
            return true;
        }
        catch (Exception e) when (IsMalformedInput(e))
        {
            problem = Reason(e);
            return false;
        }
    }

    /// <summary>
    /// Why the bytes are no save, in words for the player: the decoder's own messages speak of its
    /// internals ("Unable to translate bytes [E8] at index 67") and may echo the file's bytes.
    /// </summary>
    private static string Reason(Exception e) => e switch
    {
        System.Text.DecoderFallbackException => "a name in it is not valid text",
        EndOfStreamException => "it ends in the middle of a record (the file was cut short)",
        AllocationBudgetExceededException => "it declares far more data than a save file holds",
        OverflowException => "a length or a count in it is out of range",
        NotSupportedException => "it holds a kind of record a save file never has",
        _ => "its records are not laid out as a save file's are",
    };

    private static bool SharesAnArray(ClassRecord record)
    {
        string[] members = [SaveFileFormat.IsActiveMember, SaveFileFormat.HighScoresMember, SaveFileFormat.StarsMember];
        var seen = new List<SerializationRecord>(members.Length);
        foreach (var member in members)
        {
            if (!record.HasMember(member) || record.GetSerializationRecord(member) is not { } array) continue;
            if (seen.Exists(s => ReferenceEquals(s, array) || s.Id.Equals(array.Id))) return true;
            seen.Add(array);
        }
        return false;
    }

    private static T[]? ReadArray<T>(ClassRecord record, string member)
        where T : unmanaged
    {
        if (!record.HasMember(member)) return null;
        if (record.GetSerializationRecord(member) is not ArrayRecord array) return null;
        if (array.Rank != 1 || !array.TypeNameMatches(typeof(T[]))) return null;
        // Primitive entries are stored inline, so the decoder has already seen every one of them.
        return (T[])array.GetArray(typeof(T[]));
    }

    private static bool IsMalformedInput(Exception e) =>
        e is SerializationException
            or NotSupportedException
            or IOException
            or InvalidOperationException
            or InvalidCastException
            or ArgumentException
            or OverflowException
            or FormatException;
}
