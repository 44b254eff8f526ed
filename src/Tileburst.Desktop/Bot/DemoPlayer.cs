using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Desktop.Bot;

/// <summary>
/// Plays in the window instead of the mouse (--demo), so a reviewer can watch the game play itself
/// and screenshots can catch a cascade: it presses the level panel's Play, drags pieces onto their
/// neighbours the way a hand would, presses OK at the end and starts the level again.
/// </summary>
public sealed class DemoPlayer
{
    private const int DragFrames = 8;
    private readonly Random choice;
    private readonly int levelIndex;
    private int quietFrames;
    private int dragFrame = -1;
    private Vector2 dragFrom;
    private Vector2 dragTo;
    private int clickFrames;

    public DemoPlayer(int seed, int levelIndex)
    {
        choice = new Random(seed);
        this.levelIndex = levelIndex;
    }

    /// <summary>Sets this frame's pointer state on the engine.</summary>
    public void Feed(GameEngine engine)
    {
        var input = engine.Input;
        if (engine.CurrentScene?.Name != TileburstGame.GameSceneName)
        {
            if (++quietFrames > 90)
            {
                quietFrames = 0;
                TileburstGame.StartLevel(engine, levelIndex);
            }
            return;
        }
        var board = engine.FindSingle<Board>();
        if (board is null) return;

        if (clickFrames > 0)
        {
            clickFrames--;
            input.SetButton(0, clickFrames > 0);
            return;
        }
        if (dragFrame >= 0)
        {
            dragFrame++;
            var t = Math.Min(1f, dragFrame / (float)DragFrames);
            input.SetWorldPosition(Vector2.Lerp(dragFrom, dragTo, t));
            input.SetButton(0, dragFrame < DragFrames);
            if (dragFrame >= DragFrames) dragFrame = -1;
            return;
        }

        var endGame = engine.FindSingle<EndGameManager>();
        var panel = endGame?.youWinPanel?.Shown == true ? endGame.youWinPanel : endGame?.tryAgainPanel?.Shown == true ? endGame.tryAgainPanel : null;
        // Over, with its panel still to come (the last cascade runs on) or still counting its score and
        // lighting its stars: watch it to the end before pressing anything.
        if (endGame is { IsOver: true } && (panel is null || panel.GetComponent<EndPanelSummary>() is { RevealDone: false }))
        {
            quietFrames = 0;
            return;
        }
        if (board.currentState == GameState.pause || panel is not null)
        {
            if (++quietFrames < 80) return;
            quietFrames = 0;
            var button = panel?.Children.FirstOrDefault(c => c.GetComponent<UiButton>() is not null) ?? engine.FindObject("Play Button");
            if (button is null || !button.Shown) return;
            input.SetCanvasPosition(new Vector2(button.Position.X, button.Position.Y));
            input.SetButton(0, true);
            clickFrames = 3;
            return;
        }

        quietFrames = board.currentState == GameState.move ? quietFrames + 1 : 0;
        if (quietFrames < 45) return;
        quietFrames = 0;
        if (MoveChooser.Choose(board, choice) is not { } move) return;
        dragFrom = new Vector2(move.C, move.R);
        dragTo = dragFrom + new Vector2(move.Dx, move.Dy) * 1.5f;
        dragFrame = 0;
        input.SetWorldPosition(dragFrom);
        input.SetButton(0, true);
    }
}
