/*
 * Pins the bytes of the save format and checks that the encoder and decoder agree. One test
 * compares a tiny record with a byte list written out by hand, one checks the size of a fresh
 * record, and one encodes random records of several lengths and decodes them again. A change of
 * layout that both sides share would pass the round trip but fail the first test.
 */
using System.Text;

namespace Tileburst.Tests.Game.Menus.SaveFile;

using Tileburst.Game;

public sealed class SaveFileLayoutTests
{
    [Fact]
    public void A_two_entry_record_is_written_record_by_record_in_the_fixed_layout()
    {
        // The values expose byte order and sign: 1234 is 0x04D2 and is stored as D2 04 00 00,
        // 0x01020304 as 04 03 02 01, and -1 as four FF bytes.
        var record = new SaveData([true, false], [1234, -1], [3, 0x01020304]);

        byte[] expected =
        [
            // SerializationHeaderRecord: RootId 1, HeaderId -1, MajorVersion 1, MinorVersion 0.
            0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
            // BinaryLibrary: LibraryId 2, LibraryName.
            0x0C, 0x02, 0x00, 0x00, 0x00, .. Prefixed("Tileburst.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null"),
            // ClassWithMembersAndTypes: ObjectId 1, Name, MemberCount 3, MemberNames.
            0x05, 0x01, 0x00, 0x00, 0x00, .. Prefixed("SaveData"), 0x03, 0x00, 0x00, 0x00,
            .. Prefixed("isActive"), .. Prefixed("highScores"), .. Prefixed("stars"),
            // BinaryTypeEnums PrimitiveArray x3; AdditionalInfos Boolean, Int32, Int32; LibraryId 2.
            0x07, 0x07, 0x07, 0x01, 0x08, 0x08, 0x02, 0x00, 0x00, 0x00,
            // MemberReference IdRef 3, 4, 5.
            0x09, 0x03, 0x00, 0x00, 0x00, 0x09, 0x04, 0x00, 0x00, 0x00, 0x09, 0x05, 0x00, 0x00, 0x00,
            // ArraySinglePrimitive 3: Length 2, Boolean, true false.
            0x0F, 0x03, 0x00, 0x00, 0x00, 0x02, 0x00, 0x00, 0x00, 0x01, 0x01, 0x00,
            // ArraySinglePrimitive 4: Length 2, Int32, 1234 -1.
            0x0F, 0x04, 0x00, 0x00, 0x00, 0x02, 0x00, 0x00, 0x00, 0x08, 0xD2, 0x04, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF,
            // ArraySinglePrimitive 5: Length 2, Int32, 3 0x01020304.
            0x0F, 0x05, 0x00, 0x00, 0x00, 0x02, 0x00, 0x00, 0x00, 0x08, 0x03, 0x00, 0x00, 0x00, 0x04, 0x03, 0x02, 0x01,
            // MessageEnd.
            0x0B,
        ];

        Assert.Equal(expected, SaveFileEncoder.Encode(record));
    }

    [Fact]
    public void A_fresh_record_takes_about_nine_kilobytes()
    {
        // The library record is 1 type byte, 4 id bytes, 1 length byte and 69 characters, which
        // makes 75. An array header is 1 + 4 + 4 + 1 = 10. The whole sum is 9192 bytes.
        var bytes = SaveFileEncoder.Encode(SaveData.CreateFresh());

        // Entries: 1000 booleans, 2 x 1000 integers. Around them: header 17, library 75, class 54,
        // three references 15, three array headers 30, message end 1.
        Assert.Equal(1000 + 8000 + 17 + 75 + 54 + 15 + 30 + 1, bytes.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(1000)]
    [InlineData(4321)]
    public void What_the_writer_writes_the_reader_reads_back_with_the_same_lengths(int length)
    {
        // Seeding with the length gives a row the same data on each run, so a failure can be
        // repeated. Row 0 covers empty arrays.
        var random = new Random(length);
        var record = new SaveData(
            Enumerable.Range(0, length).Select(_ => random.Next(2) == 1).ToArray(),
            Enumerable.Range(0, length).Select(_ => random.Next(int.MinValue, int.MaxValue)).ToArray(),
            Enumerable.Range(0, length).Select(_ => random.Next(0, 4)).ToArray());

        Assert.True(SaveFileDecoder.TryDecode(SaveFileEncoder.Encode(record), out var read, out var problem), problem);

        Assert.Equal(record.isActive, read.isActive);
        Assert.Equal(record.highScores, read.highScores);
        Assert.Equal(record.stars, read.stars);
    }

    /// <summary>
    /// The format's length prefix holds seven bits per byte, so a text under 128 bytes needs a
    /// single one: SaveData becomes 0x08 and its eight letters. The assertion stops a longer text
    /// from getting a wrong prefix.
    /// </summary>
    private static byte[] Prefixed(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Assert.True(bytes.Length < 128, "one length byte covers every name here");
        return [(byte)bytes.Length, .. bytes];
    }
}
