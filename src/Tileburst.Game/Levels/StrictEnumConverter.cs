using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tileburst.Game;

/// <summary>
/// Reads an enumeration by its exact name or by its number, and nothing else: no case folding, no
/// comma-joined flags and no undefined numbers, which the stock converter would all let through.
/// </summary>
internal sealed class StrictEnumConverter<TEnum> : JsonConverter<TEnum> where TEnum : struct, Enum
{
    private static readonly TEnum[] Values = Enum.GetValues<TEnum>();

    public override TEnum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var name = reader.GetString() ?? "";
            foreach (var value in Values)
                if (string.Equals(value.ToString(), name, StringComparison.Ordinal)) return value;
            throw new LevelDataException($"{LevelText.Quote(name)} is not a {typeof(TEnum).Name}; use one of {Choices()}");
        }
        if (reader.TokenType == JsonTokenType.Number)
        {
            var raw = LevelText.Shorten(System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan));
            // 1.0 or 1e0 name no value: only the plain digits of a whole number do.
            if (!reader.TryGetInt32(out var number) || raw.Any(c => c is '.' or 'e' or 'E'))
                throw new LevelDataException($"{raw} is not a whole number; use one of {Choices()}");
            foreach (var value in Values)
                if (Convert.ToInt32(value) == number) return value;
            throw new LevelDataException($"{raw} is not a {typeof(TEnum).Name}; use one of {Choices()}");
        }
        throw new LevelDataException($"expected a {typeof(TEnum).Name} name or number; use one of {Choices()}");
    }

    public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString());

    /// <summary>"Moves (0), Time (1)": the names, with the numbers that stand for them.</summary>
    private static string Choices() =>
        string.Join(", ", Values.Select(v => $"{v} ({Convert.ToInt32(v)})"));
}
