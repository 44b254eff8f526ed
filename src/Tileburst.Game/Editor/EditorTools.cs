using Tileburst.Engine;

namespace Tileburst.Game.Editor;

/// <summary>A tool of the editor: a tile kind to paint, or the eraser (no kind).</summary>
public sealed record EditorTool(string Name, TileKind? Kind, Sprite? Picture);

/// <summary>The editor's tools, in the order of their number keys; the tile kinds a layout may name are listed here once.</summary>
public static class EditorTools
{
    public static readonly IReadOnlyList<EditorTool> All =
    [
        new("Hole", TileKind.Blank, null),
        new("Ice", TileKind.Breakable, Art.Breakable),
        new("Lock", TileKind.Lock, Art.Lock),
        new("Concrete", TileKind.Concrete, Art.Concrete),
        new("Slime", TileKind.Slime, Art.Slime),
        new("Erase", null, null),
    ];

    /// <summary>The number key after the tools: paint or erase a rectangle instead of single cells.</summary>
    public const int RectangleKey = 7;

    /// <summary>The tags a goal may count besides the level's colours.</summary>
    public static readonly IReadOnlyList<string> GoalTiles = ["Breakable", "Lock", "Concrete", "Slime"];

    /// <summary>The picture of a cell's tile, drawn over its piece; null for none.</summary>
    public static Sprite? TilePicture(TileKind kind) => All.FirstOrDefault(t => t.Kind == kind)?.Picture;

    /// <summary>Whether a cell with this kind has no piece on it at the start.</summary>
    public static bool HidesPiece(TileKind kind) => kind is TileKind.Blank or TileKind.Concrete or TileKind.Slime;
}
