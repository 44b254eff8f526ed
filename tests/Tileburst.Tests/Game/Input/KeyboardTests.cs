/*
 * Drives the menu and the game by keys alone and checks where the focus lands, what a key press
 * does and when the focus marks show. The menu tests walk from panel to panel, reading the focused
 * button by name from KeyboardControl. The game tests also follow the board cursor, the pause
 * panel and the buttons of the loss panel. When a panel opens or closes, a frame is usually run
 * before the focus is read, because the set of buttons in reach has changed.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.RuleSteps;

namespace Tileburst.Tests.Game.Input;

public sealed class KeyboardMenuTests
{
    private static KeyboardControl Keys(MenuHarness menu) => menu.Engine.FindSingle<KeyboardControl>()!;

    [Fact]
    public void The_keyboard_opens_a_level_from_the_start_panel_and_Escape_cancels_the_offer()
    {
        // The save given here lets level 2 be offered; the locked-level test starts without one.
        using var menu = MenuHarness.Start(9, MenuHarness.SaveWith(1));
        menu.Host.Frame();
        // A button already has the focus, but its mark stays hidden until a key is used. Enter
        // works even so.
        Assert.False(menu.Find("Keyboard Focus").Shown);

        // The focus starts on the start panel's first button.
        menu.Host.PressKey(Key.Enter);
        Assert.True(menu.Find("Level Panel").Shown);
        Assert.False(menu.Find("Start Panel").Shown);

        // Home first; down to the first row of levels, right to level 2.
        menu.Host.Frame();
        Assert.Equal("Home Button", Keys(menu).Focused!.Name);
        menu.Host.PressKey(Key.Down);
        Assert.Equal("Level 1", Keys(menu).Focused!.Name);
        menu.Host.PressKey(Key.Right);
        Assert.Equal("Level 2", Keys(menu).Focused!.Name);
        Assert.True(menu.Find("Keyboard Focus").Shown);

        menu.Host.PressKey(Key.Enter);
        Assert.True(menu.ConfirmObject.Shown);
        Assert.Equal("Level 2", menu.Confirm.levelText!.Text);
        // Only the panel's buttons can be reached now.
        menu.Host.Frame();
        Assert.Equal("Confirm Play", Keys(menu).Focused!.Name);

        menu.Host.PressKey(Key.Escape);
        Assert.False(menu.ConfirmObject.Shown);
        // The focus goes back to the level it offered.
        menu.Host.Frame();
        Assert.Equal("Level 2", Keys(menu).Focused!.Name);

        // Back on the level panel, Escape is Home.
        menu.Host.PressKey(Key.Escape);
        Assert.True(menu.Find("Start Panel").Shown);
    }

    [Fact]
    public void Tab_steps_through_the_buttons_in_reach_and_Shift_Tab_steps_back()
    {
        using var menu = MenuHarness.Start(9);
        menu.Host.Frame();
        var names = new List<string>();
        // The first Tab only shows the focus; the next ones step, and the ring closes.
        for (var i = 0; i < 5; i++)
        {
            menu.Host.PressKey(Key.Tab);
            names.Add(Keys(menu).Focused!.Name);
        }
        // Four buttons and five presses: the first shows Play, three step on to Quit and the fifth
        // comes round to Play again.
        Assert.Equal(["Play Button", "Settings Button", "Credits Button", "Quit Button", "Play Button"], names);
        // Stepping back from the first button wraps to the last one.
        menu.Host.PressKey(Key.BackTab);
        Assert.Equal("Quit Button", Keys(menu).Focused!.Name);
    }

    [Fact]
    public void Enter_on_a_locked_level_gives_the_same_answer_as_a_press()
    {
        // Without a save, level 4 is still locked when the keys reach it.
        using var menu = MenuHarness.Start(9);
        menu.OpenLevelPanel();
        menu.Host.Frame();
        // The first arrow shows the focus on Home; then down the first column.
        menu.Host.PressKey(Key.Down);
        Assert.Equal("Home Button", Keys(menu).Focused!.Name);
        menu.Host.PressKey(Key.Down);
        // Down from level 1 lands on level 4, because the levels stand three to a row.
        menu.Host.PressKey(Key.Down);
        Assert.Equal("Level 4", Keys(menu).Focused!.Name);

        menu.Host.PressKey(Key.Enter);

        Assert.False(menu.ConfirmObject.Shown);
        // The notice names the level before the locked one, 4 - 1 = 3.
        Assert.Equal("Win level 3 to unlock", menu.Find("Locked Notice").GetComponent<UiText>()!.Text);
        Assert.True(menu.ButtonObject(4).GetComponent<LockedLevelAnswer>()!.IsShaking);
    }
}

public sealed class KeyboardGameTests
{
    private static KeyboardControl Keys(GameHarness game) => game.Engine.FindSingle<KeyboardControl>()!;

    [Fact]
    public void Enter_starts_play_from_the_level_panel_then_the_arrows_drive_a_visible_cursor_kept_on_the_board()
    {
        // The board is 5 wide and 4 high, so columns run from 0 to 4 and rows from 0 to 3. Unequal
        // sides would expose a mix-up of the two limits.
        using var game = Start(levels: MakeLevel(5, 4));
        game.Host.Frames(2);
        // The level panel's Play is the only button in reach.
        game.Host.PressKey(Key.Enter);
        // Play does not begin in the frame of the key press, so this waits up to 120 frames for
        // the board to accept moves and fails if it does not.
        Assert.True(game.Host.RunUntil(() => game.Board.currentState == GameState.move, 120));
        game.Host.Seconds(0.5);

        Assert.True(Keys(game).FocusOnBoard);
        Assert.Equal((2, 2), Keys(game).Cursor);
        game.Host.PressKey(Key.Left, Key.Left, Key.Left, Key.Down);
        Assert.Equal((0, 1), Keys(game).Cursor);
        // From row 1, two presses reach the top row 3 and the third must be stopped there. Right
        // then goes from column 0 to 1.
        game.Host.PressKey(Key.Up, Key.Up, Key.Up, Key.Right);
        Assert.Equal((1, 3), Keys(game).Cursor);

        var cursor = game.Find("Keyboard Cursor");
        Assert.True(cursor.Shown);
        var outline = cursor.GetComponent<FrameMarker>()!.Outline!.Value;
        // The outline is in canvas units and the cursor in board cells, so the camera converts
        // cell 1 3 before the two are compared.
        Assert.Equal(game.Engine.MainCamera!.WorldToCanvas(new Vector2(1, 3)), outline.Centre);

        // A mouse press hides the keyboard's marks until the next key.
        game.Host.Press(new Vector2(4, 0));
        game.Host.Release(new Vector2(4, 0));
        Assert.False(cursor.Shown);
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_Tab_reaches_the_pause_button_between_board_turns()
    {
        using var game = Quiet(MakeLevel(5, 5));
        game.Host.PressKey(Key.Escape);
        game.Host.Frame();
        Assert.True(game.Find("Pause Panel").Shown);
        Assert.Equal(GameState.pause, game.Board.currentState);
        // The resume button is looked for only after another frame, once the focus has followed
        // the opened panel.
        game.Host.Frame();
        Assert.Equal("Resume Button", Keys(game).Focused!.Name);

        game.Host.PressKey(Key.Escape);
        game.Host.Frame();
        Assert.False(game.Find("Pause Panel").Shown);
        Assert.Equal(GameState.move, game.Board.currentState);
        Assert.True(Keys(game).FocusOnBoard);

        // On a running board the pause button is the only stop besides the board itself, so a
        // second Tab returns to the board.
        game.Host.PressKey(Key.Tab);
        Assert.Equal("Pause Button", Keys(game).Focused!.Name);
        game.Host.PressKey(Key.Tab);
        Assert.True(Keys(game).FocusOnBoard);
    }

    [Fact]
    public void The_end_panels_buttons_take_the_focus_and_Enter_presses_them()
    {
        // One move and a goal of 5 purples: a single run of three spends the move and loses the
        // level.
        var level = MakeLevel(5, 5, counter: 1, goals: [Goal("Purple", 5)]);
        using var game = Start(beforeLoad: e => { WithSaveRecord(e); WithEmptyMenu(e); }, levels: [level, MakeLevel(5, 5)]);
        game.StartPlay();
        game.PaintQuiet();
        game.SwipeThreeInTopRow();
        game.Settle();
        Assert.True(game.LossPanel().Shown);
        // The panel opens as the board settles; the dimmer then fades in over the pause button.
        game.Host.Seconds(0.5);
        // This first arrow only shows the focus, already on OK; the next one moves it to Retry.
        game.Host.PressKey(Key.Right);
        Assert.Equal("OK Button", Keys(game).Focused!.Name);
        // The win panel has an OK button too, so the parent is checked to prove that the focus is
        // in the loss panel.
        Assert.Same(game.LossPanel(), Keys(game).Focused!.Parent);

        game.Host.PressKey(Key.Right);
        Assert.Equal("Retry Button", Keys(game).Focused!.Name);
        game.Host.PressKey(Key.Enter);
        game.Host.Frame();
        Assert.Equal(TileburstGame.GameSceneName, game.Engine.CurrentScene!.Name);
        // The only move was spent before the loss, so a counter back at 1 shows that the level was
        // loaded afresh.
        Assert.Equal("1", game.CounterText());
    }
}
