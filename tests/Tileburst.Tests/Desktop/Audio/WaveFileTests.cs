/*
 * Pins the bytes WaveFile.Encode writes: the header fields at their fixed offsets, and how float
 * samples become 16-bit integers.
 */
using System.Buffers.Binary;
using Tileburst.Desktop.Audio;

namespace Tileburst.Tests.Desktop.Audio;

public sealed class WaveFileTests
{
    [Fact]
    public void Encodes_mono_16_bit_pcm_with_a_valid_header()
    {
        var bytes = WaveFile.Encode([0f, 0.5f, -0.5f], 22050);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own eight-byte start: 44 header bytes and 6 of data make
        // 50, so 42 is stored.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second: 22050 samples × 1 channel × 2 bytes.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(6, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.8f, 32767)]   // a synthesized chord that peaks over 1 clips instead of wrapping round
    [InlineData(-3f, -32768)]
    [InlineData(0.25f, 8192)]
    public void Samples_are_scaled_and_clipped(float sample, short expected)
    {
        var bytes = WaveFile.Encode([sample], 44100);

        // The first sample follows the 44-byte header. Scaling by 32767 comes before clipping, so
        // -1 gives -32767 while -3 reaches -32768; 0.25 gives 8191.75, which rounds to 8192.
        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44)));
    }
}
