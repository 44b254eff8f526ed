/*
 * Feeds SaveFileDecoder hand-built binary streams and checks which of them it accepts as save
 * data. NrbfBuilder is chained in stream order, so a case spells out its header, library, class
 * record, member values, arrays and end. ConformingStreams varies the form but keeps the same
 * three arrays, and its theory expects identical contents from each variant. OtherGraphs changes
 * the type, library, members or root, and its theory expects a refusal with a reason.
 */
namespace Tileburst.Tests.Game.Menus.SaveFile;

using Tileburst.Game;

public sealed class SaveFileDecoderTests
{
    /// <summary>
    /// Pairs a member name with the type code of its array elements, 1 for Boolean and 8 for Int32.
    /// The order matters, because the member values follow it in the stream.
    /// </summary>
    private static readonly (string, byte)[] SaveDataMembers = [("isActive", 1), ("highScores", 8), ("stars", 8)];

    /// <summary>
    /// Ids tie the records together: the class is object 1 and names its library by id, and the
    /// arrays are objects 3, 4 and 5. In the first case stars is declared first, so the reference
    /// to 5 leads, followed by the extra integer 42 and then the references to 3 and 4.
    /// </summary>
    public static TheoryData<string, byte[]> ConformingStreams() => new()
    {
        {
            "members in another order, with an extra primitive member between them",
            new NrbfBuilder().Header().Library()
                .Class(1, "SaveData", 2, ("stars", 7, 8), ("version", 0, 8), ("isActive", 7, 1), ("highScores", 7, 8))
                .Reference(5).Int32(42).Reference(3).Reference(4)
                .Booleans(3, true, false, true).Int32s(4, 10, 20, 30).Int32s(5, 1, 2, 3)
                .End().ToArray()
        },
        {
            "arrays written inline as the member values",
            new NrbfBuilder().Header().Library()
                .ClassOfArrays(1, "SaveData", 2, SaveDataMembers)
                .Booleans(3, true, false, true).Int32s(4, 10, 20, 30).Int32s(5, 1, 2, 3)
                .End().ToArray()
        },
        {
            "an integer array stored as a BinaryArray record",
            new NrbfBuilder().Header().Library()
                .ClassOfArrays(1, "SaveData", 2, SaveDataMembers)
                .Reference(3).Reference(4).Reference(5)
                .Booleans(3, true, false, true).BinaryArrayOfInt32s(4, 10, 20, 30).Int32s(5, 1, 2, 3)
                .End().ToArray()
        },
        {
            "another version of the game's library",
            new NrbfBuilder().Header().Library(7, "Tileburst.Game, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null")
                .ClassOfArrays(1, "SaveData", 7, SaveDataMembers)
                .Reference(3).Reference(4).Reference(5)
                .Booleans(3, true, false, true).Int32s(4, 10, 20, 30).Int32s(5, 1, 2, 3)
                .End().ToArray()
        },
    };

    [Theory]
    [MemberData(nameof(ConformingStreams))]
    public void Any_conforming_stream_of_the_save_data_graph_is_read(string variant, byte[] bytes)
    {
        Assert.True(SaveFileDecoder.TryDecode(bytes, out var read, out var problem), $"{variant}: {problem}");

        Assert.Equal([true, false, true], read.isActive);
        Assert.Equal([10, 20, 30], read.highScores);
        Assert.Equal([1, 2, 3], read.stars);
    }

    /// <summary>
    /// The streams stay consistent apart from the change under test. Where highScores is missing or
    /// null, array 4 is left out too, and where isActive is declared as integers, array 3 holds an
    /// integer. That way a refusal is about what the graph describes, not about a dangling record.
    /// </summary>
    public static TheoryData<string, byte[]> OtherGraphs() => new()
    {
        { "a class of another name", Graph(b => b.ClassOfArrays(1, "Progress", 2, SaveDataMembers)) },
        { "a namespaced class name", Graph(b => b.ClassOfArrays(1, "Tileburst.Game.SaveData", 2, SaveDataMembers)) },
        {
            "SaveData of another library",
            new NrbfBuilder().Header().Library(2, "Other.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")
                .ClassOfArrays(1, "SaveData", 2, SaveDataMembers)
                .Reference(3).Reference(4).Reference(5)
                .Booleans(3, true).Int32s(4, 1).Int32s(5, 1).End().ToArray()
        },
        {
            "SaveData claimed by the core library",
            new NrbfBuilder().Header()
                .SystemClassOfArrays(1, "SaveData", SaveDataMembers)
                .Reference(3).Reference(4).Reference(5)
                .Booleans(3, true).Int32s(4, 1).Int32s(5, 1).End().ToArray()
        },
        {
            "a member missing",
            new NrbfBuilder().Header().Library()
                .ClassOfArrays(1, "SaveData", 2, ("isActive", 1), ("stars", 8))
                .Reference(3).Reference(5)
                .Booleans(3, true).Int32s(5, 1).End().ToArray()
        },
        {
            "isActive holding integers",
            new NrbfBuilder().Header().Library()
                .ClassOfArrays(1, "SaveData", 2, ("isActive", 8), ("highScores", 8), ("stars", 8))
                .Reference(3).Reference(4).Reference(5)
                .Int32s(3, 1).Int32s(4, 1).Int32s(5, 1).End().ToArray()
        },
        {
            "highScores null",
            new NrbfBuilder().Header().Library()
                .ClassOfArrays(1, "SaveData", 2, SaveDataMembers)
                .Reference(3).Null().Reference(5)
                .Booleans(3, true).Int32s(5, 1).End().ToArray()
        },
        { "a string at the root", new NrbfBuilder().Header().String(1, "SaveData").End().ToArray() },
        { "an integer array at the root", new NrbfBuilder().Header().Int32s(1, 1, 2, 3).End().ToArray() },
    };

    [Theory]
    [MemberData(nameof(OtherGraphs))]
    public void A_stream_that_describes_anything_else_holds_no_save_data(string variant, byte[] bytes)
    {
        Assert.False(SaveFileDecoder.TryDecode(bytes, out _, out var problem), variant);
        Assert.NotEmpty(problem);
    }

    /// <summary>
    /// The callback must write one class record with object id 1 and three array members. The
    /// references and one-entry arrays appended here supply their values, in the order isActive,
    /// highScores, stars.
    /// </summary>
    private static byte[] Graph(Action<NrbfBuilder> root)
    {
        var builder = new NrbfBuilder().Header().Library();
        root(builder);
        return builder.Reference(3).Reference(4).Reference(5)
            .Booleans(3, true).Int32s(4, 1).Int32s(5, 1).End().ToArray();
    }
}
