using System.Text.Json;

namespace Tileburst.Engine;

/// <summary>
/// Stored integer preferences by text key, kept in a small JSON file and written atomically on every
/// change. A missing or unreadable file starts empty. Without a path they live in memory only.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly Log? log;

    public Preferences(string? path = null, Log? log = null)
    {
        this.path = path;
        this.log = log;
        if (path is null || !File.Exists(path)) return;
        try
        {
            var stored = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path));
            if (stored is null) return;
            foreach (var (key, value) in stored) values[key] = value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log?.Warn($"Preferences at {path} could not be read ({e.Message}); starting with none.");
        }
    }

    public string? FilePath => path;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Store();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Store();
    }

    // A full disk or a read-only profile must not stop the game: the value still holds for this run.
    private void Store()
    {
        if (path is null) return;
        try
        {
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(values, WriteOptions));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"Preferences at {path} could not be written ({e.Message}).");
        }
    }

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };
}
