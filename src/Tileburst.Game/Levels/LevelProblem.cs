namespace Tileburst.Game;

/// <summary>A problem found inside one file, before the file's name is attached.</summary>
internal sealed record LevelProblem(string Field, string Reason)
{
    public LevelLoadError In(string file) => new(file, Field, Reason);
}
