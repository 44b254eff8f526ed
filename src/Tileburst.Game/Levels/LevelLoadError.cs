namespace Tileburst.Game;

/// <summary>One problem in a level file: which file, which field, why.</summary>
public sealed record LevelLoadError(string File, string Field, string Reason)
{
    /// <summary>The field of a problem with the file as a whole: missing, unreadable or not JSON.</summary>
    public const string WholeFile = "(file)";

    /// <summary>One line, whatever the file held: names and fields are made printable and cut short.</summary>
    public override string ToString() => $"{LevelText.Shorten(File)}: {LevelText.Shorten(Field)}: {LevelText.Printable(Reason)}";
}
