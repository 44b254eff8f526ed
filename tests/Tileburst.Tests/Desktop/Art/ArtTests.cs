/*
 * Checks the pictures SpritePainter draws for the game's sprites by measuring pixels instead of
 * comparing stored images. Each class paints at its own Size and reads the result through AlphaAt,
 * the ToRgba8 bytes (red, green, blue, alpha per pixel) or the HasOwnArt flag. ArtTests looks at
 * outlines, visibility, the placeholder and premultiplication, ObstacleArtTests measures the lock
 * and the ice, and TileKindArtTests walks the obstacle rules. The theories take their names from
 * the game's own declarations, so a sprite added there is tested without an edit here.
 */
using System.Numerics;
using System.Reflection;
using Tileburst.Desktop.Art;
using Tileburst.Engine;
using GameArt = Tileburst.Game.Art;

namespace Tileburst.Tests.Desktop.Art;

public sealed class ArtTests
{
    private const int Size = 48;

    /// <summary>
    /// Keeps only which pixels have alpha over 0.6, row by row, so a faint glow or soft edge does
    /// not count as outline. Colour is dropped: two pieces that differ only in tint give equal
    /// masks.
    /// </summary>
    private static bool[] Mask(Sprite sprite)
    {
        var image = SpritePainter.Paint(sprite.Name, sprite.Tint, Size).Image;
        var mask = new bool[Size * Size];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                mask[y * Size + x] = image.AlphaAt(x, y) > 0.6f;
        return mask;
    }

    [Fact]
    public void Every_piece_colour_has_a_shape_of_its_own()
    {
        var masks = GameArt.PieceColors.Select(c => (Color: c, Mask: Mask(GameArt.Piece(c)))).ToList();
        for (var i = 0; i < masks.Count; i++)
        {
            for (var j = i + 1; j < masks.Count; j++)
            {
                // Zip pairs the two masks pixel by pixel. Of 48 × 48 = 2304 pixels 4% is 92.16, so
                // 93 differing pixels pass and 92 fail.
                var differing = masks[i].Mask.Zip(masks[j].Mask).Count(p => p.First != p.Second);
                // Colour-blind players tell the pieces apart by outline alone: at least 4% of the picture differs.
                Assert.True(differing > Size * Size * 0.04, $"{masks[i].Color} and {masks[j].Color} differ in only {differing} pixels");
            }
        }
    }

    /// <summary>
    /// Reflection finds the sprites held in public static fields and skips fields of other types.
    /// Piece sprites come out of a method, which a search over fields cannot see, so they are added
    /// colour by colour.
    /// </summary>
    public static TheoryData<string> GameSprites()
    {
        var data = new TheoryData<string>();
        foreach (var field in typeof(GameArt).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is Sprite sprite) data.Add(sprite.Name);
        }
        foreach (var color in GameArt.PieceColors) data.Add(GameArt.Piece(color).Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(GameSprites))]
    public void Every_picture_the_game_names_is_painted_for_itself_and_visible(string name)
    {
        var painted = SpritePainter.Paint(name, Color.White, Size);

        Assert.True(painted.HasOwnArt, $"{name} falls back to the placeholder square");
        var covered = 0;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                if (painted.Image.AlphaAt(x, y) > 0.5f) covered++;
        // Integer division makes the lower bound 2304 / 50 = 46 pixels, enough to catch a painter
        // that draws next to nothing.
        Assert.InRange(covered, Size * Size / 50, Size * Size);
    }

    [Fact]
    public void An_unknown_name_gets_the_placeholder_in_its_tint()
    {
        var painted = SpritePainter.Paint("piece.Teal", Color.FromRgb(0x20C0C0), Size);

        Assert.False(painted.HasOwnArt);
        var rgba = painted.Image.ToRgba8();
        // Byte offset of pixel (24, 24): (24 × 48 + 24) × 4 = 4704, where its red byte stands.
        var centre = (Size / 2 * Size + Size / 2) * 4;
        // The tint has 32 red against 192 green and blue. The margin of 40 leaves room for shading
        // but rejects a grey or white square, whose channels are equal.
        Assert.True(rgba[centre + 1] > rgba[centre] + 40 && rgba[centre + 2] > rgba[centre] + 40, "the placeholder keeps the sprite's teal");
    }

    [Fact]
    public void Painted_pixels_are_premultiplied()
    {
        var rgba = SpritePainter.Paint("effect.hint", GameArt.HintEffect.Tint, Size).Image.ToRgba8();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            // A premultiplied channel is colour times alpha, so it cannot exceed alpha; the 1
            // allows for rounding to bytes.
            Assert.True(rgba[i] <= rgba[i + 3] + 1 && rgba[i + 1] <= rgba[i + 3] + 1 && rgba[i + 2] <= rgba[i + 3] + 1, $"pixel {i / 4} has more colour than coverage");
        }
    }
}

public sealed class ObstacleArtTests
{
    private const int Size = 64;

    /// <summary>
    /// Averages alpha over the pixels whose centres satisfy the predicate, with the picture mapped
    /// to -1..1 on both axes: column 0 of 64 lies at -0.984, column 63 at 0.984. A region without
    /// pixels gives 0 / 0, which is NaN and fails either comparison in the lock test.
    /// </summary>
    private static float MeanAlpha(PixelImage image, Func<Vector2, bool> inside)
    {
        var sum = 0f;
        var n = 0;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
                if (!inside(p)) continue;
                sum += image.AlphaAt(x, y);
                n++;
            }
        }
        return sum / n;
    }

    [Fact]
    public void A_lock_leaves_the_middle_of_its_piece_uncovered()
    {
        var image = SpritePainter.Paint(GameArt.Lock.Name, GameArt.Lock.Tint, Size).Image;
        Assert.True(MeanAlpha(image, p => p.Length() < 0.3f) < 0.1f, "the lock covers the piece's middle");
        Assert.True(MeanAlpha(image, p => p.Length() >= 0.3f) > 0.1f, "the lock shows hardly anything");
    }

    [Fact]
    public void Clear_ice_has_no_cracks_and_each_damage_picture_has_more()
    {
        // Counts nearly opaque, nearly white pixels as a measure of cracks. Clear ice may have
        // some highlights of its own, so its count serves as the baseline, not zero.
        static int White(Sprite sprite)
        {
            var image = SpritePainter.Paint(sprite.Name, sprite.Tint, Size).Image;
            var rgba = image.ToRgba8();
            var count = 0;
            for (var i = 0; i < rgba.Length; i += 4)
            {
                if (rgba[i + 3] > 230 && rgba[i] > 230 && rgba[i + 1] > 230 && rgba[i + 2] > 230) count++;
            }
            return count;
        }

        var clear = White(GameArt.Breakable);
        var cracked = White(GameArt.BreakableCracked);
        var shattered = White(GameArt.BreakableShattered);
        // The margins scale with the picture: 128 more white pixels for the first damage step,
        // then 32 more for the second.
        Assert.True(cracked > clear + Size * 2, $"cracked {cracked} against clear {clear}");
        Assert.True(shattered > cracked + Size / 2, $"shattered {shattered} against cracked {cracked}");
    }
}

public sealed class TileKindArtTests
{
    private const int Size = 32;

    public static TheoryData<string> TileKindSprites()
    {
        var data = new TheoryData<string>();
        foreach (var rule in Tileburst.Game.ObstacleRules.Tiles)
        {
            // A kind whose goal shows its own tile picture names that picture once.
            foreach (var name in new[] { rule.Sprite, rule.GoalSprite }.Concat(rule.DamageSprites).Select(s => s?.Name).Distinct()) data.Add($"{rule.Kind}: {name}");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(TileKindSprites))]
    public void Every_picture_of_every_tile_kind_has_its_own_painter(string kindAndName)
    {
        // Takes the name after the first ": ", undoing the label built above. A rule with a null
        // sprite yields a label such as "Lock: ", whose empty rest fails the next assertion with
        // the kind in its message.
        var name = kindAndName[(kindAndName.IndexOf(": ", StringComparison.Ordinal) + 2)..];
        Assert.False(string.IsNullOrEmpty(name), $"{kindAndName}: the kind names no picture");
        Assert.True(SpritePainter.Paint(name, Color.White, Size).HasOwnArt, $"{kindAndName} has no painter");
    }

    [Fact]
    public void A_tile_picture_without_a_painter_fails_loudly_instead_of_showing_a_placeholder()
    {
        // Unlike "piece.Teal", which gets a placeholder, an unknown "tile." name must throw and
        // say which picture is wanting.
        var fault = Assert.Throws<InvalidOperationException>(() => SpritePainter.Paint("tile.moss", Color.White, Size));
        Assert.Contains("tile.moss", fault.Message);
    }
}
