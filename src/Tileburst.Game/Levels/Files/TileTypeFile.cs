namespace Tileburst.Game;

/// <summary>One entry of a level file's <c>boardLayout</c>.</summary>
internal sealed class TileTypeFile
{
    public int? X { get; init; }
    public int? Y { get; init; }
    public TileKind? TileKind { get; init; }
}
