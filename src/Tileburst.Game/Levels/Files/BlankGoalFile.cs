namespace Tileburst.Game;

/// <summary>
/// One entry of a level file's <c>levelGoals</c>. The collected count is play state, not level data,
/// so a file that names it is rejected like any other unknown field.
/// </summary>
internal sealed class BlankGoalFile
{
    public int? NumberNeeded { get; init; }
    public string? Matchvalue { get; init; }

    /// <summary>Sprite name for the goal's panels; the goal's <c>matchvalue</c> when absent.</summary>
    public string? GoalSprite { get; init; }
}
