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
            throw new LevelDataException($"'{name}' is not a {typeof(TEnum).Name}; use one of {Choices()}");
        }
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (reader.TryGetInt32(out var number))
                foreach (var value in Values)
                    if (Convert.ToInt32(value) == number) return value;
            throw new LevelDataException($"{Raw(ref reader)} is not a {typeof(TEnum).Name}; use one of {Choices()}");
        }
        throw new LevelDataException($"expected a {typeof(TEnum).Name} name or number; use one of {Choices()}");
    }

    public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString());

    private static string Choices() =>
        string.Join(", ", Values.Select(v => $"{v} ({Convert.ToInt32(v)})"));

    private static string Raw(ref Utf8JsonReader reader) =>
        reader.TryGetDouble(out var number) ? number.ToString(System.Globalization.CultureInfo.InvariantCulture) : "this number";
}
