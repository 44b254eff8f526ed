/*
 * Loads the whole file, checks its header and section table, then walks each full symbol table and
 * takes the names from the string table linked to it. A header or table that fails a check raises
 * InvalidDataException, while a wanted name that is not found is simply absent from the result.
 * Addresses are the values stored in the file, with no load base added.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tileburst.Desktop.Hosting;

/// <summary>Reads function addresses by name from the symbol table of a 64-bit little-endian ELF file.</summary>
public static class ElfSymbols
{
    /// <summary>
    /// The dynamic symbol table has another section type and is passed over, so a stripped file
    /// gives an empty result.
    /// </summary>
    private const int SymbolTable = 2;
    private const int FunctionType = 2;

    /// <summary>The offsets of those of the named functions that the file's symbol table holds.</summary>
    public static Dictionary<string, ulong> FunctionsIn(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        // An ELF64 header takes 64 bytes, so the fixed offsets read below lie inside the array.
        // Byte 4 is the class (2 for 64-bit), byte 5 the byte order (1 for little-endian).
        if (bytes.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
        {
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file.");
        }
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (sectionSize < 64 || sectionsAt <= 0 || sectionsAt + (long)sectionSize * sectionCount > bytes.Length) throw new InvalidDataException($"{path}: bad section table.");
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = span.Slice((int)(sectionsAt + (long)i * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var entry = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            // A zero entry size would keep the symbol loop from advancing, and each symbol read
            // takes 24 bytes.
            if (entry < 24 || link >= sectionCount || offset + size > bytes.Length) throw new InvalidDataException($"{path}: bad symbol table.");
            var strings = span.Slice((int)(sectionsAt + (long)link * sectionSize), sectionSize);
            var stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt + stringsSize > bytes.Length) throw new InvalidDataException($"{path}: bad string table.");
            var names8 = span.Slice((int)stringsAt, (int)stringsSize);
            // A partial entry at the end is left out: 60 bytes of 24-byte entries give two
            // symbols.
            for (var at = offset; at + entry <= offset + size; at += entry)
            {
                var symbol = span.Slice((int)at, 24);
                // The high four bits hold the binding, so global 0x12 and local 0x02 both count as
                // functions.
                if ((symbol[4] & 0xf) != FunctionType) continue;
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (value == 0 || nameAt >= names8.Length) continue;
                var rest = names8[nameAt..];
                var end = rest.IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                // For a name that occurs more than once, the last entry wins.
                if (wanted.Contains(name)) found[name] = value;
            }
        }
        return found;
    }
}
