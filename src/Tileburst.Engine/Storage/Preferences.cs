using System.Text.Json;

namespace Tileburst.Engine;

/// <summary>
/// Stored integer preferences by text key, kept in a small JSON file and written atomically on every
/// change. A missing or unreadable file starts empty. Without a path they live in memory only.
/// </summary>
public sealed class Preferences
{
    /// <summary>Far above a real preferences file (a handful of keys); a stray huge file is not read into memory.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly Log? log;

    // A folder, a FIFO or a file that could not be opened is left as it is: the values live for this run only.
    private readonly bool leftAlone;

    // One line per spell of failed writes: every change of a setting writes the file again.
    private bool writeFailureTold;

    public Preferences(string? path = null, Log? log = null)
    {
        this.path = path;
        this.log = log;
        if (path is null) return;
        var status = SettingsFile.TryRead(path, MaxFileBytes, out var text, out var problem);
        if (status == SettingsFileStatus.Missing) return;
        if (status == SettingsFileStatus.CannotOpen)
        {
            leftAlone = true;
            log?.Warn($"Preferences at {path} could not be read ({problem}); starting with none and leaving it as it is.");
            return;
        }
        var reason = status == SettingsFileStatus.Unusable ? problem : Parse(text);
        if (reason is not null) log?.Warn($"Preferences at {path} could not be read ({reason}); starting with none.");
    }

    /// <summary>
    /// Takes the stored values from the file's text; returns why not, or null. A value that is not a
    /// whole number is dropped on its own (its setting falls back to its default), with one warning
    /// naming every such key; the rest of the file still holds.
    /// </summary>
    private string? Parse(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind == JsonValueKind.Null) return "it holds null";
            if (document.RootElement.ValueKind != JsonValueKind.Object) return "it is not an object of settings";
            var dropped = new List<string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var value)) values[property.Name] = value;
                else dropped.Add(property.Name);
            }
            if (dropped.Count > 0)
            {
                log?.Warn($"Preferences at {path}: {string.Join(", ", dropped.Select(k => "\"" + k + "\""))} not a whole number; using the default.");
            }
            return null;
        }
        catch (JsonException e)
        {
            values.Clear();
            return e.Message;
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
        if (path is null || leftAlone) return;
        try
        {
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(values, WriteOptions));
            writeFailureTold = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (writeFailureTold) return;
            writeFailureTold = true;
            log?.Warn($"Preferences at {path} could not be written ({e.Message}); changes hold for this run.");
        }
    }

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };
}
