namespace Tileburst.Engine;

/// <summary>The debug log: fixed lines such as "Saved", kept for tests and echoed by hosts.</summary>
public sealed class Log
{
    private const int Keep = 10_000;
    private readonly Queue<string> lines = new();
    private readonly object gate = new();

    /// <summary>Raised for every line; hosts echo it to the console.</summary>
    public event Action<string>? LineWritten;

    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    // Lines may come from the advertising layer's thread as well as the main one.
    public void Write(string line)
    {
        lock (gate)
        {
            if (lines.Count == Keep) lines.Dequeue();
            lines.Enqueue(line);
        }
        LineWritten?.Invoke(line);
    }

    public int Count(string line)
    {
        lock (gate)
        {
            var n = 0;
            foreach (var l in lines) if (l == line) n++;
            return n;
        }
    }

    public void Clear()
    {
        lock (gate) lines.Clear();
    }
}
