/*
 * Holds a level's end condition; an omitted value stays null.
 */
namespace Tileburst.Game;

/// <summary>A level file's <c>endGameRequirements</c>.</summary>
internal sealed class EndGameRequirementsFile
{
    public GameType? GameType { get; init; }
    public int? CounterValue { get; init; }
}
