namespace Tileburst.Desktop.Bot;

/// <summary>
/// Passes each distinct line on once. Every engine of a run loads the same level folder and warns
/// about the same broken files; a designer needs each problem once, not once per game.
/// </summary>
public sealed class OnceWriter(TextWriter inner) : TextWriter
{
    private readonly HashSet<string> written = new(StringComparer.Ordinal);

    public override System.Text.Encoding Encoding => inner.Encoding;

    /// <summary>Takes a line as already printed (the caller prints it in its own words); true the first time.</summary>
    public bool MarkWritten(string line)
    {
        lock (written) return written.Add(line);
    }

    public override void WriteLine(string? value)
    {
        if (MarkWritten(value ?? "")) inner.WriteLine(value);
    }

    public override void Write(char value) => inner.Write(value);

    public override void Write(string? value) => inner.Write(value);

    public override void Flush() => inner.Flush();
}
