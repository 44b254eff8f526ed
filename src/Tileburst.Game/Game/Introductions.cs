using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>The kinds of thing a level can bring in that a player needs to be told about once.</summary>
public enum IntroKind
{
    ColourGoal,
    Breakable,
    Lock,
    Concrete,
    Slime,
}

/// <summary>One introduction: what the thing is called on the panel and how it is cleared.</summary>
public sealed record Introduction(IntroKind Kind, string Name, string Line)
{
    /// <summary>The stored preference that says the player has been shown this introduction.</summary>
    public string SeenKey => "Introduced " + Kind;
}

/// <summary>
/// The introductions and where each kind first appears in a world: the earliest level whose layout
/// holds the tile or whose goals name it (for colours, the first level with a colour goal).
/// </summary>
public static class Introductions
{
    // The lines say what the game does: ice and locks wear down only when the piece on their own cell
    // is destroyed, concrete and slime when a piece beside them is; ice, concrete and slime take two
    // hits, a lock one; slime grows at the end of every move that hit none of it.
    public static readonly IReadOnlyList<Introduction> All =
    [
        new(IntroKind.ColourGoal, "Colour goal", "Match pieces of this colour to collect them"),
        new(IntroKind.Breakable, "Ice", "Match the piece on the ice to crack it; twice breaks it"),
        new(IntroKind.Lock, "Lock", "A locked piece can't move: line others up with it to break the lock"),
        new(IntroKind.Concrete, "Concrete", "Match next to it to crack it; two hits break it"),
        new(IntroKind.Slime, "Slime", "Match next to it twice to clear it. It spreads after moves that miss it"),
    ];

    public static Introduction Of(IntroKind kind) => All[(int)kind];

    /// <summary>The tile tag of an obstacle kind; goals on that tile name it.</summary>
    private static IntroKind? TileKindOf(string tag) => tag switch
    {
        "Breakable" => IntroKind.Breakable,
        "Lock" => IntroKind.Lock,
        "Concrete" => IntroKind.Concrete,
        "Slime" => IntroKind.Slime,
        _ => null,
    };

    private static IntroKind? TileKindOf(TileKind kind) => kind switch
    {
        TileKind.Breakable => IntroKind.Breakable,
        TileKind.Lock => IntroKind.Lock,
        TileKind.Concrete => IntroKind.Concrete,
        TileKind.Slime => IntroKind.Slime,
        _ => null,
    };

    /// <summary>Every kind the level holds: those its goals name in the goals' order (as the panel shows them), then the other tiles of its layout.</summary>
    public static IReadOnlyList<IntroKind> KindsOf(Level level)
    {
        var found = new List<IntroKind>();
        void Add(IntroKind? kind)
        {
            if (kind is { } k && !found.Contains(k)) found.Add(k);
        }
        foreach (var goal in level.levelGoals) Add(TileKindOf(goal.matchvalue) ?? (Art.IsPieceColor(goal.matchvalue) ? IntroKind.ColourGoal : null));
        foreach (var kind in Enum.GetValues<TileKind>().Select(TileKindOf).Where(k => k is not null).Distinct())
        {
            if (level.boardLayout.Any(t => TileKindOf(t.tileKind) == kind)) Add(kind);
        }
        return found;
    }

    /// <summary>The kinds that appear on this level and on no level before it (levels that failed to load count as empty).</summary>
    public static IReadOnlyList<IntroKind> NewOn(World world, int index)
    {
        if (index < 0 || index >= world.levels.Length || world.levels[index] is not { } level) return [];
        var earlier = new HashSet<IntroKind>();
        for (var i = 0; i < index; i++)
        {
            if (world.levels[i] is { } before) earlier.UnionWith(KindsOf(before));
        }
        return KindsOf(level).Where(k => !earlier.Contains(k)).ToList();
    }

    /// <summary>The picture of a kind on this level: for colours, the first colour goal's own picture.</summary>
    public static Sprite PictureFor(IntroKind kind, Level level)
    {
        if (kind != IntroKind.ColourGoal) return Art.ForTag(kind.ToString());
        var goal = level.levelGoals.First(g => Art.IsPieceColor(g.matchvalue));
        return goal.goalSprite ?? Art.ForTag(goal.matchvalue);
    }
}
