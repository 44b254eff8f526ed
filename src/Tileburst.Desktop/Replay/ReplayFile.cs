using System.Globalization;
using System.Numerics;
using System.Text;
using Tileburst.Engine;

namespace Tileburst.Desktop.Replay;

public enum ReplayEventKind
{
    /// <summary>The host opened a level (Value is its index).</summary>
    Start,

    /// <summary>The pointer is here.</summary>
    Position,

    /// <summary>A button (Value) went down here.</summary>
    Down,

    /// <summary>A button (Value) came up here.</summary>
    Up,

    /// <summary>A key (Value, a <see cref="Engine.Key"/>) was pressed.</summary>
    Key,
}

/// <summary>One input, handed to the engine before frame <see cref="Frame"/> (0 is the first frame).</summary>
public readonly record struct ReplayEvent(long Frame, ReplayEventKind Kind, int Value, Vector2 Position = default, bool IsWorld = false);

/// <summary>How the recorded run stood after its last frame: what a replay must end with.</summary>
public sealed record ReplayEnding(long Frames, int Score, string Result, IReadOnlyList<string> Board)
{
    public string Describe() => $"score {Score}, result {Result}, board:\n" + (Board.Count == 0 ? "(none)" : string.Join("\n", Board));

    public bool SameAs(ReplayEnding other) => Frames == other.Frames && Score == other.Score && Result == other.Result && Board.SequenceEqual(other.Board);
}

/// <summary>
/// A recorded run: the seed, the first level and a hash of its file, whether ads were on, every input
/// with its frame, and how the run ended. A small versioned text file, one item a line:
/// <code>
/// tileburst-replay 1
/// seed 42
/// level 0 level01.json 9f86d0...(SHA-256 of the file, 64 hex digits)
/// ads off
/// 0 start 0
/// 31 pos w 3 4
/// 31 down 0 w 3 4
/// 32 up 0 c 270.5 410
/// 40 key Left
/// end 300
/// score 1820
/// result win
/// row rgby
/// </code>
/// Positions are world units (w) or canvas pixels (c). Replays come from anywhere (a bug report, a
/// download), so reading one is bounded and checks every field; nothing in it names a type or a path.
/// </summary>
public sealed record ReplayFile(int Seed, int Level, string LevelFile, string LevelHash, bool Ads, IReadOnlyList<ReplayEvent> Events, ReplayEnding Ending)
{
    public const string Magic = "tileburst-replay";
    public const int Version = 2;

    // Version 1 files, written before the closing line, end with their board.
    private const int VersionWithoutClosing = 1;

    /// <summary>Far above any real game (a day at 60 frames a second is about 5 million frames).</summary>
    public const long MaxBytes = 64L * 1024 * 1024;
    public const long MaxFrames = 50_000_000;
    public const int MaxLineLength = 200;
    public const int MaxBoardRows = 64;
    public const int MaxBoardColumns = 64;
    public const int MaxLevel = 9999;

    /// <summary>A world or canvas coordinate further out than this is no pointer position.</summary>
    public const float MaxCoordinate = 1_000_000f;

    public static readonly string[] Results = ["win", "lose", "playing", "none"];

    /// <summary>
    /// The last line: without it a file cut among the board rows would read as a smaller board, and
    /// its replay as one that "ended differently" instead of as the damaged file it is.
    /// </summary>
    public const string Closing = "done";

    public string Write()
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.Append(inv, $"{Magic} {Version}\n");
        text.Append(inv, $"seed {Seed}\n");
        text.Append(inv, $"level {Level} {SafeName(LevelFile)} {LevelHash}\n");
        text.Append(Ads ? "ads on\n" : "ads off\n");
        foreach (var e in Events)
        {
            text.Append(e.Frame.ToString(inv)).Append(' ');
            switch (e.Kind)
            {
                case ReplayEventKind.Start: text.Append(inv, $"start {e.Value}"); break;
                case ReplayEventKind.Position: text.Append("pos ").Append(Where(e)); break;
                case ReplayEventKind.Down: text.Append(inv, $"down {e.Value} ").Append(Where(e)); break;
                case ReplayEventKind.Up: text.Append(inv, $"up {e.Value} ").Append(Where(e)); break;
                case ReplayEventKind.Key: text.Append("key ").Append(((Key)e.Value).ToString()); break;
            }
            text.Append('\n');
        }
        text.Append(inv, $"end {Ending.Frames}\n");
        text.Append(inv, $"score {Ending.Score}\n");
        text.Append(inv, $"result {Ending.Result}\n");
        foreach (var row in Ending.Board) text.Append("row ").Append(row).Append('\n');
        text.Append(Closing).Append('\n');
        return text.ToString();
    }

    /// <summary>The name is only shown; a character the reader would refuse (a space) becomes '_'.</summary>
    private static string SafeName(string name)
    {
        var kept = new string(name.Take(100).Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_').ToArray());
        return kept.Length > 0 ? kept : "_";
    }

    // "R" keeps every bit of the float, so the replay presses exactly where the recording did.
    private static string Where(ReplayEvent e) =>
        (e.IsWorld ? "w " : "c ") + e.Position.X.ToString("R", CultureInfo.InvariantCulture) + " " + e.Position.Y.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Reads a replay file; a <see cref="ReplayFormatException"/> says what is wrong with it, and where.</summary>
    public static ReplayFile Load(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFormatException(Directory.Exists(path) ? "it is a folder, not a replay file" : "no such file");
            // A pipe or a device would block the read or never end.
            if (FileKinds.Of(path) != FileKind.Regular) throw new ReplayFormatException("it is not a regular file");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // The length is checked while reading too: a pipe or a growing file has no honest length.
            var buffer = new byte[Math.Min(MaxBytes + 1, Math.Max(info.Length + 1, 4096))];
            var total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > MaxBytes) throw new ReplayFormatException($"it is larger than {MaxBytes / (1024 * 1024)} MB");
                    Array.Resize(ref buffer, (int)Math.Min(MaxBytes + 1, buffer.Length * 2L));
                }
                var read = stream.Read(buffer, total, buffer.Length - total);
                if (read == 0) break;
                total += read;
            }
            if (total > MaxBytes) throw new ReplayFormatException($"it is larger than {MaxBytes / (1024 * 1024)} MB");
            string text;
            try
            {
                text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, total);
            }
            catch (DecoderFallbackException)
            {
                throw new ReplayFormatException("it is not a text file");
            }
            return Parse(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"it cannot be read: {e.Message}");
        }
    }

    public static ReplayFile Parse(string text) => new Reader(text).Read();

    private sealed class Reader
    {
        private readonly string text;

        /// <summary>Where line <see cref="index"/> (counted from 0) starts in the text.</summary>
        private int start;
        private int index;

        /// <summary>The line of the item read last, for the messages.</summary>
        private int current;

        public Reader(string text)
        {
            if (text.Length > MaxBytes) throw new ReplayFormatException($"it is larger than {MaxBytes / (1024 * 1024)} MB");
            // Lines are cut out one at a time as they are read: splitting the whole text first would
            // cost some 25 times its size for a file of short lines, even one refused at its first.
            this.text = text;
        }

        public ReplayFile Read()
        {
            var magic = Next("the first line");
            if (magic.Length != 2 || magic[0] != Magic) Fail($"this is not a replay file (the first line should be \"{Magic} {Version}\")");
            var legacy = magic[1] == VersionWithoutClosing.ToString(CultureInfo.InvariantCulture);
            if (!legacy && magic[1] != Version.ToString(CultureInfo.InvariantCulture))
                Fail($"replay format version {magic[1]} is not one this game reads (it reads versions {VersionWithoutClosing} and {Version})");
            var seed = Int(Expect("seed", 2)[1], "the seed", int.MinValue, int.MaxValue);
            var levelLine = Expect("level", 4);
            var level = Int(levelLine[1], "the level index", 0, MaxLevel);
            var file = levelLine[2];
            if (file.Length > 100 || file.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_'))) Fail("the level file name has characters a level file name does not");
            var hash = levelLine[3];
            if (hash.Length != 64 || !hash.All(char.IsAsciiHexDigitLower)) Fail("the level hash should be 64 lower-case hex digits (SHA-256)");
            var adsLine = Expect("ads", 2);
            var ads = adsLine[1] switch
            {
                "on" => true,
                "off" => false,
                _ => Fail<bool>("ads should be \"on\" or \"off\""),
            };

            var events = new List<ReplayEvent>();
            var last = 0L;
            string[] parts;
            while (true)
            {
                parts = Next("the end line");
                if (parts[0] == "end") break;
                var frame = Long(parts[0], "the frame number", 0, MaxFrames);
                if (frame < last) Fail($"frame {frame} comes after frame {last}: the events must be in frame order");
                last = frame;
                events.Add(Event(frame, parts));
            }
            if (parts.Length != 2) Fail("\"end\" takes one value, the number of frames");
            var frames = Long(parts[1], "the number of frames", 0, MaxFrames);
            if (frames < last) Fail($"the run ends at frame {frames}, before its last event (frame {last})");
            var score = Int(Expect("score", 2)[1], "the score", 0, int.MaxValue);
            var result = Expect("result", 2)[1];
            if (!Results.Contains(result)) Fail($"the result should be one of {string.Join(", ", Results)}");
            var board = new List<string>();
            while (true)
            {
                // The line where a cut file stops is the one to name: the damage is right after it.
                if (Peek() is null)
                {
                    if (legacy) break;
                    Fail($"the file ends here, without its closing \"{Closing}\" line: it was cut short");
                }
                var line = Next($"the closing \"{Closing}\" line");
                if (line is [Closing]) break;
                if (line[0] != "row") Fail($"expected a \"row\" line or the closing \"{Closing}\" line here");
                if (line.Length != 2) Fail("\"row\" takes 1 value");
                var row = line[1];
                if (board.Count == MaxBoardRows) Fail($"a board has at most {MaxBoardRows} rows");
                if (row.Length > MaxBoardColumns || row.Any(c => !(char.IsAsciiLetter(c) || c is '#' or '.' or '?'))) Fail("a board row holds letters, '#', '.' and '?' only, at most 64 of them");
                if (board.Count > 0 && row.Length != board[0].Length) Fail("the board's rows differ in length");
                board.Add(row);
            }
            if (Peek() is not null)
            {
                Next("");
                Fail($"nothing may follow the closing \"{Closing}\" line");
            }
            return new ReplayFile(seed, level, file, hash, ads, events, new ReplayEnding(frames, score, result, board));
        }

        private ReplayEvent Event(long frame, string[] parts)
        {
            if (parts.Length < 2) Fail("an event line is a frame number and an event");
            switch (parts[1])
            {
                case "start":
                    Count(parts, 3, "start takes the level index");
                    return new ReplayEvent(frame, ReplayEventKind.Start, Int(parts[2], "the level index", 0, MaxLevel));
                case "pos":
                    Count(parts, 5, "pos takes w or c and two coordinates");
                    return Positioned(frame, ReplayEventKind.Position, 0, parts, 2);
                case "down" or "up":
                    Count(parts, 6, $"{parts[1]} takes a button, w or c and two coordinates");
                    var button = Int(parts[2], "the button", 0, PointerInput.ButtonCount - 1);
                    return Positioned(frame, parts[1] == "down" ? ReplayEventKind.Down : ReplayEventKind.Up, button, parts, 3);
                case "key":
                    Count(parts, 3, "key takes the key's name");
                    // Names only: Enum.TryParse would also take numbers and lists of names.
                    var names = Enum.GetNames<Key>();
                    if (!names.Contains(parts[2], StringComparer.Ordinal)) Fail($"'{parts[2]}' is not a key (the keys are {string.Join(", ", names)})");
                    return new ReplayEvent(frame, ReplayEventKind.Key, (int)Enum.Parse<Key>(parts[2]));
                default:
                    return Fail<ReplayEvent>($"'{parts[1]}' is not an event (start, pos, down, up or key)");
            }
        }

        private ReplayEvent Positioned(long frame, ReplayEventKind kind, int value, string[] parts, int at)
        {
            var isWorld = parts[at] switch
            {
                "w" => true,
                "c" => false,
                _ => Fail<bool>("a position is w (world) or c (canvas), then x and y"),
            };
            return new ReplayEvent(frame, kind, value, new Vector2(Coordinate(parts[at + 1]), Coordinate(parts[at + 2])), isWorld);
        }

        private float Coordinate(string text)
        {
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value) || Math.Abs(value) > MaxCoordinate)
                Fail($"'{Shorten(text)}' is not a coordinate (a number within ±{MaxCoordinate:0})");
            return value;
        }

        private void Count(string[] parts, int count, string what)
        {
            if (parts.Length != count) Fail(what);
        }

        private string[]? Peek()
        {
            while (start <= text.Length)
            {
                var line = text.AsSpan(start, LineEnd() - start).TrimEnd('\r');
                if (line.Length > 0) return Split(line);
                start = LineEnd() + 1;
                index++;
            }
            return null;
        }

        private string[] Next(string what)
        {
            var parts = Peek();
            if (parts is null) throw new ReplayFormatException($"the file ends before {what}");
            start = LineEnd() + 1;
            current = ++index;
            return parts;
        }

        private int LineEnd()
        {
            var end = text.IndexOf('\n', start);
            return end < 0 ? text.Length : end;
        }

        private string[] Expect(string name, int count)
        {
            var parts = Next($"the \"{name}\" line");
            if (parts[0] != name) Fail($"expected the \"{name}\" line here");
            if (parts.Length != count) Fail($"\"{name}\" takes {count - 1} value{(count == 2 ? "" : "s")}");
            return parts;
        }

        private string[] Split(ReadOnlySpan<char> line)
        {
            current = index + 1;
            if (line.Length > MaxLineLength) Fail($"the line is longer than {MaxLineLength} characters");
            var kept = line.ToString();
            if (kept.Any(char.IsControl)) Fail("the line holds control characters");
            return kept.Split(' ', StringSplitOptions.RemoveEmptyEntries) is { Length: > 0 } parts ? parts : Fail<string[]>("the line holds only spaces");
        }

        private int Int(string text, string what, int min, int max) => (int)Long(text, what, min, max);

        private long Long(string text, string what, long min, long max)
        {
            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
                Fail($"'{Shorten(text)}' is not {what} (a whole number from {min} to {max})");
            return value;
        }

        private static string Shorten(string text) => text.Length <= 20 ? text : text[..20] + "...";

        [System.Diagnostics.CodeAnalysis.DoesNotReturn]
        private void Fail(string why) => throw new ReplayFormatException($"line {current}: {why}");

        [System.Diagnostics.CodeAnalysis.DoesNotReturn]
        private T Fail<T>(string why) => throw new ReplayFormatException($"line {current}: {why}");
    }
}

/// <summary>A replay file that cannot be read or is not a replay this game can play, with the reason.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
