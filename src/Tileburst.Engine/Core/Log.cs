namespace Tileburst.Engine;

/// <summary>
/// The debug log: fixed lines such as "Saved", and warnings about what went wrong (a file that could
/// not be read or written), kept for tests and echoed by hosts.
/// </summary>
public sealed class Log
{
    private const int Keep = 10_000;
    private readonly Queue<(string Line, bool Warning)> lines = new();
    private readonly object gate = new();
    private Action<string>? lineWritten;
    private Action<string>? warningWritten;

    /// <summary>Raised for every line from now on; <see cref="Echo"/> also replays what came before.</summary>
    public event Action<string>? LineWritten
    {
        add { lock (gate) lineWritten += value; }
        remove { lock (gate) lineWritten -= value; }
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.Select(l => l.Line).ToArray(); }
    }

    /// <summary>The warnings among <see cref="Lines"/>.</summary>
    public IReadOnlyList<string> Warnings
    {
        get { lock (gate) return lines.Where(l => l.Warning).Select(l => l.Line).ToArray(); }
    }

    // Lines may come from the advertising layer's thread as well as the main one. Listeners hear them
    // under the lock, so a listener that joins while lines are written misses none and hears none twice.
    public void Write(string line) => Add(line, warning: false);

    /// <summary>A line that says something went wrong; the bot prints these on standard error.</summary>
    public void Warn(string line) => Add(line, warning: true);

    /// <summary>
    /// Hands every line kept so far to <paramref name="listener"/>, then every later one: a host that
    /// starts echoing after the engine was made still shows what was said during start-up.
    /// </summary>
    public void Echo(Action<string> listener, bool warningsOnly = false)
    {
        lock (gate)
        {
            foreach (var (line, warning) in lines)
            {
                if (warning || !warningsOnly) listener(line);
            }
            if (warningsOnly) warningWritten += listener;
            else lineWritten += listener;
        }
    }

    public int Count(string line)
    {
        lock (gate)
        {
            var n = 0;
            foreach (var l in lines) if (l.Line == line) n++;
            return n;
        }
    }

    public void Clear()
    {
        lock (gate) lines.Clear();
    }

    private void Add(string line, bool warning)
    {
        lock (gate)
        {
            if (lines.Count == Keep) lines.Dequeue();
            lines.Enqueue((line, warning));
            lineWritten?.Invoke(line);
            if (warning) warningWritten?.Invoke(line);
        }
    }
}
