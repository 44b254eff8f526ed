using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// Every picture the game shows, by name. The desktop backend draws each name with procedural art;
/// every piece colour has a shape of its own so the board reads without colour vision.
/// </summary>
public static class Art
{
    public static readonly string[] PieceColors = ["Red", "Blue", "Green", "Yellow", "Purple", "Orange"];

    private static readonly Dictionary<string, Sprite> pieces = new(StringComparer.Ordinal)
    {
        ["Red"] = new Sprite("piece.Red", Color.FromRgb(0xE5484D)),       // circle
        ["Blue"] = new Sprite("piece.Blue", Color.FromRgb(0x3E8EF7)),     // diamond
        ["Green"] = new Sprite("piece.Green", Color.FromRgb(0x46C46B)),   // triangle
        ["Yellow"] = new Sprite("piece.Yellow", Color.FromRgb(0xF5C842)), // star
        ["Purple"] = new Sprite("piece.Purple", Color.FromRgb(0x9B5DE5)), // hexagon
        ["Orange"] = new Sprite("piece.Orange", Color.FromRgb(0xF28C28)), // rounded square
    };

    public static Sprite Piece(string color) => pieces[color];

    public static bool IsPieceColor(string color) => pieces.ContainsKey(color);

    public static readonly Sprite CellBackground = new("tile.background", Color.FromRgb(0x2A2F4A));
    public static readonly Sprite Breakable = new("tile.breakable", Color.FromRgb(0x9AD7F0));
    public static readonly Sprite BreakableCracked = new("tile.breakable.cracked", Color.FromRgb(0x9AD7F0));
    public static readonly Sprite BreakableShattered = new("tile.breakable.shattered", Color.FromRgb(0x9AD7F0));
    public static readonly Sprite Lock = new("tile.lock", Color.FromRgb(0xC9A227));

    /// <summary>The lock as a goal shows it: a lock tile leaves its piece's middle clear, which reads poorly alone.</summary>
    public static readonly Sprite LockGoal = new("tile.lock.goal", Color.FromRgb(0xC9A227));
    public static readonly Sprite Concrete = new("tile.concrete", Color.FromRgb(0x8A8D93));
    public static readonly Sprite ConcreteCracked = new("tile.concrete.cracked", Color.FromRgb(0x8A8D93));
    public static readonly Sprite Slime = new("tile.slime", Color.FromRgb(0x7BD13A));

    public static readonly Sprite RowMarker = new("marker.row", Color.White);
    public static readonly Sprite ColumnMarker = new("marker.column", Color.White);
    public static readonly Sprite ColorBombMarker = new("marker.color", Color.White);
    public static readonly Sprite AdjacentMarker = new("marker.adjacent", Color.White);

    public static readonly Sprite DestroyEffect = new("effect.destroy", Color.White);
    public static readonly Sprite HintEffect = new("effect.hint", Color.FromRgb(0xFFF3B0));
    public static readonly Sprite RowSweep = new("effect.sweep.row", Color.FromRgb(0x6FD6FF));
    public static readonly Sprite ColumnSweep = new("effect.sweep.column", Color.FromRgb(0x6FD6FF));
    public static readonly Sprite BlastRing = new("effect.ring", Color.FromRgb(0xFF9A3C));
    public static readonly Sprite RainbowRing = new("effect.ring.rainbow", Color.White);
    public static readonly Sprite Rays = new("effect.rays", Color.FromRgb(0xFFE9A8));
    public static readonly Sprite Flash = new("effect.flash", Color.FromRgb(0xFFF3C4));

    public static readonly Sprite Star = new("ui.star", Color.FromRgb(0xFFD23F));
    public static readonly Sprite StarEmpty = new("ui.star.empty", Color.FromRgb(0x555A70));
    public static readonly Sprite LevelActive = new("ui.level.active", Color.FromRgb(0x3E8EF7));
    public static readonly Sprite LevelLocked = new("ui.level.locked", Color.FromRgb(0x4A4E63));
    public static readonly Sprite SoundOn = new("ui.sound.on", Color.White);
    public static readonly Sprite SoundOff = new("ui.sound.off", Color.White);
    public static readonly Sprite MusicOn = new("ui.music.on", Color.White);
    public static readonly Sprite MusicOff = new("ui.music.off", Color.White);
    public static readonly Sprite Pause = new("ui.pause", Color.White);
    public static readonly Sprite ArrowLeft = new("ui.arrow.left", Color.White);
    public static readonly Sprite ArrowRight = new("ui.arrow.right", Color.White);
    public static readonly Sprite Bar = new("ui.bar", Color.FromRgb(0x46C46B));
    public static readonly Sprite Moves = new("ui.moves", Color.White);
    public static readonly Sprite Clock = new("ui.clock", Color.White);
    public static readonly Sprite Tick = new("ui.tick", Color.FromRgb(0x46C46B));

    /// <summary>
    /// The picture of a goal that names a piece colour or a tile tag. A level file may name any other
    /// picture for a goal; that one shows as a plain white piece.
    /// </summary>
    public static Sprite ForTag(string tag) =>
        pieces.TryGetValue(tag, out var s) ? s
        : ObstacleRules.ByGoalTag(tag)?.GoalSprite ?? new Sprite("piece.unknown", Color.White);
}
