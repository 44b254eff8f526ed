using System.Globalization;
using System.Text;

namespace Tileburst.Game;

/// <summary>
/// How values from a level file appear in messages: on one line, without control or invisible
/// characters (shown as \u escapes, as JSON would write them), and cut to a length a screen can hold
/// with the full length said, so that a 20 000-character tag is a short line and not 60 kB.
/// </summary>
public static class LevelText
{
    /// <summary>The most characters of a value a message echoes.</summary>
    public const int MaxShown = 80;

    /// <summary>The value in quotes, made printable and cut to <see cref="MaxShown"/>.</summary>
    public static string Quote(string value) => $"'{Shorten(value)}'";

    /// <summary>The value made printable and cut to <see cref="MaxShown"/> characters, with its length when cut.</summary>
    public static string Shorten(string value, int max = MaxShown)
    {
        var printable = Printable(value);
        if (printable.Length <= max) return printable;
        var cut = max;
        // Never split an escape or a surrogate pair.
        for (var k = cut - 1; k >= Math.Max(0, cut - 5); k--)
        {
            if (printable[k] == '\\' && printable[k + 1] == 'u')
            {
                cut = k;
                break;
            }
        }
        if (cut > 0 && char.IsHighSurrogate(printable[cut - 1])) cut--;
        return $"{printable[..cut]}… ({value.Length.ToString(CultureInfo.InvariantCulture)} characters)";
    }

    /// <summary>Control, format and unpaired surrogate characters become \uXXXX; the rest stays.</summary>
    public static string Printable(string value)
    {
        StringBuilder? text = null;
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            var paired = char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]);
            var shown = paired || !(char.IsControl(c) || char.IsSurrogate(c) || IsInvisible(c));
            if (shown && text is null) continue;
            text ??= new StringBuilder(value, 0, i, value.Length + 16);
            if (paired)
            {
                text.Append(c).Append(value[++i]);
            }
            else if (shown) text.Append(c);
            else text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return text?.ToString() ?? value;
    }

    /// <summary>
    /// Text for the game's own font, which has printable ASCII only: every other character becomes a
    /// \uXXXX escape (a designer can find it in the file), instead of a row of question marks.
    /// </summary>
    public static string ForFont(string value)
    {
        var text = new StringBuilder(value.Length);
        foreach (var c in value)
        {
            if (c == '\n' || c is >= ' ' and <= '~') text.Append(c);
            else if (c == '…') text.Append("...");
            else text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>
    /// Wraps at spaces to lines of at most <paramref name="width"/> characters, breaking a word longer
    /// than a line, and keeps at most <paramref name="maxLines"/> lines (the last ends in "..." when cut).
    /// </summary>
    public static string Wrap(string text, int width, int maxLines)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var word in text.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            var rest = word;
            while (rest.Length > 0)
            {
                if (line.Length > 0 && line.Length + 1 + rest.Length > width)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                if (line.Length > 0) line.Append(' ');
                var take = Math.Min(rest.Length, width - line.Length);
                line.Append(rest, 0, take);
                rest = rest[take..];
                if (rest.Length > 0)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
            }
        }
        if (line.Length > 0) lines.Add(line.ToString());
        if (lines.Count > maxLines)
        {
            lines.RemoveRange(maxLines, lines.Count - maxLines);
            var last = lines[^1];
            lines[^1] = (last.Length + 3 > width ? last[..(width - 3)] : last) + "...";
        }
        return string.Join('\n', lines);
    }

    /// <summary>
    /// Why bytes read from a level file are not text, or null when they are UTF-8 text: the first
    /// byte that is not, and where it is, so that no raw binary reaches the console.
    /// </summary>
    public static string? NotText(ReadOnlySpan<byte> bytes)
    {
        var offset = 0;
        while (offset < bytes.Length)
        {
            var status = System.Text.Rune.DecodeFromUtf8(bytes[offset..], out var rune, out var used);
            if (status != System.Buffers.OperationStatus.Done || (rune.Value < ' ' && rune.Value is not ('\t' or '\n' or '\r')) || rune.Value == 0x7F)
                return $"the file is not text (binary byte 0x{bytes[offset]:X2} at offset {offset.ToString(CultureInfo.InvariantCulture)})";
            offset += used;
        }
        return null;
    }

    private static bool IsInvisible(char c) =>
        char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse;
}
