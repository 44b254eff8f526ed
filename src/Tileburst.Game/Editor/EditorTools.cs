using Tileburst.Engine;

namespace Tileburst.Game.Editor;

/// <summary>A tool of the editor: a tile kind to paint, or the eraser (no kind).</summary>
public sealed record EditorTool(string Name, TileKind? Kind, Sprite? Picture);

/// <summary>The editor's tools, in the order of their number keys: the kinds a level file may place, from the table of tile kinds.</summary>
public static class EditorTools
{
    // The hole first, then the tiles in the board's order, then the eraser.
    public static readonly IReadOnlyList<EditorTool> All =
    [
        .. ObstacleRules.All
            .Where(r => r.InLevelFiles && r.Kind != TileKind.Normal)
            .OrderBy(r => r.IsTile)
            .Select(r => new EditorTool(r.ShortName, r.Kind, r.Sprite)),
        new("Erase", null, null),
    ];

    /// <summary>The number key after the tools: paint or erase a rectangle instead of single cells.</summary>
    public static readonly int RectangleKey = All.Count + 1;

    /// <summary>The tags a goal may count besides the level's colours.</summary>
    public static readonly IReadOnlyList<string> GoalTiles = ObstacleRules.Tiles.Select(r => r.GoalTag!).ToArray();

    /// <summary>The picture of a cell's tile, drawn over its piece; null for none.</summary>
    public static Sprite? TilePicture(TileKind kind) => ObstacleRules.Of(kind).Sprite;

    /// <summary>Whether a cell with this kind has no piece on it at the start.</summary>
    public static bool HidesPiece(TileKind kind) => ObstacleRules.Of(kind).FillsCell;
}
