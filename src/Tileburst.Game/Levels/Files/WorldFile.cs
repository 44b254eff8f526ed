namespace Tileburst.Game;

/// <summary>world.json: the level file names, relative to the levels folder, in play order.</summary>
internal sealed class WorldFile
{
    public string?[]? Levels { get; init; }
}
