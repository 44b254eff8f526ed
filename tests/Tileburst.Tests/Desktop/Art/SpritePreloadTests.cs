/*
 * Checks that SpriteLibrary prepares the same textures in its preload as one at a time, and that
 * its mip chains have the right length and averages. The preload test compares PaintPreloadAsync
 * with PreloadNames and then with Prepare. The mip tests call MipChain directly on small RGBA
 * arrays.
 */
using Tileburst.Desktop.Art;
using GameArt = Tileburst.Game.Art;

namespace Tileburst.Tests.Desktop.Art;

public sealed class SpritePreloadTests
{
    [Fact]
    public async Task Painting_on_worker_threads_gives_every_sprite_the_pixels_of_painting_it_alone()
    {
        var painted = await SpriteLibrary.PaintPreloadAsync();

        var names = SpriteLibrary.PreloadNames();
        // Compares order as well as content: the painted sprites must come back in the order of
        // the names, whichever worker finishes first.
        Assert.Equal(names, painted.Sprites.Select(s => (s.Name, s.Tint)));
        Assert.Contains(names, n => n.Name == GameArt.Piece("Red").Name);
        Assert.Contains(names, n => n.Name == SpritePainter.LockIconName);
        foreach (var sprite in painted.Sprites)
        {
            var alone = SpriteLibrary.Prepare(sprite.Name, sprite.Tint);
            Assert.True(alone.Pixels.AsSpan().SequenceEqual(sprite.Pixels), $"{sprite.Name} painted differently on a worker thread");
            Assert.Equal((alone.Style, alone.Levels), (sprite.Style, sprite.Levels));
        }
    }

    [Theory]
    [InlineData(128, 8)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    // A chain that stopped at 3 × 3 would leave the texture incomplete: no chain at all.
    [InlineData(96, 1)]
    public void A_mip_chain_halves_down_to_one_pixel_and_only_then(int size, int levels)
    {
        // The pixel values do not matter here, only the sizes.
        var top = new byte[size * size * 4];
        var (pixels, count) = SpriteLibrary.MipChain(top, size);

        Assert.Equal(levels, count);
        var expected = 0;
        // Levels lie end to end at four bytes a pixel: size 2 gives 16 + 4 = 20 bytes, and 96,
        // with one level, just its own 36864.
        for (int s = size, i = 0; i < levels; s /= 2, i++) expected += s * s * 4;
        Assert.Equal(expected, pixels.Length);
    }

    [Fact]
    public void Each_mip_pixel_is_the_rounded_mean_of_the_four_above_it_so_soft_edges_keep_their_coverage()
    {
        // Premultiplied: an edge pixel half covered in white is (128, 128, 128, 128); beside three
        // clear ones it becomes a quarter-covered white, never a darker grey.
        byte[] top =
        [
            128, 128, 128, 128, 0, 0, 0, 0,
            0, 0, 0, 0, 0, 0, 0, 0,
        ];
        var (pixels, levels) = SpriteLibrary.MipChain(top, 2);

        Assert.Equal(2, levels);
        // Bytes 0 to 15 are the 2 × 2 top level, so the single pixel below starts at 16; 128 / 4 =
        // 32 in each channel.
        Assert.Equal(new byte[] { 32, 32, 32, 32 }, pixels[16..20]);
    }
}
