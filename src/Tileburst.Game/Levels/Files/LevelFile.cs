using System.Text.Json.Serialization;

namespace Tileburst.Game;

/// <summary>
/// A level file as written: every field nullable so that a missing one is reported by name instead
/// of silently taking a default.
/// </summary>
internal sealed class LevelFile
{
    public int? Width { get; init; }
    public int? Height { get; init; }
    public TileTypeFile?[]? BoardLayout { get; init; }
    public string?[]? Dots { get; init; }
    public int[]? ScoreGoals { get; init; }
    public EndGameRequirementsFile? EndGameRequirements { get; init; }
    public BlankGoalFile?[]? LevelGoals { get; init; }

    /// <summary>The schema an editor checks and completes the file with; the game has no use for it.</summary>
    [JsonPropertyName(LevelJsonReader.SchemaMember)]
    [JsonConverter(typeof(LevelJsonReader.SchemaReferenceConverter))]
    public string? Schema { get; init; }
}
