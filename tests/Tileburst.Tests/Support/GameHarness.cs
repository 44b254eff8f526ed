using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Tests.Support;

/// <summary>
/// The real game scene in a headless host, on levels made in code, with steps that read like play:
/// paint the board, swipe a piece, let the cascade settle.
/// </summary>
internal sealed class GameHarness : IDisposable
{
    public static readonly IReadOnlyDictionary<char, string> Colors = new Dictionary<char, string>
    {
        ['R'] = "Red",
        ['B'] = "Blue",
        ['G'] = "Green",
        ['Y'] = "Yellow",
        ['P'] = "Purple",
        ['O'] = "Orange",
    };

    private GameHarness(HeadlessHost host, World world)
    {
        Host = host;
        World = world;
    }

    public HeadlessHost Host { get; }

    public World World { get; }

    public GameEngine Engine => Host.Engine;
    public Board Board => Engine.FindSingle<Board>()!;
    public FindMatches Finder => Engine.FindSingle<FindMatches>()!;
    public ScoreManager Score => Engine.FindSingle<ScoreManager>()!;

    /// <summary>Loads the game scene on the first of the given levels (or the one "Current Level" names).</summary>
    public static GameHarness Start(int seed = 1, int? currentLevel = 0, Action<GameEngine>? beforeLoad = null, params Level[] levels) =>
        Start(seed, currentLevel, beforeLoad, referenceFrames: false, levels);

    /// <summary>As above; with reference frames the engine runs every frame without its shortcuts.</summary>
    public static GameHarness Start(int seed, int? currentLevel, Action<GameEngine>? beforeLoad, bool referenceFrames, params Level[] levels)
    {
        var host = new HeadlessHost(seed, referenceFrames: referenceFrames);
        var world = new World { levels = levels };
        TileburstGame.Install(host.Engine, GameContent.FromWorld(world));
        if (currentLevel is { } index) host.Engine.Preferences.SetInt(TileburstGame.CurrentLevelKey, index);
        beforeLoad?.Invoke(host.Engine);
        host.Engine.LoadScene(TileburstGame.GameSceneName);
        return new GameHarness(host, world);
    }

    /// <summary>Loads a level made in code, starts play and colours the board so that nothing matches.</summary>
    public static GameHarness Quiet(Level level, int seed = 1)
    {
        var game = Start(seed, levels: level);
        game.StartPlay();
        game.PaintQuiet();
        return game;
    }

    public static Level MakeLevel(int width, int height, string colors = "RBGY", TileType[]? layout = null,
        GameType gameType = GameType.Moves, int counter = 99, int[]? scoreGoals = null, BlankGoal[]? goals = null) => new()
        {
            width = width,
            height = height,
            dots = colors.Select(c => PieceTemplates.PieceFor(Colors[c])!).ToArray(),
            boardLayout = layout ?? [],
            scoreGoals = scoreGoals ?? [100_000, 200_000, 300_000],
            endGameRequirements = new EndGameRequirements { gameType = gameType, counterValue = counter },
            levelGoals = goals ?? [new BlankGoal { numberNeeded = 100_000, matchvalue = "Nothing" }],
        };

    public static TileType Cell(int x, int y, TileKind kind) => new() { x = x, y = y, tileKind = kind };

    /// <summary>Presses the level-information panel's Play and runs until the board accepts moves.</summary>
    public void StartPlay()
    {
        Host.Frames(2);
        Host.Click(Find("Play Button"));
        Assert.True(Host.RunUntil(() => Board.currentState == GameState.move, 600), "play did not start");
        Settle();
    }

    /// <summary>Starts a match search and runs the frame in which it scans the board.</summary>
    public void Search()
    {
        Finder.FindAllMatches();
        Host.Frame();
    }

    public SceneObject Find(string name) => Engine.FindObject(name) ?? throw new InvalidOperationException($"No object named {name}.");

    public Dot Piece(int column, int row) => Board.allDots[column, row]!.GetComponent<Dot>()!;

    /// <summary>
    /// Recolours the board from a picture: one string per row, top row first, one letter per column
    /// (R B G Y P O); '.' leaves a cell as it is, '#' is a cell without a piece.
    /// </summary>
    public void Paint(params string[] rows)
    {
        var board = Board;
        for (var k = 0; k < rows.Length; k++)
        {
            var row = rows.Length - 1 - k;
            for (var column = 0; column < rows[k].Length; column++)
            {
                var letter = rows[k][column];
                if (letter is '.' or '#' or ' ') continue;
                var piece = board.allDots[column, row] ?? throw new InvalidOperationException($"No piece at ({column}, {row}).");
                piece.Tag = Colors[letter];
            }
        }
    }

    /// <summary>A colouring of the whole board with no run of three and no swap that makes one.</summary>
    public void PaintQuiet()
    {
        // Colour (column + 2 row) mod 4: rows cycle through all four colours, columns alternate two,
        // and no single swap can line three alike up.
        var board = Board;
        string[] palette = ["Red", "Blue", "Green", "Yellow"];
        for (var c = 0; c < board.width; c++)
        {
            for (var r = 0; r < board.height; r++)
            {
                var piece = board.allDots[c, r];
                if (piece is null) continue;
                piece.Tag = palette[(c + 2 * r) % 4];
            }
        }
    }

    /// <summary>Swipes the piece of a cell toward a neighbour: press on it, release 1.2 units away.</summary>
    public void Swipe(int column, int row, int dx, int dy)
    {
        var from = new Vector2(column, row);
        Host.Press(from);
        Host.Release(from + new Vector2(dx, dy) * 1.2f);
    }

    /// <summary>
    /// Runs until the board is back in "move", or the game's end panel has opened (the board then stays
    /// won or lost), and every piece rests on its cell.
    /// </summary>
    public void Settle(int maxFrames = 20_000)
    {
        Assert.True(Host.RunUntil(() => (Board.currentState == GameState.move || Engine.FindSingle<EndGameManager>()?.Ended == true) && AllAtRest(), maxFrames),
            "the board did not settle");
    }

    public bool AllAtRest()
    {
        var board = Board;
        foreach (var obj in board.allDots)
        {
            if (!obj.IsPresent()) continue;
            var dot = obj.GetComponent<Dot>()!;
            if (obj.Position.X != dot.column || obj.Position.Y != dot.row) return false;
        }
        return true;
    }

    /// <summary>The colour letters of the board, top row first; '#' where no piece is.</summary>
    public string[] Picture()
    {
        var board = Board;
        var rows = new string[board.height];
        for (var r = 0; r < board.height; r++)
        {
            var chars = new char[board.width];
            for (var c = 0; c < board.width; c++)
            {
                var piece = board.allDots[c, r];
                chars[c] = piece.IsPresent() ? Colors.First(kv => kv.Value == piece.Tag).Key : '#';
            }
            rows[board.height - 1 - r] = new string(chars);
        }
        return rows;
    }

    public void Dispose() => Host.Dispose();
}
