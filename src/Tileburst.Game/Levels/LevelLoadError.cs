namespace Tileburst.Game;

/// <summary>One problem in a level file: which file, which field, why.</summary>
public sealed record LevelLoadError(string File, string Field, string Reason)
{
    /// <summary>The field of a problem with the file as a whole: missing, unreadable or not JSON.</summary>
    public const string WholeFile = "(file)";

    public override string ToString() => $"{File}: {Field}: {Reason}";
}
