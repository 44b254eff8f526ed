namespace Tileburst.Game.Editor;

/// <summary>One special cell as the file lists it.</summary>
public readonly record struct LayoutEntry(int X, int Y, TileKind Kind);

/// <summary>One collection goal as the file lists it; <see cref="Sprite"/> is the optional goalSprite.</summary>
public sealed record GoalEntry(int NumberNeeded, string Matchvalue, string? Sprite = null);

/// <summary>
/// A level as the editor holds it: the fields of a level file, in the file's own order, so that a
/// level read and written back unchanged gives the same bytes. A value, copied whole for undo.
/// </summary>
public sealed record EditorLevel
{
    public const string DefaultSchema = "../level.schema.json";

    /// <summary>The loader's bounds on the board's sides.</summary>
    public const int MinSize = 1;
    public const int MaxSize = LevelValidator.MaxBoardSize;

    public string? Schema { get; init; } = DefaultSchema;
    public int Width { get; init; } = 8;
    public int Height { get; init; } = 9;
    public IReadOnlyList<LayoutEntry> Layout { get; init; } = [];
    public IReadOnlyList<string> Dots { get; init; } = ["Red", "Blue", "Green", "Yellow"];
    public IReadOnlyList<int> ScoreGoals { get; init; } = [1000, 2000, 3000];
    public GameType GameType { get; init; } = GameType.Moves;
    public int CounterValue { get; init; } = 20;
    public IReadOnlyList<GoalEntry> Goals { get; init; } = [new GoalEntry(20, "Red")];

    /// <summary>The layout entries of one cell, in file order.</summary>
    public IEnumerable<TileKind> KindsAt(int x, int y) => Layout.Where(e => e.X == x && e.Y == y).Select(e => e.Kind);

    /// <summary>
    /// The cell holding exactly this kind (null erases it). A new entry goes where a hand-written file
    /// would have it: after the entries of the cells before it, row by row.
    /// </summary>
    public EditorLevel WithCell(int x, int y, TileKind? kind)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return this;
        var current = KindsAt(x, y).ToList();
        if (kind is { } k ? current.Count == 1 && current[0] == k : current.Count == 0) return this;
        var kept = Layout.Where(e => e.X != x || e.Y != y).ToList();
        if (kind is { } add)
        {
            var at = kept.FindLastIndex(e => (e.Y, e.X).CompareTo((y, x)) < 0) + 1;
            kept.Insert(at, new LayoutEntry(x, y, add));
        }
        return this with { Layout = kept };
    }

    /// <summary>A new size; what lies outside it goes, everything inside stays.</summary>
    public EditorLevel Resized(int width, int height)
    {
        width = Math.Clamp(width, MinSize, MaxSize);
        height = Math.Clamp(height, MinSize, MaxSize);
        return this with { Width = width, Height = height, Layout = Layout.Where(e => e.X < width && e.Y < height).ToList() };
    }

    /// <summary>The level as the loader reads it from a file.</summary>
    internal LevelFile ToFile() => new()
    {
        Schema = Schema,
        Width = Width,
        Height = Height,
        BoardLayout = Layout.Select(e => new TileTypeFile { X = e.X, Y = e.Y, TileKind = e.Kind }).ToArray(),
        Dots = Dots.ToArray(),
        ScoreGoals = ScoreGoals.ToArray(),
        EndGameRequirements = new EndGameRequirementsFile { GameType = GameType, CounterValue = CounterValue },
        LevelGoals = Goals.Select(g => new BlankGoalFile { NumberNeeded = g.NumberNeeded, Matchvalue = g.Matchvalue, GoalSprite = g.Sprite }).ToArray(),
    };

    /// <summary>
    /// What the editor can hold of a file that parsed: a missing field takes the new level's value,
    /// and the validator then speaks for what is wrong.
    /// </summary>
    internal static EditorLevel FromFile(LevelFile file)
    {
        var fresh = new EditorLevel();
        return new EditorLevel
        {
            Schema = file.Schema,
            Width = file.Width ?? fresh.Width,
            Height = file.Height ?? fresh.Height,
            Layout = (file.BoardLayout ?? []).Where(e => e is { X: not null, Y: not null, TileKind: not null })
                .Select(e => new LayoutEntry(e!.X!.Value, e.Y!.Value, e.TileKind!.Value)).ToList(),
            Dots = file.Dots?.Select(d => d ?? "").ToList() ?? fresh.Dots,
            ScoreGoals = file.ScoreGoals ?? fresh.ScoreGoals,
            GameType = file.EndGameRequirements?.GameType ?? fresh.GameType,
            CounterValue = file.EndGameRequirements?.CounterValue ?? fresh.CounterValue,
            Goals = file.LevelGoals?.Where(g => g is not null)
                .Select(g => new GoalEntry(g!.NumberNeeded ?? 1, g.Matchvalue ?? "", g.GoalSprite)).ToList() ?? fresh.Goals,
        };
    }
}
