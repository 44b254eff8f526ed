using System.Numerics;
using System.Runtime.CompilerServices;
using Tileburst.Desktop.Art;
using GameArt = Tileburst.Game.Art;

namespace Tileburst.Tests.Desktop.Art;

/// <summary>
/// The icon files under packaging/icons are painted by <see cref="AppIconPainter"/> and committed,
/// because the Windows build embeds the .ico and the packaging scripts copy the rest. They must stay
/// what the painter draws; after changing the picture, write them again with:
///     TILEBURST_REPAINT_ICONS=1 dotnet test --filter AppIconTests
/// </summary>
public sealed class AppIconTests
{
    private const string RepaintVariable = "TILEBURST_REPAINT_ICONS";

    public static readonly int[] PngSizes = [16, 32, 48, 64, 128, 256, 512];
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 256];

    private static readonly Dictionary<int, IconPicture> Painted = new();

    private static IconPicture Picture(int size)
    {
        lock (Painted)
        {
            if (!Painted.TryGetValue(size, out var picture))
            {
                picture = new IconPicture(size, AppIconPainter.StraightRgba(AppIconPainter.Paint(size)));
                Painted[size] = picture;
            }
            return picture;
        }
    }

    public static TheoryData<string> CommittedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var size in PngSizes) data.Add($"tileburst-{size}.png");
        data.Add("tileburst.ico");
        data.Add("tileburst.icns");
        return data;
    }

    [Theory]
    [MemberData(nameof(CommittedFiles))]
    public void The_committed_icon_file_holds_what_the_painter_draws_today(string name)
    {
        var path = Path.Combine(IconFolder(), name);
        if (Environment.GetEnvironmentVariable(RepaintVariable) == "1") File.WriteAllBytes(path, Encode(name));
        Assert.True(File.Exists(path), $"{path} is missing: {RepaintVariable}=1 dotnet test --filter AppIconTests writes it");

        var data = File.ReadAllBytes(path);
        // Pixels are compared, not bytes: another zlib may pack the same picture differently.
        List<(string Entry, IconPicture Picture)> stored = Path.GetExtension(name) switch
        {
            ".png" => [(name, IconFiles.ReadPng(data))],
            ".ico" => IconFiles.ReadIco(data).Select(e => ($"{e.Picture.Size} px {(e.IsPng ? "PNG" : "bitmap")}", e.Picture)).ToList(),
            _ => IconFiles.ReadIcns(data).Select(e => (e.Type, e.Picture)).ToList(),
        };
        var expected = ExpectedSizes(name);
        Assert.Equal(expected, stored.Select(s => s.Picture.Size));
        foreach (var (entry, picture) in stored)
        {
            var painted = Picture(picture.Size).Rgba;
            var differing = Enumerable.Range(0, painted.Length).Count(i => picture.Rgba[i] != painted[i]);
            var largest = Enumerable.Range(0, painted.Length).Max(i => Math.Abs(picture.Rgba[i] - painted[i]));
            // Another processor's maths library may round a rare pixel the other way; any change
            // of the picture, even of one colour by one step, moves far more bytes than this.
            Assert.True(largest <= 1 && differing <= painted.Length / 1000,
                $"{name} ({entry}): {differing} bytes differ from the painted icon, by up to {largest}; {RepaintVariable}=1 dotnet test --filter AppIconTests writes it again");
        }
        if (name.EndsWith(".ico", StringComparison.Ordinal))
        {
            // Windows reads bitmaps at the small sizes everywhere; PNG only for the large one.
            Assert.All(IconFiles.ReadIco(data), e => Assert.Equal(e.Picture.Size >= 256, e.IsPng));
        }
    }

    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(256)]
    public void Each_size_shows_a_rounded_tile_with_the_four_pieces_in_their_own_colours(int size)
    {
        var picture = Picture(size);
        float Alpha(int x, int y) => picture.Rgba[(y * size + x) * 4 + 3] / 255f;
        // Rounded corners: the very corner is clear, the middle of each edge and the centre are solid.
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) }) Assert.True(Alpha(x, y) < 0.05f, $"corner {x},{y}");
        var edge = Math.Max(2, size / 10);
        foreach (var (x, y) in new[] { (size / 2, edge), (edge, size / 2), (size / 2, size / 2) }) Assert.True(Alpha(x, y) > 0.95f, $"{x},{y}");

        // Each quarter's most colourful pixels are nearest the colour of the piece drawn there.
        string[] quarters = ["Red", "Blue", "Green", "Yellow"];
        var tints = GameArt.PieceColors.ToDictionary(c => c, c => Shade.Rgb(GameArt.Piece(c).Tint));
        for (var q = 0; q < 4; q++)
        {
            var half = size / 2;
            var colourful = new List<Vector3>();
            for (var y = q / 2 * half; y < (q / 2 + 1) * half; y++)
            {
                for (var x = q % 2 * half; x < (q % 2 + 1) * half; x++)
                {
                    var i = (y * size + x) * 4;
                    var c = new Vector3(picture.Rgba[i], picture.Rgba[i + 1], picture.Rgba[i + 2]) / 255f;
                    if (Saturation(c) > 0.45f && Math.Max(c.X, Math.Max(c.Y, c.Z)) > 0.45f) colourful.Add(c);
                }
            }
            // A piece fills a good part of its quarter even at 16 pixels (there 8 x 8).
            Assert.True(colourful.Count >= half * half / 10, $"{quarters[q]} quarter at {size} px: only {colourful.Count} coloured pixels");
            var mean = colourful.Aggregate(Vector3.Zero, (a, c) => a + c) / colourful.Count;
            var nearest = tints.MinBy(t => Vector3.Distance(Vector3.Normalize(t.Value), Vector3.Normalize(mean))).Key;
            Assert.Equal(quarters[q], nearest);
        }
    }

    private static float Saturation(Vector3 c)
    {
        var max = Math.Max(c.X, Math.Max(c.Y, c.Z));
        var min = Math.Min(c.X, Math.Min(c.Y, c.Z));
        return max <= 0f ? 0f : (max - min) / max;
    }

    private static int[] ExpectedSizes(string name) => Path.GetExtension(name) switch
    {
        ".png" => [int.Parse(name["tileburst-".Length..^".png".Length])],
        ".ico" => IcoSizes,
        _ => IconFiles.IcnsEntries.Select(e => e.Size).ToArray(),
    };

    private static byte[] Encode(string name) => Path.GetExtension(name) switch
    {
        ".png" => IconFiles.Png(Picture(ExpectedSizes(name)[0])),
        ".ico" => IconFiles.Ico(IcoSizes.Select(Picture).ToList()),
        _ => IconFiles.Icns(IconFiles.IcnsEntries.Select(e => e.Size).Distinct().ToDictionary(s => s, Picture)),
    };

    private static string IconFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "..", "packaging", "icons"));
}
