using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Desktop.Bot;

/// <summary>
/// Plays a level through the real pointer path, as a player would: presses a piece and releases it
/// a cell and a half away, so the piece's own swipe handling decides. It prefers swaps that line up
/// the longest run, lets every cascade settle and checks the board after each. A game that makes no
/// progress (no swipe it can make scores, counts or collects anything, or the board never settles) is
/// ended as stuck, so that a run always ends.
/// </summary>
public sealed class GameBot
{
    private readonly HeadlessHost host;
    private readonly Random choice;
    private readonly int levelIndex;
    private readonly int seed;
    private readonly List<string> violationLog = new();
    private BoardWatch? watch;
    private BotGame? startOfGame;

    /// <summary>Simulated seconds without any change of counter, score or goals after which a game is stuck.</summary>
    public const double StuckSeconds = 120;

    /// <summary>Simulated seconds a board may take to settle before the game counts as stuck.</summary>
    public const double SettleSeconds = 120;

    public GameBot(HeadlessHost host, int levelIndex, int seed)
    {
        this.host = host;
        this.levelIndex = levelIndex;
        this.seed = seed;
        choice = new Random(seed);
    }

    public int Moves { get; private set; }

    public int Passes { get; private set; }

    public int BombsMade { get; private set; }

    public int Shuffles { get; private set; }

    public int Violations { get; private set; }

    /// <summary>Games the bot ended because they made no progress.</summary>
    public int Stuck { get; private set; }

    public IReadOnlyList<string> ViolationLog => violationLog;
    public List<BotGame> Games { get; } = new();

    /// <summary>The board when the last game stopped, as <see cref="Picture"/> draws it.</summary>
    public string LastBoard { get; private set; } = "";

    private GameEngine Engine => host.Engine;

    /// <summary>
    /// Plays games back to back until the move budget or the number of games is used up. A game that
    /// ended before any swipe (a level lost on a one-second clock) uses one move of the budget, so
    /// that the budget bounds the run whatever the level. Without a bound on games, a stuck game that
    /// made no move at all ends the run too: nothing else would.
    /// </summary>
    public void Play(int maxMoves, int maxGames)
    {
        var gamesWithoutMoves = 0;
        while (Moves + gamesWithoutMoves < maxMoves && Games.Count < maxGames)
        {
            var game = PlayOneGame(maxMoves - gamesWithoutMoves);
            Games.Add(game);
            if (game.Moves == 0) gamesWithoutMoves++;
            if (game.Result == "unfinished") break;
            if (game.Result == "stuck" && game.Moves == 0 && maxGames == int.MaxValue) break;
        }
    }

    private BotGame PlayOneGame(int maxMoves)
    {
        startOfGame = Totals();
        Replay.ReplayRecorder.StartLevel(Engine, levelIndex);
        host.Frames(2);
        var board = Engine.FindSingle<Board>() ?? throw new InvalidOperationException("The game scene has no board.");
        watch = new BoardWatch(board, () => Engine.Time.Now);
        board.PassStarted += () => Passes++;
        board.BombMade += () => BombsMade++;
        board.ShuffleStarted += () => Shuffles++;
        var endGame = Engine.FindSingle<EndGameManager>();

        host.Click(Engine.FindObject("Play Button") ?? throw new InvalidOperationException("The game scene has no Play Button."));
        if (!WaitForPlay(board)) return GiveUp(board, endGame, "play did not start");
        var progress = Progress(board, endGame);
        var since = Engine.Time.Now;
        while (true)
        {
            if (Ended(endGame) is { } result) return Finish(result, endGame);
            if (Moves >= maxMoves) return Finish("unfinished", endGame);
            if (!TrySwipe(board)) host.Seconds(0.5);
            if (!WaitForPlay(board)) return GiveUp(board, endGame, $"the board did not settle within {SettleSeconds:0} simulated seconds (state {board.currentState})");
            CheckBoard(board);
            var now = Progress(board, endGame);
            if (now != progress)
            {
                progress = now;
                since = Engine.Time.Now;
            }
            else if (Engine.Time.Now - since >= StuckSeconds && Ended(endGame) is null)
            {
                return GiveUp(board, endGame, $"no progress for {StuckSeconds:0} simulated seconds: no swipe changed the counter, the score or a goal");
            }
        }
    }

    /// <summary>What changes whenever a game gets anywhere: the counter, the score, the goals.</summary>
    private (int Counter, int Score, int Collected) Progress(Board board, EndGameManager? endGame)
    {
        var collected = 0;
        foreach (var goal in Engine.FindSingle<GoalManager>()?.levelGoals ?? []) collected += goal.numberCollected;
        return (endGame?.currentCounterValue ?? 0, Engine.FindSingle<ScoreManager>()?.score ?? 0, collected);
    }

    /// <summary>Ends a game that makes no progress: a violation, with the board, and a "stuck" result.</summary>
    private BotGame GiveUp(Board board, EndGameManager? endGame, string why)
    {
        Stuck++;
        Violate($"stuck: {why}:\n{Picture(board)}");
        return Finish("stuck", endGame);
    }

    /// <summary>The run's counters so far, to take one game's share of them.</summary>
    private BotGame Totals() => new("", 0, 0, [])
    {
        Moves = Moves,
        Passes = Passes,
        BombsMade = BombsMade,
        Shuffles = Shuffles,
        Violations = Violations,
        SimulatedSeconds = Engine.Time.Now,
        Problems = violationLog.ToList(),
    };

    private BotGame Finish(string result, EndGameManager? endGame)
    {
        var goals = Engine.FindSingle<GoalManager>()?.levelGoals
            .Select(g => $"{g.matchvalue} {Math.Min(g.numberCollected, g.numberNeeded)}/{g.numberNeeded}").ToList() ?? [];
        var score = Engine.FindSingle<ScoreManager>()?.score ?? 0;
        if (Engine.FindSingle<Board>() is { } board) LastBoard = Picture(board);
        var start = startOfGame ?? Totals();
        // The end sets the counter to 0; what was left when the game was decided is kept apart.
        var left = result is "unfinished" or "stuck" ? endGame?.currentCounterValue ?? 0 : endGame?.LeftAtEnd ?? 0;
        var game = new BotGame(result, left, score, goals)
        {
            Stars = Engine.FindSingle<ScoreManager>()?.NumberStars ?? 0,
            Moves = Moves - start.Moves,
            Passes = Passes - start.Passes,
            BombsMade = BombsMade - start.BombsMade,
            Shuffles = Shuffles - start.Shuffles,
            Violations = Violations - start.Violations,
            SimulatedSeconds = Engine.Time.Now - start.SimulatedSeconds,
            Problems = violationLog.Skip(start.Problems.Count).ToList(),
            LastBoard = LastBoard,
        };
        // Written before leaving the game, so the replay ends on the board that went wrong.
        if (game.Violations > 0) Replay.ReplayRecorder.SaveFault(Engine, $"bot-level{levelIndex}-seed{seed}-game{Games.Count + 1}");
        if (result is "win" or "lose")
        {
            // Leave through the end panel's OK, as a player would.
            var ok = result == "win" ? endGame!.youWinPanel : endGame!.tryAgainPanel;
            var button = ok?.Children.FirstOrDefault(c => c.GetComponent<UiButton>() is not null);
            if (button is not null) host.Click(button);
            host.Frames(2);
        }
        return game;
    }

    private static string? Ended(EndGameManager? endGame)
    {
        if (endGame is null) return null;
        if (endGame.youWinPanel?.Shown == true) return "win";
        if (endGame.tryAgainPanel?.Shown == true) return "lose";
        return null;
    }

    /// <summary>
    /// Runs until the board takes moves with nothing pending, or the game has ended and its board is at
    /// rest; false when that did not happen within <see cref="SettleSeconds"/>.
    /// </summary>
    private bool WaitForPlay(Board board)
    {
        var end = Engine.Time.Now + SettleSeconds;
        while (Engine.Time.Now < end)
        {
            // An ended game stays in "win" or "lose"; otherwise play resumes in "move". The end panel
            // opens only once the last cascade has settled, so a short quiet spell after it confirms it.
            var endGame = Engine.FindSingle<EndGameManager>();
            var ended = Ended(endGame) is not null && board.currentState != GameState.wait;
            watch!.Observe(ended);
            if (ended && watch.RestFramesInPhase > 40) return true;
            // A player's pause before the next swipe; the bot's pinned runs are played at this pace.
            if (watch.InPlay && watch.RestFramesInPhase > 70) return true;
            host.Frame();
        }
        return false;
    }

    /// <summary>The board as text, top row first: colour initials, a filled cell's letter ('#' blank, 'C' concrete, 'S' slime), '.' empty.</summary>
    public static string Picture(Board board)
    {
        var lines = new List<string>();
        for (var r = board.height - 1; r >= 0; r--)
        {
            var line = new char[board.width];
            for (var c = 0; c < board.width; c++)
            {
                var p = board.allDots[c, r];
                line[c] = board.FillingAt(c, r) is { } kind ? ObstacleRules.Of(kind).Letter
                    : p.IsPresent() ? (p.Tag.Length > 0 ? char.ToLowerInvariant(p.Tag[0]) : '?') : '.';
                if (p.IsPresent() && p.GetComponent<Dot>() is { isMatched: true }) line[c] = char.ToUpperInvariant(line[c]);
            }
            lines.Add(new string(line));
        }
        return string.Join("\n", lines);
    }

    private void CheckBoard(Board board)
    {
        var problems = BoardInvariants.Check(Engine, board);
        if (board.currentState == GameState.move && watch?.LeftRunsAtBound != true) problems.AddRange(BoardInvariants.CheckNothingLeft(board));
        if (problems.Count == 0) return;
        // The board once, after the check's last problem.
        problems[^1] += "; the board:\n" + Picture(board);
        foreach (var problem in problems) Violate(problem);
    }

    private void Violate(string problem)
    {
        Violations++;
        if (violationLog.Count < 20) violationLog.Add($"after move {Moves}: {problem}");
    }

    private bool TrySwipe(Board board)
    {
        var move = MoveChooser.Choose(board, choice);
        if (move is null) return false;
        var (c, r, dx, dy) = move.Value;
        var from = new Vector2(c, r);
        host.Press(from);
        host.Release(from + new Vector2(dx, dy) * 1.5f);
        // Only a swipe the piece took (the board left "move" for a swap) counts as a move.
        if (board.currentState != GameState.wait) return false;
        Moves++;
        return true;
    }
}
