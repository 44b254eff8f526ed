using System.Text.Json;

namespace Tileburst.Game;

/// <summary>
/// Thrown by the level converters while reading; its message is a reason written for the designer,
/// and the serializer fills in where in the file it happened.
/// </summary>
internal sealed class LevelDataException : JsonException
{
    public LevelDataException(string reason) : base(reason) { }
}
