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

    public Preferences(string? path = null, Log? log = null)
    {
        this.path = path;
        if (path is null || !File.Exists(path)) return;
        try
        {
            var stored = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path));
            if (stored is null) return;
            foreach (var (key, value) in stored) values[key] = value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log?.Write($"Preferences at {path} could not be read ({e.Message}); starting with none.");
        }
    }

    public string? FilePath => path;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        if (path is null) return;
        var json = JsonSerializer.SerializeToUtf8Bytes(values, new JsonSerializerOptions { WriteIndented = true });
        AtomicFile.WriteAllBytes(path, json);
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key) && path is not null)
        {
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(values));
        }
    }
}
