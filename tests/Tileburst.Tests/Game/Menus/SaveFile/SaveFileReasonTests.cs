/*
 * Damages an encoded save in several ways and compares the decoder's explanation with the exact
 * sentence expected, so rewording a message in the decoder means changing it here too.
 */
using System.Text;
using Tileburst.Game;

namespace Tileburst.Tests.Game.Menus.SaveFile;

/// <summary>Why a damaged save was set aside, as the player reads it: plain words, none of the decoder's internals or the file's bytes.</summary>
public sealed class SaveFileReasonTests
{
    private static byte[] Good() => SaveFileEncoder.Encode(new Tileburst.Game.SaveData(new bool[36], new int[36], new int[36]));

    private static byte[] BadNameByte()
    {
        var bytes = Good();
        // ASCII decoding gives one character per byte, so the index is also a byte offset. 0xE8
        // opens a three-byte UTF-8 sequence, but the letter e follows it, which makes the name
        // invalid.
        var at = Encoding.ASCII.GetString(bytes).IndexOf("SaveData", StringComparison.Ordinal);
        bytes[at + 2] = 0xE8;
        return bytes;
    }

    /// <summary>
    /// Good() is 516 bytes long, so its half, 258, ends inside the highScores array. The cut at 20
    /// falls three bytes into the library record, after the 17-byte header.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "a byte in a name that is no UTF-8", BadNameByte(), "a name in it is not valid text" },
        { "cut in half", Good()[..(Good().Length / 2)], "it ends in the middle of a record (the file was cut short)" },
        { "cut after the header", Good()[..20], "it ends in the middle of a record (the file was cut short)" },
        { "nothing but garbage", [0x1F, 0x8B, 0x08, 0x00, 0x00, 0x00], "its records are not laid out as a save file's are" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_save_is_explained_in_plain_words(string why, byte[] bytes, string reason)
    {
        Assert.False(SaveFileDecoder.TryDecode(bytes, out _, out var problem), why);
        Assert.Equal(reason, problem);
    }
}
