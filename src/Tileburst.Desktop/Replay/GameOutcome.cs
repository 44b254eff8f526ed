using Tileburst.Desktop.Bot;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Desktop.Replay;

/// <summary>How a game stands: score, result and board, as a replay records and checks them.</summary>
public static class GameOutcome
{
    public static ReplayEnding Capture(GameEngine engine, long frames)
    {
        var board = engine.FindSingle<Board>();
        if (board is null || !board.Owner.IsPresent()) return new ReplayEnding(frames, 0, "none", []);
        var endGame = engine.FindSingle<EndGameManager>();
        var result = endGame?.youWinPanel?.Shown == true ? "win" : endGame?.tryAgainPanel?.Shown == true ? "lose" : "playing";
        var score = engine.FindSingle<ScoreManager>()?.score ?? 0;
        return new ReplayEnding(frames, score, result, GameBot.Picture(board).Split('\n'));
    }
}
