using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Desktop.Bot;

/// <summary>
/// Plays at the worst moments (--bot --chaos): presses, drags and releases at random cells and random
/// frames (mid-cascade, mid-shuffle, during a swap's check, under the panels), presses the scene's
/// buttons at random and uses the secondary button, with a good swipe now and then so that cascades
/// happen. After every frame it checks what must hold at every moment, and whenever the board has
/// come to rest everything the normal bot checks. The same seed gives the same run.
/// </summary>
public sealed class ChaosBot
{
    private const int RestFrames = 70;
    private readonly HeadlessHost host;
    private readonly Random choice;
    private readonly int levelIndex;
    private readonly int seed;
    private readonly List<string> violationLog = new();
    private HashSet<string> lastProblems = new();
    private readonly Queue<string> recent = new();
    private (long Frame, Action Act)? scheduled;
    private long nextAction;

    private Board? board;
    private EndGameManager? endGame;
    private ScoreManager? scoreManager;
    private GoalManager? goalManager;
    private BoardWatch? watch;
    private string? result;
    private double progressSince;
    private double endedSince;
    private (int, int, int, GameState) progress;
    private GameState lastState;
    private BotGame startOfGame = new("", 0, 0, []);
    // The goals as the game last showed them: the goal objects belong to the level and the next game
    // resets them as it starts, which can be before this game's summary is taken.
    private List<string> goalsSeen = [];

    public ChaosBot(HeadlessHost host, int levelIndex, int seed)
    {
        this.host = host;
        this.levelIndex = levelIndex;
        this.seed = seed;
        choice = new Random(seed);
    }

    public long Frames { get; private set; }
    public int Moves { get; private set; }
    public int Passes { get; private set; }
    public int BombsMade { get; private set; }
    public int Shuffles { get; private set; }
    public int Violations { get; private set; }
    public int Stuck { get; private set; }
    public int RestChecks { get; private set; }
    public IReadOnlyList<string> ViolationLog => violationLog;
    public List<BotGame> Games { get; } = new();

    private GameEngine Engine => host.Engine;

    /// <summary>
    /// Runs until the frame budget, the accepted swipes or the number of finished games is used up. As
    /// with the normal bot, a game that ended before any swipe uses one move of the budget.
    /// </summary>
    public void Play(long maxFrames, int maxMoves, int maxGames)
    {
        while (Frames < maxFrames && Moves + Games.Count(g => g.Moves == 0) < maxMoves && Games.Count < maxGames)
        {
            if (board is null)
            {
                StartGame();
                continue;
            }
            if (!board.Owner.IsPresent())
            {
                // An end panel's OK or the pause panel's exit left the game scene: the game is over.
                EndGame(result ?? BotGame.Exit);
                continue;
            }
            Act();
            host.Frame();
            Frames++;
            Observe();
        }
        if (board is not null && board.Owner.IsPresent()) EndGame(result ?? BotGame.Unfinished);
    }

    private void StartGame()
    {
        Replay.ReplayRecorder.StartLevel(Engine, levelIndex);
        host.Frame();
        Frames++;
        board = Engine.FindSingle<Board>() ?? throw new InvalidOperationException("The game scene has no board.");
        endGame = Engine.FindSingle<EndGameManager>();
        // Kept for the game's summary: they still hold their values once the scene has gone.
        scoreManager = Engine.FindSingle<ScoreManager>();
        goalManager = Engine.FindSingle<GoalManager>();
        watch = new BoardWatch(board, () => Engine.Time.Now);
        board.PassStarted += () => Passes++;
        board.CascadeSettled += () => Note("cascade settled");
        board.BombMade += () => BombsMade++;
        board.ShuffleStarted += () =>
        {
            Shuffles++;
            Note("shuffle");
        };
        result = null;
        scheduled = null;
        lastProblems = new HashSet<string>();
        progressSince = Engine.Time.Now;
        lastState = board.currentState;
        progress = Progress();
        goalsSeen = Goals();
        startOfGame = Totals();
        // Let go of anything held over from the last scene.
        Engine.Input.SetButton(0, false);
        Engine.Input.SetButton(1, false);
    }

    private void EndGame(string how)
    {
        var score = scoreManager;
        var goals = board.IsPresent() ? Goals() : goalsSeen;
        var left = how is "win" or "lose" ? endGame?.LeftAtEnd ?? 0 : endGame?.currentCounterValue ?? 0;
        Games.Add(new BotGame(how, left, score?.score ?? 0, goals)
        {
            Stars = score?.NumberStars ?? 0,
            Moves = Moves - startOfGame.Moves,
            Passes = Passes - startOfGame.Passes,
            BombsMade = BombsMade - startOfGame.BombsMade,
            Shuffles = Shuffles - startOfGame.Shuffles,
            Violations = Violations - startOfGame.Violations,
            SimulatedSeconds = Engine.Time.Now - startOfGame.SimulatedSeconds,
            LastBoard = board.IsPresent() ? GameBot.Picture(board!) : "",
        });
        if (Games[^1].Violations > 0) Replay.ReplayRecorder.SaveFault(Engine, $"chaos-level{levelIndex}-seed{seed}-game{Games.Count}");
        board = null;
    }

    private List<string> Goals() => goalManager?.levelGoals
        .Select(g => $"{g.matchvalue} {Math.Min(g.numberCollected, g.numberNeeded)}/{g.numberNeeded}").ToList() ?? [];

    private BotGame Totals() => new("", 0, 0, [])
    {
        Moves = Moves,
        Passes = Passes,
        BombsMade = BombsMade,
        Shuffles = Shuffles,
        Violations = Violations,
        SimulatedSeconds = Engine.Time.Now,
    };

    // ---- acting ----

    private void Act()
    {
        if (scheduled is { } due && due.Frame <= Frames)
        {
            scheduled = null;
            due.Act();
        }
        if (Frames < nextAction) return;
        // Mostly a few frames apart, sometimes a long pause, so that actions land on every kind of moment.
        nextAction = Frames + (choice.Next(8) == 0 ? choice.Next(20, 120) : choice.Next(1, 12));
        var input = Engine.Input;
        var roll = choice.Next(100);
        if (roll < 30) SwipeWell();
        else if (roll < 45) Press(RandomWorld());
        else if (roll < 55) input.SetWorldPosition(RandomWorld());
        else if (roll < 65) Release(RandomWorld());
        else if (roll < 70) Secondary();
        else if (roll < 90) ClickSomeButton();
        else
        {
            // Anywhere on the canvas, panels included.
            var at = new Vector2(choice.NextSingle() * Canvas.Width, choice.NextSingle() * Canvas.Height);
            var down = choice.Next(2) == 0;
            Note($"{(down ? "press" : "release")} on the canvas at ({at.X:0}, {at.Y:0})");
            input.SetCanvasPosition(at);
            input.SetButton(0, down);
        }
    }

    /// <summary>A swipe a player would make, whatever the board is doing; the release comes a few frames later.</summary>
    private void SwipeWell()
    {
        if (MoveChooser.Choose(board!, choice) is not { } move) return;
        var from = new Vector2(move.C, move.R);
        var to = from + new Vector2(move.Dx, move.Dy) * (1.2f + choice.NextSingle());
        Press(from);
        scheduled = (Frames + choice.Next(1, 10), () => Release(to));
    }

    private Vector2 RandomWorld()
    {
        // Mostly cells, sometimes just beyond the board's edge.
        var x = choice.Next(-1, board!.width + 1) + (choice.NextSingle() - 0.5f) * 0.9f;
        var y = choice.Next(-1, board.height + 1) + (choice.NextSingle() - 0.5f) * 0.9f;
        return new Vector2(x, y);
    }

    /// <summary>Keeps the last few actions, to go with a fault's report.</summary>
    private void Note(string what)
    {
        if (recent.Count == 6) recent.Dequeue();
        recent.Enqueue($"{Frames}: {what} ({board?.currentState})");
    }

    private void Press(Vector2 world)
    {
        Note($"press at ({world.X:0.0}, {world.Y:0.0})");
        Engine.Input.SetWorldPosition(world);
        Engine.Input.SetButton(0, true);
    }

    private void Release(Vector2 world)
    {
        Note($"release at ({world.X:0.0}, {world.Y:0.0})");
        Engine.Input.SetWorldPosition(world);
        Engine.Input.SetButton(0, false);
    }

    private void Secondary()
    {
        Note("secondary button");
        Engine.Input.SetWorldPosition(RandomWorld());
        Engine.Input.SetButton(1, true);
        scheduled = (Frames + choice.Next(1, 4), () => Engine.Input.SetButton(1, false));
    }

    /// <summary>Presses one of the buttons on screen (Play, pause, resume, the switches, OK, exit) and lets go next frame.</summary>
    private void ClickSomeButton()
    {
        var buttons = new List<SceneObject>();
        foreach (var root in Engine.CurrentScene?.Roots ?? []) Collect(root, buttons);
        if (buttons.Count == 0) return;
        var button = buttons[choice.Next(buttons.Count)];
        // Leaving for the menu ends the game, and in play the pause button is often the only one on
        // screen: keep both rarer than the rest, so that play goes on between the pauses.
        if (button.Name == "Exit Button" && choice.Next(10) != 0) return;
        if (button.Name == "Pause Button" && choice.Next(4) != 0) return;
        var look = Animator.LookOf(button);
        var at = new Vector2(button.Position.X + look.Offset.X, button.Position.Y + look.Offset.Y);
        // A panel slid off the canvas keeps its buttons, but no pointer can reach them there.
        if (at.X < 0 || at.Y < 0 || at.X > Canvas.Width || at.Y > Canvas.Height) return;
        Note(button.Name);
        Engine.Input.SetCanvasPosition(at);
        Engine.Input.SetButton(0, true);
        scheduled = (Frames + 1, () => Engine.Input.SetButton(0, false));
    }

    private static void Collect(SceneObject obj, List<SceneObject> buttons)
    {
        if (obj.IsRemoved || !obj.ShownSelf) return;
        if (obj.GetComponent<UiButton>() is not null) buttons.Add(obj);
        foreach (var child in obj.Children) Collect(child, buttons);
    }

    // ---- checking ----

    private void Observe()
    {
        if (board is null || !board.Owner.IsPresent()) return;
        if (lastState == GameState.move && board.currentState == GameState.wait) Moves++;
        lastState = board.currentState;
        if (Progress() != progress || Ended() is not null) goalsSeen = Goals();

        var problems = BoardInvariants.CheckMoment(Engine, board);
        // In play the board is checked the frame it settles; paused or ended, after a quiet spell.
        var watch = this.watch!;
        watch.Observe(Ended() is not null);
        if (watch.RestFrames == (watch.InPlay ? 1 : RestFrames))
        {
            RestChecks++;
            problems.AddRange(BoardInvariants.Check(Engine, board).Select(p => "at rest: " + p));
            if (watch.InPlay && !watch.LeftRunsAtBound) problems.AddRange(BoardInvariants.CheckNothingLeft(board).Select(p => "at rest: " + p));
        }
        // A fault that stays is one violation, not one a frame.
        var now = new HashSet<string>(problems);
        foreach (var problem in problems)
        {
            if (!lastProblems.Contains(problem)) Violate(problem);
        }
        lastProblems = now;

        if (Ended() is { } ended)
        {
            if (result is null)
            {
                result = ended;
                endedSince = Engine.Time.Now;
            }
            // Nobody pressed OK for a minute: leave, as a player would in the end.
            if (Engine.Time.Now - endedSince > 60) EndGame(result);
            return;
        }
        CheckProgress();
    }

    private void CheckProgress()
    {
        var now = Engine.Time.Now;
        if (watch!.Cascading && now - watch.CascadeSince > GameBot.SettleSeconds)
        {
            GiveUp($"the cascade did not settle within {GameBot.SettleSeconds:0} simulated seconds");
            return;
        }
        var current = Progress();
        // Time spent paused does not count: the pause panel stops the game on purpose.
        if (current != progress || board!.currentState == GameState.pause)
        {
            progress = current;
            progressSince = now;
        }
        else if (now - progressSince > GameBot.StuckSeconds)
        {
            GiveUp($"no progress for {GameBot.StuckSeconds:0} simulated seconds");
        }
    }

    private (int, int, int, GameState) Progress()
    {
        var collected = 0;
        foreach (var goal in goalManager?.levelGoals ?? []) collected += goal.numberCollected;
        return (endGame?.currentCounterValue ?? 0, scoreManager?.score ?? 0, collected, board!.currentState);
    }

    private void GiveUp(string why)
    {
        Stuck++;
        Violate($"stuck: {why} (state {board!.currentState}):\n{GameBot.Picture(board)}");
        EndGame("stuck");
    }

    private string? Ended()
    {
        if (endGame?.youWinPanel?.Shown == true) return "win";
        if (endGame?.tryAgainPanel?.Shown == true) return "lose";
        return null;
    }

    private void Violate(string problem)
    {
        Violations++;
        if (violationLog.Count < 20)
        {
            violationLog.Add($"frame {Frames}, level {levelIndex}: {problem}\n{GameBot.Picture(board!)}\n  last actions: {string.Join("; ", recent)}");
        }
    }
}
