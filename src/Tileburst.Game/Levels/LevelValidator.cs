using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// Checks a level file against the rules the game relies on and builds the <see cref="Level"/>.
/// Reports the first problem only: one clear error per bad file.
/// </summary>
internal static class LevelValidator
{
    /// <summary>Far beyond what fits the screen; keeps a typo like 900 from allocating huge grids.</summary>
    public const int MaxBoardSize = 32;

    /// <summary>One threshold per star, and the menus show at most three.</summary>
    public const int MaxScoreGoals = 3;

    /// <summary>The highest star threshold: the score line has room for six digits, and a score can pass it.</summary>
    public const int MaxScoreGoal = 999_999;

    /// <summary>The goals that fit side by side in the top bar ("99/99" each).</summary>
    public const int MaxLevelGoals = 3;

    /// <summary>The largest count a goal may ask for: two digits each side of the slash fit its place in the bar.</summary>
    public const int MaxNumberNeeded = 99;

    /// <summary>The largest move or second limit: the counter in the top bar has room for three digits.</summary>
    public const int MaxCounterValue = 999;

    private const string Missing = "required field is missing";

    /// <summary>The tags of the obstacle tile templates, which goals may count like colours.</summary>
    private static readonly string[] ObstacleTags = ObstacleRules.Tiles.Select(r => r.GoalTag!).ToArray();

    public static Level? Validate(LevelFile file, ILevelCatalog catalog, out LevelProblem? problem)
    {
        problem = CheckSize("width", file.Width) ?? CheckSize("height", file.Height);
        if (problem is not null) return null;
        int width = file.Width!.Value, height = file.Height!.Value;

        if ((problem = ReadLayout(file.BoardLayout ?? [], width, height, out var layout)) is not null) return null;
        if ((problem = ReadDots(file.Dots, catalog, out var dots)) is not null) return null;
        if ((problem = CheckScoreGoals(file.ScoreGoals)) is not null) return null;
        if ((problem = ReadRequirements(file.EndGameRequirements, out var requirements)) is not null) return null;
        if ((problem = ReadGoals(file.LevelGoals, layout, file.Dots!, catalog, out var goals)) is not null) return null;

        return new Level
        {
            width = width,
            height = height,
            boardLayout = layout,
            dots = dots,
            scoreGoals = file.ScoreGoals!,
            endGameRequirements = requirements,
            levelGoals = goals,
        };
    }

    private static LevelProblem? CheckSize(string field, int? size) => size switch
    {
        null => new LevelProblem(field, Missing),
        < 1 or > MaxBoardSize => new LevelProblem(field, $"must be from 1 to {MaxBoardSize}, not {size}"),
        _ => null,
    };

    private static LevelProblem? ReadLayout(TileTypeFile?[] entries, int width, int height, out TileType[] layout)
    {
        layout = new TileType[entries.Length];
        var seen = new Dictionary<(int, int, TileKind), int>();
        for (var i = 0; i < entries.Length; i++)
        {
            var at = $"boardLayout[{i}]";
            if (entries[i] is not { } entry) return Fail(at, "entry is null");
            if (entry.X is not { } x) return Fail($"{at}.x", Missing);
            if (entry.Y is not { } y) return Fail($"{at}.y", Missing);
            if (entry.TileKind is not { } kind) return Fail($"{at}.tileKind", Missing);
            if (!ObstacleRules.Of(kind).InLevelFiles) return Fail($"{at}.tileKind", $"{kind} cannot be placed by a level file");
            if (x < 0 || x >= width) return Fail($"{at}.x", $"{x} lies outside the board (width {width})");
            if (y < 0 || y >= height) return Fail($"{at}.y", $"{y} lies outside the board (height {height})");
            // A second tile of one kind on a cell would never be hit: it would stand for good, drawn
            // over the cell, and a goal counting its kind could not be met.
            if (seen.TryGetValue((x, y, kind), out var first))
                return Fail(at, $"cell ({x}, {y}) already has a {kind} entry (boardLayout[{first}])");
            seen[(x, y, kind)] = i;
            layout[i] = new TileType { x = x, y = y, tileKind = kind };
        }

        var closed = ClosedCells(layout).Count;
        if (closed == width * height)
            return Fail("boardLayout", $"leaves no cell for pieces: every cell is {Listed(ObstacleRules.All.Where(r => r.FillsCell).Select(r => r.SchemaName), "or")}");

        return CheckSomeMoveFits(layout, width, height);
    }

    /// <summary>
    /// Refuses a board on which no swap could ever make a run: nothing breaks or grows before the first
    /// move, so a board that starts without room for one keeps none.
    /// </summary>
    private static LevelProblem? CheckSomeMoveFits(TileType[] layout, int width, int height)
    {
        const string why = "a move needs two neighbouring pieces without a lock and a line of three pieces through one of them but not the other";
        if (!MoveShape.AnySwapCanMakeRun(width, height, (_, _) => true, (_, _) => false))
            return Fail("width", $"a {width} x {height} board leaves no room for any move: {why}");

        var closed = ClosedCells(layout);
        var locked = layout.Where(t => ObstacleRules.Of(t.tileKind).BlocksSwap).Select(t => (t.x, t.y)).ToHashSet();
        if (!MoveShape.AnySwapCanMakeRun(width, height, (c, r) => !closed.Contains((c, r)), (c, r) => locked.Contains((c, r))))
            return Fail("boardLayout", $"leaves no room for any move, so the level could never be played: {why}");
        return null;
    }

    /// <summary>The cells that can never hold a piece at the start: a hole or a tile that fills its cell.</summary>
    private static HashSet<(int, int)> ClosedCells(TileType[] layout) =>
        layout.Where(t => ObstacleRules.Of(t.tileKind).FillsCell).Select(t => (t.x, t.y)).ToHashSet();

    /// <summary>"a, b or c".</summary>
    private static string Listed(IEnumerable<string> names, string last)
    {
        var all = names.Select(n => n.ToLowerInvariant()).ToArray();
        return all.Length < 2 ? string.Join("", all) : $"{string.Join(", ", all[..^1])} {last} {all[^1]}";
    }

    private static LevelProblem? ReadDots(string?[]? colors, ILevelCatalog catalog, out Template[] templates)
    {
        templates = [];
        if (colors is null) return Fail("dots", Missing);
        if (colors.Length == 0) return Fail("dots", "needs at least one piece colour");

        templates = new Template[colors.Length];
        for (var i = 0; i < colors.Length; i++)
        {
            var at = $"dots[{i}]";
            if (string.IsNullOrEmpty(colors[i])) return Fail(at, "colour name is empty");
            var color = colors[i]!;
            if (Array.IndexOf(colors, color) < i) return Fail(at, $"{LevelText.Quote(color)} is listed twice");
            if (catalog.PieceTemplate(color) is not { } template)
                return Fail(at, $"{LevelText.Quote(color)} is not a piece colour of the game");
            templates[i] = template;
        }
        return null;
    }

    private static LevelProblem? CheckScoreGoals(int[]? goals)
    {
        if (goals is null) return new LevelProblem("scoreGoals", Missing);
        if (goals.Length == 0) return new LevelProblem("scoreGoals", "needs at least one score goal");
        if (goals.Length > MaxScoreGoals)
            return new LevelProblem("scoreGoals", $"lists {goals.Length} score goals; a level has at most {MaxScoreGoals} stars");
        for (var i = 0; i < goals.Length; i++)
        {
            if (goals[i] < 1) return new LevelProblem($"scoreGoals[{i}]", $"must be at least 1, not {goals[i]}");
            // A threshold no score can pass would leave its star for ever out of reach.
            if (goals[i] > MaxScoreGoal) return new LevelProblem($"scoreGoals[{i}]", $"must be at most {MaxScoreGoal}, not {goals[i]}");
            if (i > 0 && goals[i] <= goals[i - 1])
                return new LevelProblem($"scoreGoals[{i}]", $"{goals[i]} is not above the goal before it ({goals[i - 1]}); list them in ascending order");
        }
        return null;
    }

    private static LevelProblem? ReadRequirements(EndGameRequirementsFile? file, out EndGameRequirements requirements)
    {
        const string at = "endGameRequirements";
        requirements = new EndGameRequirements();
        if (file is null) return Fail(at, Missing);
        if (file.GameType is not { } gameType) return Fail($"{at}.gameType", Missing);
        if (file.CounterValue is not { } counter) return Fail($"{at}.counterValue", Missing);
        if (counter < 1) return Fail($"{at}.counterValue", $"must be at least 1, not {counter}");
        if (counter > MaxCounterValue)
            return Fail($"{at}.counterValue", $"must be at most {MaxCounterValue} {(gameType == GameType.Time ? "seconds" : "moves")} (the counter shows three digits), not {counter}");
        requirements = new EndGameRequirements { gameType = gameType, counterValue = counter };
        return null;
    }

    private static LevelProblem? ReadGoals(BlankGoalFile?[]? entries, TileType[] layout, string?[] colors,
        ILevelCatalog catalog, out BlankGoal[] goals)
    {
        goals = [];
        if (entries is null) return Fail("levelGoals", Missing);
        // A level without goals would be won by its first match.
        if (entries.Length == 0) return Fail("levelGoals", "needs at least one goal");
        if (entries.Length > MaxLevelGoals)
            return Fail("levelGoals", $"lists {entries.Length} goals; at most {MaxLevelGoals} fit side by side on the screen");

        goals = new BlankGoal[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            var at = $"levelGoals[{i}]";
            if (entries[i] is not { } entry) return Fail(at, "entry is null");
            if (entry.NumberNeeded is not { } needed) return Fail($"{at}.numberNeeded", Missing);
            if (needed < 1) return Fail($"{at}.numberNeeded", $"must be at least 1, not {needed}");
            if (needed > MaxNumberNeeded)
                return Fail($"{at}.numberNeeded", $"must be at most {MaxNumberNeeded} (the goal shows as \"{MaxNumberNeeded}/{MaxNumberNeeded}\"), not {needed}");
            if (entry.Matchvalue is not { } tag) return Fail($"{at}.matchvalue", Missing);
            if (tag.Length == 0) return Fail($"{at}.matchvalue", "must name a colour or an obstacle tile");
            if (entry.GoalSprite is { Length: 0 }) return Fail($"{at}.goalSprite", "must not be empty (leave it out to use the matchvalue's picture)");
            if (CheckGoalTag(at, tag, needed, layout, colors) is { } wrong) return wrong;
            goals[i] = new BlankGoal
            {
                numberNeeded = needed,
                matchvalue = tag,
                goalSprite = catalog.GoalSprite(entry.GoalSprite ?? tag),
            };
        }
        return null;
    }

    /// <summary>A goal must count something this level can produce, or the level cannot be won.</summary>
    private static LevelProblem? CheckGoalTag(string at, string tag, int needed, TileType[] layout, string?[] colors)
    {
        if (colors.Contains(tag, StringComparer.Ordinal)) return null;
        if (ObstacleRules.ByGoalTag(tag) is not { } rule)
            return new LevelProblem($"{at}.matchvalue",
                $"{LevelText.Quote(tag)} is neither a colour of this level ({string.Join(", ", colors)}) nor an obstacle tile ({string.Join(", ", ObstacleTags)})");

        // Tiles over a piece wear down only when the piece of their own cell goes, which a blank cell
        // never has; and a second tile of one kind on a cell is never hit, so cells are counted.
        var blanks = layout.Where(t => t.tileKind == TileKind.Blank).Select(t => (t.x, t.y)).ToHashSet();
        var needsPiece = rule.Damage == TileDamage.OwnPiece;
        var tiles = layout.Where(t => t.tileKind == rule.Kind && !(needsPiece && blanks.Contains((t.x, t.y))))
            .Select(t => (t.x, t.y)).Distinct().Count();
        if (tiles == 0)
            return new LevelProblem($"{at}.matchvalue", $"counts {tag} tiles, but boardLayout has none");
        // A kind that spreads grows during play, so its goal may ask for more than the level starts with.
        if (!rule.Spreads && needed > tiles)
            return new LevelProblem($"{at}.numberNeeded", $"needs {needed} {tag} tiles, but boardLayout has {tiles}");
        return null;
    }

    private static LevelProblem Fail(string field, string reason) => new(field, reason);
}
