using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>The templates of the game scene: pieces, tiles, markers and effects, as an editor would author them.</summary>
public static class PieceTemplates
{
    public const int BackgroundOrder = 0;
    public const int BlockOrder = 5;
    public const int PieceOrder = 10;
    public const int MarkerOrder = 12;
    public const int OverlayOrder = 15;
    public const int EffectOrder = 20;

    public static readonly ILevelCatalog Catalog = new LevelCatalog();

    /// <summary>
    /// A press lifts the piece, a shine glints across it, a popped piece shrinks and fades, and a
    /// refused swipe shakes it a little toward where it was swiped (drawn only: its cell stays).
    /// </summary>
    public static readonly AnimatorController PieceAnimation = new(
        new AnimationClip("Touched", ClipMode.Hold, 0.08f) { Scale = new Vector2(1.15f, 1.15f), Offset = new Vector2(0f, 0.08f) },
        new AnimationClip("Shine", ClipMode.OneShot, 0.6f) { Glint = 1f },
        new AnimationClip("Popped", ClipMode.Hold, 0.5f) { Scale = Vector2.Zero, Alpha = 0f },
        Refused(Dot.RefusedRight, new Vector2(1f, 0f)),
        Refused(Dot.RefusedUp, new Vector2(0f, 1f)),
        Refused(Dot.RefusedLeft, new Vector2(-1f, 0f)),
        Refused(Dot.RefusedDown, new Vector2(0f, -1f)));

    /// <summary>How far, in cells, a refused swipe first nudges the piece; the swings after it die away.</summary>
    public const float RefusedNudge = 0.11f;

    private static AnimationClip Refused(string parameter, Vector2 way) =>
        new(parameter, ClipMode.OneShot, 0.25f) { Offset = way * RefusedNudge, Swings = 3 };

    public static readonly Template RowArrow = Marker("Row Arrow", Art.RowMarker);
    public static readonly Template ColumnArrow = Marker("Column Arrow", Art.ColumnMarker);
    public static readonly Template ColorBomb = Marker("Color Bomb", Art.ColorBombMarker);
    public static readonly Template AdjacentMarker = Marker("Adjacent Marker", Art.AdjacentMarker);

    private static readonly Dictionary<string, Template> pieces = Art.PieceColors.ToDictionary(c => c, Piece, StringComparer.Ordinal);

    public static Template? PieceFor(string color) => pieces.GetValueOrDefault(color);

    public static readonly Template Tile = new("Tile", obj =>
        obj.Add(new SpriteRenderer { Sprite = Art.CellBackground, SortingOrder = BackgroundOrder, Size = new Vector2(0.96f, 0.96f) }))
    { Tag = "Tile" };

    private static readonly Dictionary<TileKind, Template> tiles = ObstacleRules.Tiles.ToDictionary(r => r.Kind, Obstacle);

    /// <summary>The obstacle tile template of a kind that places a tile.</summary>
    public static Template TileFor(TileKind kind) => tiles[kind];

    /// <summary>The obstacle tile templates by kind, as the board takes them (a fresh dictionary each time).</summary>
    public static Dictionary<TileKind, Template> TileTemplates() => new(tiles);

    public static readonly Template BreakableTile = TileFor(TileKind.Breakable);
    public static readonly Template LockTile = TileFor(TileKind.Lock);
    public static readonly Template ConcreteTile = TileFor(TileKind.Concrete);
    public static readonly Template SlimeTile = TileFor(TileKind.Slime);

    public static readonly Template DestroyEffect = new("Destroy Effect", obj =>
    {
        obj.Add(new SpriteRenderer { Sprite = Art.DestroyEffect, SortingOrder = EffectOrder, Size = new Vector2(1.2f, 1.2f) });
        obj.Add(new BurstEffect());
    });

    public static readonly Template HintMarker = new("Hint", obj =>
    {
        obj.Add(new SpriteRenderer { Sprite = Art.HintEffect, SortingOrder = EffectOrder + 1, Size = new Vector2(1.25f, 1.25f), Ambient = true });
        obj.Add(new PulseEffect());
    });

    private static Template Piece(string color) => new(color + " Dot", obj =>
    {
        obj.Add(new SpriteRenderer { Sprite = Art.Piece(color), SortingOrder = PieceOrder, Size = new Vector2(0.86f, 0.86f) });
        obj.Add(new BoxCollider { Size = Vector2.One, Order = PieceOrder });
        obj.Add(new Animator { Controller = PieceAnimation });
        obj.Add(new Dot
        {
            // A third of a cell, a little less: a deliberate drag that far swaps, the wobble of a
            // press or a click (a few pixels) does not, and a drag of a cell and a half stays one swap.
            swipeResist = 0.3f,
            adjacentMarker = AdjacentMarker,
            rowArrow = RowArrow,
            columnArrow = ColumnArrow,
            colorBomb = ColorBomb,
        });
    })
    { Tag = color };

    private static Template Marker(string name, Sprite sprite) => new(name, obj =>
        obj.Add(new SpriteRenderer { Sprite = sprite, SortingOrder = MarkerOrder, Size = new Vector2(0.86f, 0.86f) }))
    { Tag = "Marker" };

    /// <summary>
    /// An obstacle tile, as its row of the table says. One that fills its cell stands on a cell picture
    /// of its own, so the board's frame runs round it, and leaves the cell a real background tile when it breaks.
    /// </summary>
    private static Template Obstacle(TileRule rule) => new(rule.TemplateName!, obj =>
    {
        obj.Add(new SpriteRenderer { Sprite = rule.Sprite, SortingOrder = rule.SortingOrder, Size = new Vector2(0.98f, 0.98f) });
        obj.Add(new TileBackground { hitPoints = rule.HitPoints, damageSprites = rule.DamageSprites, cellBackground = rule.FillsCell ? Tile : null });
        if (!rule.FillsCell) return;
        var under = obj.CreateChild("Cell Under");
        under.Tag = "Cell Under";
        under.Add(new SpriteRenderer { Sprite = Art.CellBackground, SortingOrder = BackgroundOrder, Size = new Vector2(0.96f, 0.96f) });
    })
    { Tag = rule.GoalTag! };

    private sealed class LevelCatalog : ILevelCatalog
    {
        public Template? PieceTemplate(string color) => PieceFor(color);
        public Sprite GoalSprite(string name) => Art.ForTag(name);
    }
}
