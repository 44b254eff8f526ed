/*
 * Encodes square RGBA pictures as PNG, ICO and ICNS bytes in memory and decodes them again,
 * keeping no state between calls. Png is the base: Ico stores its output for sizes from 256 up and
 * Icns for every entry, while smaller ICO pictures go through Bitmap. The readers mirror this,
 * with ReadIco choosing ReadPng or ReadBitmap by an image's first eight bytes. Predict serves both
 * PNG directions, so a change to it moves writer and reader together. Numbers are big-endian in
 * PNG and ICNS, little-endian in ICO.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tileburst.Tests.Support;

/// <summary>A square picture: straight-alpha RGBA, rows from the top.</summary>
public sealed record IconPicture(int Size, byte[] Rgba);

/// <summary>
/// Writes and reads the icon files the packaging commits: PNG (RGBA, 8 bits), Windows ICO (32-bit
/// bitmaps for the small sizes, PNG from 256 up, as Windows itself writes them) and macOS ICNS (PNG
/// entries). Only what these files use is read back.
/// </summary>
public static class IconFiles
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The ICNS entry types by pixel size; the @2x types repeat a picture for Retina screens.</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("ic12", 64), ("ic07", 128),
        ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512),
    ];

    /// <summary>
    /// Filters the rows, packs them as one zlib stream and wraps that in three chunks: IHDR, IDAT,
    /// IEND. Rgba must hold at least Size * Size * 4 bytes, or slicing a row throws.
    /// </summary>
    public static byte[] Png(IconPicture picture)
    {
        var size = picture.Size;
        var stride = size * 4;
        // Each row is preceded by one byte naming its filter: size 16 gives a stride of 64 and 65
        // * 16 = 1040 bytes.
        var raw = new byte[(stride + 1) * size];
        // Stays all zero for the first row, since PNG predicts that row as if a row of zeros lay
        // above it.
        var previous = new byte[stride];
        var candidate = new byte[stride];
        for (var y = 0; y < size; y++)
        {
            var line = picture.Rgba.AsSpan(y * stride, stride);
            // Each row gets the filter that leaves the smallest residue, as encoders commonly choose.
            var best = long.MaxValue;
            for (byte filter = 0; filter <= 4; filter++)
            {
                long sum = 0;
                for (var x = 0; x < stride; x++)
                {
                    // The cast wraps modulo 256, and ReadPng's addition wraps back: 5 predicted as
                    // 250 is stored as 11, and 250 + 11 = 261 gives 5 again.
                    candidate[x] = (byte)(line[x] - Predict(filter, line, previous, x));
                    // Read as signed, so 255 counts as 1, a small step down. The widening to int
                    // matters because Math.Abs on an sbyte of -128 would throw.
                    sum += Math.Abs((int)(sbyte)candidate[x]);
                }
                // A tie keeps the lower filter number. Filter 0 is always below the starting
                // value, so a row never goes unwritten.
                if (sum >= best) continue;
                best = sum;
                raw[y * (stride + 1)] = filter;
                candidate.CopyTo(raw, y * (stride + 1) + 1);
            }
            // Prediction works from the picture's own bytes, not the filtered ones, because a
            // decoder has the restored row at this point.
            line.CopyTo(previous);
        }

        using var file = new MemoryStream();
        file.Write(PngSignature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        // Bit depth 8 and colour type 6, RGBA. The three bytes left at zero mean deflate, the
        // standard filter set and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // Disposing the ZLibStream writes the last compressed data and its checksum, so packed
            // may only be read after this statement.
            using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
            Chunk(file, "IDAT", packed.ToArray());
        }
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    public static IconPicture ReadPng(byte[] data)
    {
        if (!data.AsSpan(0, 8).SequenceEqual(PngSignature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0;
        // Gathers the bodies of all IDAT chunks before unpacking, since one zlib stream may be
        // split across several at any byte.
        using var idat = new MemoryStream();
        for (var pos = 8; pos < data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var kind = Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (kind == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // The last test demands no interlacing, because the rows below are read as a
                // single pass from top to bottom.
                if (body[8] != 8 || body[9] != 6 || body[12] != 0) throw new InvalidDataException("not an 8-bit RGBA PNG");
            }
            else if (kind == "IDAT") idat.Write(body);
            // Twelve covers the length, kind and checksum fields of four bytes each, which the
            // length field leaves out.
            pos += 12 + length;
        }
        if (width != height) throw new InvalidDataException($"a {width} x {height} picture is not square");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * 4;
        var rgba = new byte[stride * height];
        var previous = new byte[stride];
        var row = new byte[stride + 1];
        for (var y = 0; y < height; y++)
        {
            z.ReadExactly(row);
            var line = rgba.AsSpan(y * stride, stride);
            // Restores the row in place from left to right: Predict looks four bytes back in line,
            // where the bytes are already final. row[0] is the filter, so pixel bytes start at
            // row[1].
            for (var x = 0; x < stride; x++) line[x] = (byte)(row[x + 1] + Predict(row[0], line, previous, x));
            line.CopyTo(previous);
        }
        return new IconPicture(width, rgba);
    }

    public static byte[] Ico(IReadOnlyList<IconPicture> pictures)
    {
        // Encoded before anything is written, because the directory states each image's length and
        // offset ahead of the image data.
        var images = pictures.Select(p => p.Size >= 256 ? Png(p) : Bitmap(p)).ToList();
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write((short)0);
        w.Write((short)1);
        w.Write((short)pictures.Count);
        // Images start after the 6-byte header and the 16-byte entries: with two pictures the
        // first lies at 38.
        var offset = 6 + 16 * pictures.Count;
        for (var i = 0; i < pictures.Count; i++)
        {
            // A byte ends at 255, so 256 is written as 0, and ReadIco turns 0 back into 256.
            var side = (byte)(pictures[i].Size >= 256 ? 0 : pictures[i].Size);
            w.Write(side);
            w.Write(side);
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((short)1);
            w.Write((short)32);
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        w.Flush();
        return file.ToArray();
    }

    /// <summary>The pictures of an ICO file, with whether each is stored as PNG.</summary>
    public static List<(IconPicture Picture, bool IsPng)> ReadIco(byte[] data)
    {
        if (BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(2)) != 1) throw new InvalidDataException("not an icon file");
        var count = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(4));
        var result = new List<(IconPicture, bool)>();
        for (var i = 0; i < count; i++)
        {
            var entry = data.AsSpan(6 + 16 * i, 16);
            var side = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            var image = data.AsSpan(offset, length).ToArray();
            var isPng = image.AsSpan(0, 8).SequenceEqual(PngSignature);
            var picture = isPng ? ReadPng(image) : ReadBitmap(image);
            // The directory and the image each state a size, and a mismatch would otherwise go
            // unnoticed.
            if (picture.Size != side) throw new InvalidDataException($"entry {i} says {side} pixels and holds {picture.Size}");
            result.Add((picture, isPng));
        }
        return result;
    }

    /// <summary>
    /// Needs a picture for each size in IcnsEntries: 16, 32, 64, 128, 256 and 512. Entries keep the
    /// table's order, and a size listed twice is stored twice.
    /// </summary>
    public static byte[] Icns(IReadOnlyDictionary<int, IconPicture> bySize)
    {
        var entries = IcnsEntries.Select(e => (e.Type, Data: Png(bySize[e.Size]))).ToList();
        // Lengths in ICNS include their own 8-byte header, for the file and for each entry: a
        // 100-byte PNG makes an entry of 108. ReadIcns therefore takes 8 off again.
        var total = 8 + entries.Sum(e => 8 + e.Data.Length);
        var file = new byte[total];
        Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), total);
        var pos = 8;
        foreach (var (type, data) in entries)
        {
            Encoding.ASCII.GetBytes(type, file.AsSpan(pos));
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(pos + 4), 8 + data.Length);
            data.CopyTo(file, pos + 8);
            pos += 8 + data.Length;
        }
        return file;
    }

    public static List<(string Type, IconPicture Picture)> ReadIcns(byte[] data)
    {
        if (Encoding.ASCII.GetString(data, 0, 4) != "icns") throw new InvalidDataException("not an ICNS file");
        if (BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(4)) != data.Length) throw new InvalidDataException("the ICNS length is not the file's");
        var result = new List<(string, IconPicture)>();
        for (var pos = 8; pos < data.Length;)
        {
            var type = Encoding.ASCII.GetString(data, pos, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos + 4));
            result.Add((type, ReadPng(data.AsSpan(pos + 8, length - 8).ToArray())));
            pos += length;
        }
        return result;
    }

    /// <summary>An icon bitmap: a header saying twice the height, the pixels bottom-up in BGRA, then the 1-bit transparency mask.</summary>
    private static byte[] Bitmap(IconPicture picture)
    {
        var size = picture.Size;
        // Mask rows are padded to whole 4-byte words: 16 pixels take 4 bytes, 48 take 8.
        var maskStride = (size + 31) / 32 * 4;
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write(40);
        w.Write(size);
        w.Write(size * 2);
        w.Write((short)1);
        w.Write((short)32);
        w.Write(0);
        // Bytes of colour and mask together: for size 16, 1024 + 4 * 16 = 1088.
        w.Write(size * size * 4 + maskStride * size);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        for (var y = size - 1; y >= 0; y--)
        {
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                w.Write([picture.Rgba[i + 2], picture.Rgba[i + 1], picture.Rgba[i], picture.Rgba[i + 3]]);
            }
        }
        for (var y = size - 1; y >= 0; y--)
        {
            var mask = new byte[maskStride];
            for (var x = 0; x < size; x++)
            {
                // Only a fully transparent pixel sets its bit, and the leftmost pixel takes the
                // highest one: x = 10 sets 0x20 in byte 1.
                if (picture.Rgba[(y * size + x) * 4 + 3] == 0) mask[x / 8] |= (byte)(0x80 >> (x % 8));
            }
            w.Write(mask);
        }
        w.Flush();
        return file.ToArray();
    }

    /// <summary>
    /// Takes transparency from the alpha byte of each pixel and does not read the mask that
    /// follows.
    /// </summary>
    private static IconPicture ReadBitmap(byte[] data)
    {
        var size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(4));
        if (BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(8)) != 2 * size || BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(14)) != 32)
            throw new InvalidDataException("not a square 32-bit icon bitmap");
        var rgba = new byte[size * size * 4];
        var headerSize = BinaryPrimitives.ReadInt32LittleEndian(data);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Flips the rows: for size 16 and a 40-byte header, the top row comes from 40 + 15
                // * 64 = 1000.
                var s = headerSize + ((size - 1 - y) * size + x) * 4;
                var d = (y * size + x) * 4;
                (rgba[d], rgba[d + 1], rgba[d + 2], rgba[d + 3]) = (data[s + 2], data[s + 1], data[s], data[s + 3]);
            }
        }
        return new IconPicture(size, rgba);
    }

    /// <summary>
    /// Guesses byte x from the same channel to the left (a), above (b) and above left (c), with
    /// zero beyond the left edge. Both spans must hold unfiltered bytes. Png passes only filters 0
    /// to 4, so the exception concerns files being read.
    /// </summary>
    private static byte Predict(byte filter, ReadOnlySpan<byte> line, ReadOnlySpan<byte> previous, int x)
    {
        var a = x >= 4 ? line[x - 4] : 0;
        var b = previous[x];
        var c = x >= 4 ? previous[x - 4] : 0;
        return filter switch
        {
            0 => 0,
            1 => (byte)a,
            2 => (byte)b,
            3 => (byte)((a + b) / 2),
            4 => (byte)Paeth(a, b, c),
            _ => throw new InvalidDataException($"PNG filter {filter}"),
        };
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 50, 80, 60 the
    /// target is 70; b and c are both 10 away, so b wins. Another tie order would break exchange
    /// with other PNG software.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream file, string kind, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        // Kind and body are joined because the checksum covers both, whereas the length written
        // above counts the body alone.
        var typed = new byte[4 + body.Length];
        Encoding.ASCII.GetBytes(kind, typed);
        body.CopyTo(typed, 4);
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        file.Write(word);
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, worked lowest bit first, starting from all ones and inverted
    /// at the end.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
