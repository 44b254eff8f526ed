using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tileburst.Game;

/// <summary>
/// Reads one world or level file into its file class. Every way the file can be wrong (missing,
/// too big, not JSON, a duplicated or unknown field, a value of the wrong kind) becomes one
/// <see cref="LevelProblem"/> naming the field; nothing is thrown.
/// </summary>
internal static class LevelJsonReader
{
    /// <summary>Far above any real level (about 2 kB); keeps a stray huge file from being read into memory.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>
    /// The one member a level file may hold beyond its fields: where an editor finds the level schema,
    /// as in <c>"$schema": "../level.schema.json"</c>. It is read as text and ignored.
    /// </summary>
    public const string SchemaMember = "$schema";

    private const int MaxDepth = 16;
    private const int MaxShownValueLength = 40;

    private static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            // A designer's typo ("widht", "numberNeded") must be reported, not skipped.
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            AllowDuplicateProperties = false,
            MaxDepth = MaxDepth,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        options.Converters.Add(new StrictEnumConverter<TileKind>());
        options.Converters.Add(new StrictEnumConverter<GameType>());
        options.MakeReadOnly();
        return options;
    }

    public static T? Read<T>(string path, out LevelProblem? problem) where T : class
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = new LevelProblem(LevelLoadError.WholeFile, "file not found");
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                problem = new LevelProblem(LevelLoadError.WholeFile, $"file is too large ({info.Length} bytes; at most {MaxFileBytes})");
                return null;
            }
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length > MaxFileBytes)
            {
                problem = new LevelProblem(LevelLoadError.WholeFile, $"file is too large (over {MaxFileBytes} bytes)");
                return null;
            }
            if (Decode(bytes, out problem) is not { } decoded) return null;
            text = decoded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            problem = new LevelProblem(LevelLoadError.WholeFile, $"cannot be read: {LevelLoader.ReadFailure(e)}");
            return null;
        }
        return Parse<T>(text, out problem);
    }

    /// <summary>
    /// The file's text: UTF-8 (a byte order mark is skipped), or UTF-16 with its byte order mark as
    /// some editors save it. Anything else is refused with the first byte that is not text, so that
    /// no raw binary is echoed back as a "JSON" mistake.
    /// </summary>
    private static string? Decode(byte[] bytes, out LevelProblem? problem)
    {
        problem = null;
        if (bytes is [0xFF, 0xFE, ..] or [0xFE, 0xFF, ..])
        {
            try
            {
                var wide = new System.Text.UnicodeEncoding(bigEndian: bytes[0] == 0xFE, byteOrderMark: false, throwOnInvalidBytes: true);
                var decoded = wide.GetString(bytes, 2, bytes.Length - 2);
                if (decoded.Any(c => char.IsControl(c) && c is not ('\t' or '\n' or '\r')))
                    problem = new LevelProblem(LevelLoadError.WholeFile, "the file is not text (it holds control characters)");
                return problem is null ? decoded : null;
            }
            catch (System.Text.DecoderFallbackException)
            {
                problem = new LevelProblem(LevelLoadError.WholeFile, "the file is not text (its UTF-16 is broken)");
                return null;
            }
        }
        var start = bytes is [0xEF, 0xBB, 0xBF, ..] ? 3 : 0;
        if (LevelText.NotText(bytes.AsSpan(start)) is { } why)
        {
            // Offsets count from the file's first byte, byte order mark included.
            problem = new LevelProblem(LevelLoadError.WholeFile, start == 0 ? why : LevelText.NotText(bytes) ?? why);
            return null;
        }
        return System.Text.Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    public static T? Parse<T>(string text, out LevelProblem? problem) where T : class
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = new LevelProblem(LevelLoadError.WholeFile, "file is empty");
            return null;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            problem = new LevelProblem(LevelLoadError.WholeFile,
                $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {LevelText.Shorten(WithoutLocation(e.Message), 200)}");
            return null;
        }

        using (document)
        {
            if (FindDuplicate(document.RootElement, "") is { } duplicate)
            {
                problem = new LevelProblem(duplicate, "is given twice");
                return null;
            }
            try
            {
                var value = JsonSerializer.Deserialize<T>(text, Options);
                problem = value is null ? new LevelProblem(LevelLoadError.WholeFile, "expected an object, found null") : null;
                return value;
            }
            catch (LevelDataException e)
            {
                problem = new LevelProblem(LevelFieldPath.Show(e.Path), e.Message);
                return null;
            }
            catch (JsonException e)
            {
                problem = Explain(typeof(T), document.RootElement, e);
                return null;
            }
        }
    }

    /// <summary>
    /// The serializer says only that a value "could not be converted" or a property "could not be
    /// mapped"; follow its path through the file classes to say which field and what was expected.
    /// </summary>
    private static LevelProblem Explain(Type root, JsonElement document, JsonException e)
    {
        var path = LevelFieldPath.Parse(e.Path);
        if (path is null) return new LevelProblem(LevelFieldPath.Show(e.Path), LevelText.Shorten(WithoutLocation(e.Message), 200));

        var type = root;
        for (var i = 0; i < path.Steps.Count; i++)
        {
            var step = path.Steps[i];
            Type? next;
            if (step.Name is { } name)
            {
                var info = Options.GetTypeInfo(type);
                var property = info.Kind == JsonTypeInfoKind.Object
                    ? info.Properties.FirstOrDefault(p => p.Name == name)
                    : null;
                if (property is null && info.Kind == JsonTypeInfoKind.Object && i == path.Steps.Count - 1)
                    return new LevelProblem(path.ToString(),
                        $"unknown field; the fields here are {string.Join(", ", info.Properties.Select(p => p.Name))}");
                next = property?.PropertyType;
            }
            else next = type.IsArray ? type.GetElementType() : null;

            if (next is null) return new LevelProblem(path.ToString(), LevelText.Shorten(WithoutLocation(e.Message), 200));
            type = Nullable.GetUnderlyingType(next) ?? next;
        }

        var found = Follow(document, path) is { } value ? $", found {Shown(value)}" : "";
        return new LevelProblem(path.ToString(), $"expected {Describe(type)}{found}");
    }

    private static string Describe(Type type) =>
        type == typeof(int) ? "a whole number"
        : type == typeof(string) ? "text"
        : type.IsArray ? "a list"
        : "an object";

    private static JsonElement? Follow(JsonElement element, LevelFieldPath path)
    {
        foreach (var step in path.Steps)
        {
            if (step.Name is { } name)
            {
                if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(name, out element)) return null;
            }
            else if (element.ValueKind != JsonValueKind.Array || step.Index >= element.GetArrayLength()) return null;
            else element = element[step.Index];
        }
        return element;
    }

    private static string Shown(JsonElement value) => LevelText.Shorten(value.GetRawText(), MaxShownValueLength);

    private static string? FindDuplicate(JsonElement element, string at)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in element.EnumerateObject())
            {
                var field = at.Length == 0 ? property.Name : $"{at}.{property.Name}";
                if (!names.Add(property.Name)) return field;
                if (FindDuplicate(property.Value, field) is { } inner) return inner;
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            var index = 0;
            foreach (var item in element.EnumerateArray())
                if (FindDuplicate(item, $"{at}[{index++}]") is { } inner) return inner;
        }
        return null;
    }

    /// <summary>
    /// Drops the reader's " LineNumber: 3 | BytePositionInLine: 10." tail, given separately, and its
    /// advice to the programmer about reader options.
    /// </summary>
    private static string WithoutLocation(string message)
    {
        foreach (var marker in new[] { " Path: ", " LineNumber: ", " Change the reader options." })
        {
            var at = message.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0) message = message[..at];
        }
        return message.Trim();
    }

    /// <summary>Takes the schema reference as text only; null or any other kind is a mistake to report.</summary>
    internal sealed class SchemaReferenceConverter : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String) return reader.GetString()!;
            throw new LevelDataException("must be text naming the level schema, such as \"../level.schema.json\"");
        }

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value);
    }
}
