using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Support;

/// <summary>Small moments of play that effects and sounds answer: a run, a swing back, each bomb, a star, the end.</summary>
internal static class PlayScenes
{
    // A 5 x 5 board; pushing the orange piece at (2, 0) up completes an orange run of three in row 1.
    public static readonly string[] OrangeRun = [".....", ".....", ".....", "OO...", "..O.."];

    /// <summary>A game on one quiet board, painted and prepared, with nothing heard yet.</summary>
    public static GameHarness Prepared(string situation)
    {
        var level = situation switch
        {
            "a star earned" => MakeLevel(5, 5, "RBGYP", scoreGoals: [50, 100_000, 200_000]),
            "the win" => MakeLevel(5, 5, "RBGYP", goals: [new BlankGoal { numberNeeded = 3, matchvalue = "Orange" }]),
            "the loss" => MakeLevel(5, 5, "RBGYP", counter: 1),
            "a locked piece dragged" => MakeLevel(5, 5, "RBGYP", layout: [Cell(0, 0, TileKind.Lock)]),
            _ => MakeLevel(5, 5, "RBGYP"),
        };
        var game = Quiet(level);
        switch (situation)
        {
            case "a swap that swings back":
                break;
            case "a line of four":
                game.Paint(".....", ".....", ".....", "OO.O.", "..O..");
                break;
            case "a colour bomb swapped":
                game.Piece(2, 2).MakeColorBomb();
                break;
            default:
                game.Paint(OrangeRun);
                break;
        }
        switch (situation)
        {
            case "a row bomb in a run": game.Piece(0, 1).MakeRowBomb(); break;
            case "a column bomb in a run": game.Piece(0, 1).MakeColumnBomb(); break;
            case "an adjacent bomb in a run": game.Piece(0, 1).MakeAdjacentBomb(); break;
        }
        game.Host.Frame();
        game.Host.Sounds.Clear();
        return game;
    }

    /// <summary>Does what the situation names and lets two seconds pass.</summary>
    public static void Act(GameHarness game, string situation)
    {
        Trigger(game, situation);
        game.Host.Seconds(2);
    }

    /// <summary>The player's action alone: the swipe (or click) of the situation.</summary>
    public static void Trigger(GameHarness game, string situation)
    {
        switch (situation)
        {
            case "a swap that swings back" or "a locked piece dragged": game.Swipe(0, 0, 1, 0); break;
            case "a colour bomb swapped": game.Swipe(2, 2, 1, 0); break;
            case "a button press": game.Host.Click(game.Find("Pause Button")); break;
            default: game.Swipe(2, 0, 0, 1); break;
        }
    }

    /// <summary>Runs until the first destroy step of the swap has run (0.5 s after the swap) and one frame more.</summary>
    public static void UntilDestroyed(GameHarness game)
    {
        var score = game.Score.score;
        Assert.True(game.Host.RunUntil(() => game.Score.score > score, 120), "nothing was destroyed");
    }

    public static List<string> Noises(GameHarness game) =>
        game.Host.Sounds.Played.Where(p => !p.Loop).Select(p => p.Clip).ToList();

}
