using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Tileburst.Desktop.Hosting;

/// <summary>
/// tileburst.log in the data directory: what a run prints (the engine's lines such as "Loaded" and
/// "Saved", warnings, start-up errors) with the time of each line, so a player whose game was started
/// without a terminal can send it. The previous run's log is kept as tileburst.log.1, and a run stops
/// adding to its log past <see cref="MaxBytes"/>. A log that cannot be written is simply not kept.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "tileburst.log";
    public const long MaxBytes = 1024 * 1024;

    private readonly Lock gate = new();
    private readonly StreamWriter writer;
    private bool full;

    private LogFile(StreamWriter writer) => this.writer = writer;

    /// <summary>
    /// The log of a run with a data directory of its own: the window's always, a headless run's, the
    /// bot's and the report's only with --data-dir or TILEBURST_DATA_DIR (without one their data
    /// directory is temporary and goes when they end). Null when there is none or it cannot be opened.
    /// </summary>
    public static LogFile? ForRun(HostOptions options)
    {
        var headless = options.Headless || options.Bot || options.Report;
        try
        {
            var directory = headless ? GameStartup.HeadlessDataDirectory(options) : Engine.DataDirectory.Resolve(options.DataDirectory);
            return directory is null ? null : Open(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Starts a new log in <paramref name="directory"/>, moving the last one aside; null when that cannot be done.</summary>
    public static LogFile? Open(string directory)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            try
            {
                if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another running game may hold it; this run's lines then replace it.
            }
            // Shared for deleting too, so that a second game started meanwhile can move it aside.
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            var log = new LogFile(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
            log.Write($"Tileburst {Version} on {RuntimeInformation.OSDescription} ({RuntimeInformation.ProcessArchitecture})");
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static string Version =>
        typeof(LogFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "?";

    /// <summary>Adds one line (or several, from a multi-line text) with the time of day.</summary>
    public void Write(string text)
    {
        lock (gate)
        {
            if (full) return;
            try
            {
                var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
                foreach (var line in text.Replace("\r\n", "\n").TrimEnd('\n').Split('\n')) writer.WriteLine($"{stamp} {line}");
                if (writer.BaseStream.Length > MaxBytes)
                {
                    writer.WriteLine($"{stamp} (the log stops here: it has reached {MaxBytes / 1024} kB)");
                    full = true;
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk or a vanished folder: the log goes, the game plays on.
                full = true;
            }
        }
    }

    /// <summary>A writer that prints to <paramref name="console"/> and adds every finished line to this log.</summary>
    public TextWriter Tee(TextWriter console) => new TeeWriter(console, this);

    public void Dispose()
    {
        lock (gate)
        {
            full = true;
            try { writer.Dispose(); }
            catch (IOException) { }
        }
    }

    /// <summary>Passes everything on to the console and collects it into lines for the log.</summary>
    private sealed class TeeWriter(TextWriter console, LogFile log) : TextWriter
    {
        private readonly StringBuilder line = new();

        public override Encoding Encoding => console.Encoding;

        public override void Write(char value)
        {
            lock (line)
            {
                console.Write(value);
                if (value == '\n') Flush(line);
                else if (value != '\r') line.Append(value);
            }
        }

        public override void Write(string? value)
        {
            if (value is null) return;
            lock (line)
            {
                console.Write(value);
                foreach (var c in value)
                {
                    if (c == '\n') Flush(line);
                    else if (c != '\r') line.Append(c);
                }
            }
        }

        public override void WriteLine(string? value)
        {
            lock (line)
            {
                console.WriteLine(value);
                line.Append(value);
                Flush(line);
            }
        }

        public override void Flush() => console.Flush();

        private void Flush(StringBuilder text)
        {
            log.Write(text.ToString());
            text.Clear();
        }
    }
}
