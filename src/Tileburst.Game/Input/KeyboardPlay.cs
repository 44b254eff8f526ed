/*
 * Creates the marker frames and control objects for keyboard and click play; scenes with a board
 * also get piece selection, click swapping and a cursor.
 */
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Authors the keyboard and click-click controls of a scene, last, so their marks lie over everything.</summary>
public static class KeyboardPlay
{
    public static KeyboardControl Author(Scene scene, bool withBoard = false)
    {
        // Stays null without a board, so the control then receives only a focus frame.
        FrameMarker? cursor = null;
        if (withBoard)
        {
            // PieceSelection moves this frame onto the selected piece and hides it otherwise.
            var mark = FrameMarker.Author(scene, "Selection Mark");
            scene.CreateObject("Piece Selection").Add(new PieceSelection { mark = mark, markColor = UiFactory.Accent });
            scene.CreateObject("Click To Swap").Add(new ClickToSwap());
            cursor = FrameMarker.Author(scene, "Keyboard Cursor");
        }
        var focus = FrameMarker.Author(scene, "Keyboard Focus");
        return scene.CreateObject("Keyboard Control").Add(new KeyboardControl
        {
            focusFrame = focus,
            cursorFrame = cursor,
            focusColor = UiFactory.Accent,
            cursorColor = UiFactory.TextColor,
        });
    }
}
