using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>What wears an obstacle tile down.</summary>
public enum TileDamage
{
    /// <summary>Nothing: the kind places no tile.</summary>
    None,

    /// <summary>The piece on the tile's own cell being destroyed (a tile over a piece).</summary>
    OwnPiece,

    /// <summary>A piece on one of the four neighbouring cells being destroyed (a tile that fills its cell).</summary>
    Neighbours,
}

/// <summary>
/// One kind of cell content and every rule the game keeps about it. The board, the swipe, the level
/// check, the bots, the templates and the painters read these rows; none of them says it again.
/// </summary>
public sealed record TileRule
{
    public required TileKind Kind { get; init; }

    /// <summary>The kind as a level designer reads it.</summary>
    public required string DisplayName { get; init; }

    /// <summary>The kind's name on a short label (the editor's tool buttons); the display name unless given.</summary>
    public string ShortName
    {
        get => shortName ?? DisplayName;
        init => shortName = value;
    }

    private readonly string? shortName;

    /// <summary>The kind's name in a level file's <c>tileKind</c> field (the file may also give its number).</summary>
    public string SchemaName => Kind.ToString();

    /// <summary>Whether a level file may put the kind on a cell.</summary>
    public bool InLevelFiles { get; init; } = true;

    /// <summary>No piece stands on the cell while it is there; the cell is never refilled.</summary>
    public bool FillsCell { get; init; }

    /// <summary>No swap may start or end on the cell while it is there.</summary>
    public bool BlocksSwap { get; init; }

    public TileDamage Damage { get; init; }

    /// <summary>A row or column bomb going off on its line hits it too.</summary>
    public bool HitByLineBombs { get; init; }

    /// <summary>Grows over a neighbour after a move that hit none of it; a goal may so ask for more than the level starts with.</summary>
    public bool Spreads { get; init; }

    /// <summary>Hits the tile takes before it goes.</summary>
    public int HitPoints { get; init; }

    /// <summary>The tile's template name; null when the kind places no tile object.</summary>
    public string? TemplateName { get; init; }

    /// <summary>Where the tile draws: over the piece, or as the cell's block.</summary>
    public int SortingOrder { get; init; }

    public Sprite? Sprite { get; init; }

    /// <summary>The pictures after one hit, two hits...; empty: the picture stays and only fades.</summary>
    public Sprite[] DamageSprites { get; init; } = [];

    /// <summary>The picture of a goal that counts the kind.</summary>
    public Sprite? GoalSprite { get; init; }

    /// <summary>What the bot adds to a run's worth for each such tile the run would hit.</summary>
    public int BotWorth { get; init; }

    /// <summary>The kind's letter in the bots' board pictures; only kinds that fill their cell show one.</summary>
    public char Letter { get; init; }

    /// <summary>Whether the kind places an obstacle tile object (with hit points) on its cell.</summary>
    public bool IsTile => TemplateName is not null;

    /// <summary>The tag of the tile's object, which goals count like a colour; null when the kind places no tile.</summary>
    public string? GoalTag => IsTile ? Kind.ToString() : null;
}

/// <summary>The table of tile kinds: one row per <see cref="TileKind"/>.</summary>
public static class ObstacleRules
{
    /// <summary>
    /// Every kind, in the order of <see cref="TileKind"/>; the tiles among them in the order the board
    /// places, damages and counts them.
    /// </summary>
    public static readonly IReadOnlyList<TileRule> All =
    [
        new()
        {
            Kind = TileKind.Breakable, DisplayName = "Breakable tile", ShortName = "Ice", Damage = TileDamage.OwnPiece, HitPoints = 2,
            TemplateName = "Breakable Tile", SortingOrder = PieceTemplates.OverlayOrder,
            Sprite = Art.Breakable, DamageSprites = [Art.BreakableCracked, Art.BreakableShattered], GoalSprite = Art.Breakable, BotWorth = 6,
        },
        new() { Kind = TileKind.Blank, DisplayName = "Hole", FillsCell = true, Letter = '#' },
        new()
        {
            Kind = TileKind.Lock, DisplayName = "Lock", BlocksSwap = true, Damage = TileDamage.OwnPiece, HitPoints = 1,
            TemplateName = "Lock Tile", SortingOrder = PieceTemplates.OverlayOrder + 1,
            Sprite = Art.Lock, GoalSprite = Art.LockGoal, BotWorth = 6,
        },
        new()
        {
            Kind = TileKind.Concrete, DisplayName = "Concrete block", ShortName = "Concrete", FillsCell = true, Damage = TileDamage.Neighbours,
            HitByLineBombs = true, HitPoints = 2, TemplateName = "Concrete Tile", SortingOrder = PieceTemplates.BlockOrder,
            Sprite = Art.Concrete, DamageSprites = [Art.ConcreteCracked], GoalSprite = Art.Concrete, BotWorth = 5, Letter = 'C',
        },
        new()
        {
            Kind = TileKind.Slime, DisplayName = "Slime", FillsCell = true, Damage = TileDamage.Neighbours, Spreads = true,
            HitPoints = 2, TemplateName = "Slime Tile", SortingOrder = PieceTemplates.BlockOrder,
            Sprite = Art.Slime, GoalSprite = Art.Slime, BotWorth = 8, Letter = 'S',
        },
        new() { Kind = TileKind.Normal, DisplayName = "Ordinary cell" },
    ];

    private static readonly TileRule?[] byKind = Index();

    /// <summary>The kinds that place an obstacle tile, in the board's order.</summary>
    public static readonly IReadOnlyList<TileRule> Tiles = All.Where(r => r.IsTile).ToArray();

    /// <summary>The row of a kind; a kind without a row is a fault of the table.</summary>
    public static TileRule Of(TileKind kind) =>
        (uint)kind < (uint)byKind.Length && byKind[(int)kind] is { } rule
            ? rule
            : throw new ArgumentOutOfRangeException(nameof(kind), kind, "the tile kind has no row in the table of tile kinds");

    /// <summary>The row of the tile kind whose goal tag this is, or null (a colour, or nothing the game knows).</summary>
    public static TileRule? ByGoalTag(string tag)
    {
        foreach (var rule in Tiles)
        {
            if (rule.GoalTag == tag) return rule;
        }
        return null;
    }

    private static TileRule?[] Index()
    {
        var rows = new TileRule?[All.Max(r => (int)r.Kind) + 1];
        foreach (var rule in All)
        {
            if (rows[(int)rule.Kind] is not null) throw new InvalidOperationException($"the table of tile kinds lists {rule.Kind} twice");
            rows[(int)rule.Kind] = rule;
        }
        return rows;
    }
}
