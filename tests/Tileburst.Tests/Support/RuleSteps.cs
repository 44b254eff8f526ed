using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Tests.Support;

/// <summary>Steps the rule tests share: waiting for a destroy step, save records, panels and tiles.</summary>
internal static class RuleSteps
{
    public const string ProgressScene = "Progress";

    /// <summary>Before the game scene loads, a scene holding one GameData, as the menu scene would create it.</summary>
    public static void WithSaveRecord(GameEngine engine)
    {
        engine.RegisterScene(ProgressScene, scene => scene.CreateObject("GameData").Add(new GameData()));
        engine.LoadScene(ProgressScene);
    }

    /// <summary>An empty menu scene for the OK buttons to lead to, so that nothing there touches the save record.</summary>
    public static void WithEmptyMenu(GameEngine engine) => engine.RegisterScene(TileburstGame.MenuSceneName, _ => { });

    public static GameData SaveRecord(this GameHarness game) =>
        GameData.Retained(game.Engine) ?? throw new InvalidOperationException("No GameData was created.");

    /// <summary>Runs frames until the board's next destroy step has run; the frame that ran it is the last one.</summary>
    public static void RunUntilPass(this GameHarness game, int maxFrames = 600)
    {
        var passed = false;
        void OnPass() => passed = true;
        var board = game.Board;
        board.PassStarted += OnPass;
        try
        {
            Assert.True(game.Host.RunUntil(() => passed, maxFrames), "no destroy step ran");
        }
        finally
        {
            board.PassStarted -= OnPass;
        }
    }

    /// <summary>
    /// Lets the move under way settle and waits out any shuffle its end started (a shuffle rearranges
    /// the pieces 1 s after it starts, after the board is back in move), so the next paint sticks.
    /// </summary>
    public static void SettleFully(this GameHarness game)
    {
        double? lastShuffle = null;
        void OnShuffle() => lastShuffle = game.Engine.Time.Now;
        var board = game.Board;
        board.ShuffleStarted += OnShuffle;
        try
        {
            game.Settle();
            while (lastShuffle is { } started && game.Engine.Time.Now < started + 1.0 + GameClock.Tolerance) game.Host.Frame();
            game.Settle();
        }
        finally
        {
            board.ShuffleStarted -= OnShuffle;
        }
    }

    /// <summary>
    /// Paints three pieces of a colour in the top-left corner and swipes (2, top - 1) up, which lines
    /// them up in the top row; the piece swapped down is painted Orange so that it lines up with nothing.
    /// </summary>
    public static void SwipeThreeInTopRow(this GameHarness game, char letter = 'P')
    {
        var board = game.Board;
        var rows = Enumerable.Repeat(new string('.', board.width), board.height).ToArray();
        rows[0] = $"{letter}{letter}O" + new string('.', board.width - 3);
        rows[1] = $"..{letter}" + new string('.', board.width - 3);
        game.Paint(rows);
        game.Swipe(2, board.height - 2, 0, 1);
    }

    /// <summary>Counts the destroy steps from now on.</summary>
    public static Func<int> CountPasses(this GameHarness game)
    {
        var count = 0;
        game.Board.PassStarted += () => count++;
        return () => count;
    }

    public static float Alpha(this TileBackground tile) => tile.GetComponent<SpriteRenderer>()!.Color.A;

    /// <summary>Every present scene object with the tag, anywhere in the scene.</summary>
    public static List<SceneObject> Tagged(this GameHarness game, string tag)
    {
        var found = new List<SceneObject>();
        void Walk(IReadOnlyList<SceneObject> objects)
        {
            foreach (var o in objects)
            {
                if (!o.IsPresent()) continue;
                if (o.Tag == tag) found.Add(o);
                Walk(o.Children);
            }
        }
        Walk(game.Engine.CurrentScene!.Roots);
        return found;
    }

    public static GoalManager Goals(this GameHarness game) => game.Engine.FindSingle<GoalManager>()!;

    public static EndGameManager EndGame(this GameHarness game) => game.Engine.FindSingle<EndGameManager>()!;

    public static HintManager Hints(this GameHarness game) => game.Engine.FindSingle<HintManager>()!;

    public static string CounterText(this GameHarness game) => game.EndGame().counter!.Text;

    /// <summary>The texts of the goal panels under the introduction display, in order.</summary>
    public static string[] IntroGoalTexts(this GameHarness game) =>
        game.Find("Intro Goals").Children.Select(p => p.GetComponent<GoalPanel>()!.thisText!.Text).ToArray();

    /// <summary>The texts of the goal panels shown during play, in order.</summary>
    public static string[] GameGoalTexts(this GameHarness game) =>
        game.Goals().currentGoals.Select(p => p.thisText!.Text).ToArray();

    public static SceneObject WinPanel(this GameHarness game) => game.Find("You Win Panel");

    public static SceneObject LossPanel(this GameHarness game) => game.Find("Try Again Panel");

    public static SceneObject OkButton(this SceneObject panel) =>
        panel.FindChild("OK Button") ?? throw new InvalidOperationException($"{panel.Name} has no OK button.");

    public static BlankGoal Goal(string matchvalue, int needed) => new() { matchvalue = matchvalue, numberNeeded = needed };

    /// <summary>
    /// Swipes the first swap the locks allow that lines three up through one of its two cells, trying
    /// right then up from each cell; false if there is none.
    /// </summary>
    public static bool SwipeAnyMove(this GameHarness game)
    {
        var board = game.Board;
        for (var c = 0; c < board.width; c++)
        {
            for (var r = 0; r < board.height; r++)
            {
                foreach (var (dx, dy) in new[] { (1, 0), (0, 1) })
                {
                    if (c + dx >= board.width || r + dy >= board.height) continue;
                    if (!board.allDots[c, r].IsPresent() || !board.allDots[c + dx, r + dy].IsPresent()) continue;
                    if (board.BlocksSwap(c, r) || board.BlocksSwap(c + dx, r + dy)) continue;
                    var direction = new System.Numerics.Vector2(dx, dy);
                    board.SwitchPieces(c, r, direction);
                    var lines = RunThrough(board, c, r) || RunThrough(board, c + dx, r + dy);
                    board.SwitchPieces(c, r, direction);
                    if (!lines) continue;
                    game.Swipe(c, r, dx, dy);
                    return true;
                }
            }
        }
        return false;
    }

    private static bool RunThrough(Board board, int c, int r)
    {
        var tag = board.allDots[c, r]!.Tag;
        bool Same(int x, int y) => x >= 0 && y >= 0 && x < board.width && y < board.height && board.allDots[x, y] is { } p && p.IsPresent() && p.Tag == tag;
        for (var s = -2; s <= 0; s++)
        {
            if (Same(c + s, r) && Same(c + s + 1, r) && Same(c + s + 2, r)) return true;
            if (Same(c, r + s) && Same(c, r + s + 1) && Same(c, r + s + 2)) return true;
        }
        return false;
    }
}
