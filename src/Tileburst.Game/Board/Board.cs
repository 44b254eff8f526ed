using System.Globalization;
using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// The board: its grids of pieces and obstacle tiles, the level it plays, the initial fill, the
/// destroy / collapse / refill cascade, bombs on tiles, slime growth and the dead-lock shuffle.
/// Cell (column, row) lies at world (column, row, 0) wherever the board's own object stands.
/// </summary>
public sealed partial class Board : Component
{
    public const string BoardTag = "Board";

    public World? world;
    public int level;
    private GameState state = GameState.move;
    public int width;
    public int height;
    public int offSet;
    public Template? tilePrefab;

    /// <summary>The template of each obstacle tile kind; a kind without one places no tiles.</summary>
    public Dictionary<TileKind, Template> obstaclePrefabs = new();

    public Template? lockTilePrefab { get => PrefabOf(TileKind.Lock); set => SetPrefab(TileKind.Lock, value); }
    public Template? breakableTilesPrefab { get => PrefabOf(TileKind.Breakable); set => SetPrefab(TileKind.Breakable, value); }
    public Template? concreteTilePrefab { get => PrefabOf(TileKind.Concrete); set => SetPrefab(TileKind.Concrete, value); }
    public Template? slimePiecePrefab { get => PrefabOf(TileKind.Slime); set => SetPrefab(TileKind.Slime, value); }
    public Template[] dots = [];
    public Template? destroyEffect;
    public TileType[] boardLayout = [];
    internal bool[,] blankSpaces = new bool[0, 0];
    public TileBackground?[,] breakableTiles = new TileBackground?[0, 0];
    public TileBackground?[,] lockTiles = new TileBackground?[0, 0];
    public TileBackground?[,] concreteTiles = new TileBackground?[0, 0];
    internal TileBackground?[,] slimeTiles = new TileBackground?[0, 0];
    public SceneObject?[,] allDots = new SceneObject?[0, 0];
    public MatchType matchType = new();
    private SoundManager? soundManager;
    private FindMatches findMatches = null!;
    private GoalManager? goalManager;
    public int basePieceValue = 20;
    private int streakValue = 1;
    private ScoreManager scoreManager = null!;
    public Dot? currentDot;
    public float refillDelay = 0.5f;
    public int[] scoreGoals = [];
    private bool makeSlime = true;

    /// <summary>Testing shortcuts: the secondary button over a piece at rest makes it an adjacent bomb.</summary>
    public bool devShortcuts;

    /// <summary>
    /// The most passes one cascade makes. With one or two colours collapses and refills line runs up
    /// almost every time; past this the cascade settles and the runs left wait for the next match.
    /// </summary>
    public const int MaxPassesPerCascade = 20;

    /// <summary>The cascade multiplier: 1 in the player's own pass, one more for each further pass.</summary>
    internal int StreakValue => streakValue;

    internal bool MakeSlimeFlag => makeSlime;

    // While the pause panel holds the board, whatever a routine in flight sets (the start of play,
    // the end of a cascade or of an undone swap, a win) is kept here and given back on resume.
    private bool pauseHeld;
    private GameState stateDue;

    // Work that must land before the player gets the board: a cascade from its first destroy step to
    // its settling, and runs of the shuffle (each deal may start another).
    private bool cascading;
    private int shufflesInFlight;
    private bool handBackAfterShuffle;

    /// <summary>
    /// The board's state. Reads see <see cref="GameState.pause"/> while the pause panel holds the board;
    /// writes made meanwhile take effect when it lets go.
    /// </summary>
    public GameState currentState
    {
        get => state;
        set
        {
            if (pauseHeld) stateDue = value;
            else state = value;
        }
    }

    /// <summary>The state the board is in, or will be in once the pause panel lets go.</summary>
    internal GameState StateDue => pauseHeld ? stateDue : state;

    // The piece whose swap waits for its half-second check; set by the piece. A destroyed piece's
    // check never comes, so only a present one counts.
    internal Dot? swapInFlight;

    /// <summary>Whether a swap is waiting for its check (also after a win or loss overwrote its "wait").</summary>
    internal bool SwapInFlight => swapInFlight.IsPresent();

    /// <summary>
    /// True when the player has the board and nothing is pending: the state is move, no cascade, swap
    /// or shuffle is under way, no match search is waiting for its frame, and every piece rests on its cell.
    /// </summary>
    internal bool IsSettled
    {
        get
        {
            if (state != GameState.move || cascading || shufflesInFlight > 0 || SwapInFlight || findMatches?.HasPendingSearch == true) return false;
            return AllPiecesAtRest();
        }
    }

    /// <summary>
    /// True when no work is under way, whatever the state: no cascade, swap or shuffle, no match search
    /// waiting for its frame, and every piece rests on its cell. The end of a game waits for this.
    /// </summary>
    internal bool NothingPending =>
        !cascading && shufflesInFlight == 0 && !SwapInFlight && findMatches?.HasPendingSearch != true && AllPiecesAtRest();

    /// <summary>The pause panel opens: the board shows pause and remembers what it was in.</summary>
    internal void HoldPause()
    {
        if (pauseHeld) return;
        stateDue = state;
        state = GameState.pause;
        pauseHeld = true;
    }

    /// <summary>The pause panel closes: the board takes the state that was due.</summary>
    internal void ReleasePause()
    {
        if (!pauseHeld) return;
        pauseHeld = false;
        state = stateDue;
    }

    /// <summary>Gives the player the board, unless play has not started or the pause panel is meant to keep it.</summary>
    private void HandBack()
    {
        if (StateDue != GameState.pause) currentState = GameState.move;
    }

    /// <summary>Raised when a settled board has been found dead-locked and a shuffle starts.</summary>
    internal event Action? ShuffleStarted;

    /// <summary>
    /// Raised once a cascade has settled: the board is handed back then, or kept paused, or handed back
    /// by the last deal of the shuffle that the settling started.
    /// </summary>
    internal event Action? CascadeSettled;

    /// <summary>Raised at every destroy step (each pass of a cascade).</summary>
    internal event Action? PassStarted;

    /// <summary>Raised whenever a piece becomes a bomb.</summary>
    internal event Action? BombMade;

    internal void NotifyBombMade() => BombMade?.Invoke();

    public override void Awake()
    {
        if (Preferences.HasKey(TileburstGame.CurrentLevelKey))
        {
            level = Preferences.GetInt(TileburstGame.CurrentLevelKey);
        }
        if (world is not null && level >= 0 && level < world.levels.Length && world.levels[level] is { } data)
        {
            width = data.width;
            height = data.height;
            dots = data.dots;
            scoreGoals = data.scoreGoals;
            boardLayout = data.boardLayout;
        }
    }

    public override void Start()
    {
        goalManager = FindSingle<GoalManager>();
        soundManager = FindSingle<SoundManager>();
        scoreManager = FindSingle<ScoreManager>()!;
        MakeTileGrids();
        findMatches = FindSingle<FindMatches>()!;
        blankSpaces = new bool[width, height];
        allDots = new SceneObject?[width, height];
        SetUp();
        currentState = GameState.pause;
    }

    /// <summary>Whether a cell may hold a piece: not blank, and no tile that fills its cell stands there.</summary>
    internal bool IsEligible(int column, int row) => !blankSpaces[column, row] && !AnyTileAt(filling, column, row);

    /// <summary>Whether a tile that blocks swaps stands on the cell.</summary>
    internal bool BlocksSwap(int column, int row) => AnyTileAt(blocking, column, row);

    internal bool IsBlank(int column, int row) => blankSpaces[column, row];

    /// <summary>What keeps a cell from holding a piece: a hole, or the first tile (in the table's order) that fills it; null for an eligible cell.</summary>
    internal TileKind? FillingAt(int column, int row)
    {
        if (blankSpaces[column, row]) return TileKind.Blank;
        foreach (var rule in ObstacleRules.Tiles)
        {
            if (rule.FillsCell && TilesOf(rule.Kind)[column, row].IsPresent()) return rule.Kind;
        }
        return null;
    }

    internal TileBackground? SlimeTileAt(int column, int row) => slimeTiles[column, row];

    public void SetUp()
    {
        GenerateBlankSpaces();
        GenerateObstacleTiles();
        for (var column = 0; column < width; column++)
        {
            for (var row = 0; row < height; row++)
            {
                if (!IsEligible(column, row)) continue;
                if (tilePrefab is not null)
                {
                    var tile = Instantiate(tilePrefab, new Vector3(column, row, 0));
                    tile.SetParent(Owner);
                    tile.Name = CellName(column, row);
                }
                PlaceFirstPiece(column, row);
            }
        }
        DealUntilLive();
    }

    /// <summary>A new piece of the first fill: drawn to complete no run, dropped from above, named after its cell.</summary>
    private void PlaceFirstPiece(int column, int row)
    {
        var dotToUse = DrawPieceFor(column, row);
        var piece = Instantiate(dots[dotToUse], new Vector3(column, row + offSet, 0));
        var dot = piece.GetComponent<Dot>()!;
        dot.row = row;
        dot.column = column;
        piece.SetParent(Owner);
        piece.Name = CellName(column, row);
        allDots[column, row] = piece;
    }

    /// <summary>"( c, r )", the name of a cell's background tile and of its first piece.</summary>
    public static string CellName(int column, int row) =>
        string.Create(CultureInfo.InvariantCulture, $"( {column}, {row} )");

    /// <summary>A random template that completes no run to the left or below, after at most 100 redraws.</summary>
    private int DrawPieceFor(int column, int row) => DrawAvoidingRun(column, row, dots.Length, dots, static (d, i) => d[i].Tag);

    /// <summary>
    /// Draws an index in [0, count) and draws again while the candidate's colour would complete a run
    /// at the cell, at most 100 times; after the 100th redraw the last draw is used anyway.
    /// </summary>
    internal int DrawAvoidingRun<T>(int column, int row, int count, T candidates, Func<T, int, string> tagOf)
    {
        var drawn = Random.Range(0, count);
        var redraws = 0;
        while (MatchesAt(column, row, tagOf(candidates, drawn)) && redraws < 100)
        {
            drawn = Random.Range(0, count);
            redraws++;
        }
        return drawn;
    }

    public void GenerateBlankSpaces()
    {
        foreach (var entry in boardLayout)
        {
            if (entry.tileKind == TileKind.Blank) blankSpaces[entry.x, entry.y] = true;
        }
    }

    public bool MatchesAt(int column, int row, SceneObject piece) => MatchesAt(column, row, piece.Tag);

    public bool MatchesAt(int column, int row, Template piece) => MatchesAt(column, row, piece.Tag);

    private bool MatchesAt(int column, int row, string tag)
    {
        if (column >= 2)
        {
            var a = allDots[column - 1, row];
            var b = allDots[column - 2, row];
            if (a.IsPresent() && b.IsPresent() && a.Tag == tag && b.Tag == tag) return true;
        }
        if (row >= 2)
        {
            var a = allDots[column, row - 1];
            var b = allDots[column, row - 2];
            if (a.IsPresent() && b.IsPresent() && a.Tag == tag && b.Tag == tag) return true;
        }
        return false;
    }
}
