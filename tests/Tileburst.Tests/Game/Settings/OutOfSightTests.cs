/*
 * Drives a headless game through losing focus or being minimised and checks what that does to the
 * pause, the clock and the music. Most tests bring a level into play, take the window out of sight
 * through the host, let simulated time pass, bring it back, and compare the pause panel, the board
 * state and the counter text. Coming back does not resume play by itself; that takes the Resume
 * button. The preference tests store their value before the scene loads, and the music tests read
 * the volume changes that the host's audio recorded.
 */
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using GameBoard = Tileburst.Game.Board;

namespace Tileburst.Tests.Game.Settings;

/// <summary>
/// A window that loses the focus or is minimised pauses a level in play as the pause button does, and
/// stays paused when the player comes back; the music fades down meanwhile and back up after.
/// </summary>
public class OutOfSightTests
{
    private static PauseManager Pause(GameHarness game) => game.Engine.FindSingle<PauseManager>()!;

    private static bool PausePanelShown(GameHarness game) => game.Find("Pause Panel").Shown;

    /// <summary>Takes the window out of sight the one way or the other, or brings it back.</summary>
    private static void Sight(HeadlessHost host, string how, bool back)
    {
        // Focus takes true for gained while Minimise takes true for gone, hence the negation: back
        // = false becomes Focus(false) or Minimise(true).
        if (how == "focus") host.Focus(back);
        else host.Minimise(!back);
    }

    [Theory]
    [InlineData("focus", false)]
    [InlineData("minimise", false)]
    [InlineData("focus", true)]
    [InlineData("minimise", true)]
    public void Leaving_a_level_in_play_pauses_it_and_coming_back_keeps_the_pause_until_resumed(string how, bool midCascade)
    {
        using var game = Quiet(MakeLevel(5, 5, "RBGYP", counter: 20));
        if (midCascade)
        {
            // The strings run from the top row down, so the last one is row 0. The swipe lifts the
            // O at column 2, row 0 into the gap in row 1 and completes a run of four.
            game.Paint(".....", ".....", ".....", "OO.O.", "..O..");
            game.Swipe(2, 0, 0, 1);
            // The wait state proves that the swipe was taken, so the window really goes out of
            // sight with a cascade under way.
            Assert.Equal(GameState.wait, game.Board.currentState);
        }

        Sight(game.Host, how, back: false);
        // Checked without running a frame in between, so in a level already in play the pause has
        // to come with the event itself.
        Assert.True(PausePanelShown(game));
        Assert.Equal(GameState.pause, game.Board.currentState);
        // Whatever was under way runs to its end under the panel, as it does under the pause button.
        game.Host.Seconds(4);
        // The four seconds give the cascade time to finish; its end must not put the board back to
        // move under the panel.
        Assert.Equal(GameState.pause, game.Board.currentState);

        // The board takes no move while paused (a swipe on a cell the panel's buttons leave free).
        game.Paint("RR.R.", ".....", ".....", ".....", ".....");
        // The swipe below would bring the R at column 3 next to the two at columns 0 and 1. It has
        // to be a matching one: a swap without a match is undone, so an unchanged picture would
        // not show that the swipe was refused.
        var picture = game.Picture();
        var moves = game.CounterText();
        game.Swipe(3, 4, -1, 0);
        game.Host.Seconds(2);
        Assert.Equal(picture, game.Picture());
        Assert.Equal(moves, game.CounterText());

        Sight(game.Host, how, back: true);
        game.Host.Seconds(1);
        Assert.True(PausePanelShown(game));
        Assert.Equal(GameState.pause, game.Board.currentState);

        game.Host.Click(game.Find("Resume Button"));
        Assert.False(PausePanelShown(game));
        // Once the cascade has ended under the panel, resuming gives the board straight back to
        // the player, in all four cases.
        Assert.Equal(GameState.move, game.Board.currentState);
    }

    [Fact]
    public void A_time_limited_level_keeps_its_clock_still_for_as_long_as_the_window_is_minimised()
    {
        using var game = Quiet(MakeLevel(5, 5, gameType: GameType.Time, counter: 60));
        game.Host.Seconds(2.5);
        // Whatever the clock shows now is the value to hold. The 600 frames of 0.1 s below add up
        // to 60 s, as long as the whole limit, so a clock that ran on would be far from it.
        var before = game.CounterText();

        game.Host.Minimise(true);
        // A minimised window runs few, long frames: a minute of them, at the longest frame the window allows.
        for (var i = 0; i < 600; i++) game.Host.Frame(0.1);
        Assert.Equal(before, game.CounterText());

        game.Host.Minimise(false);
        // Restoring the window leaves the panel open, so five more seconds must not cost any time
        // either.
        game.Host.Seconds(5);
        Assert.Equal(before, game.CounterText());
        Assert.True(PausePanelShown(game));

        game.Host.Click(game.Find("Resume Button"));
        Assert.True(game.Host.RunUntil(() => game.CounterText() != before, 65), "the clock did not run after resuming");
    }

    [Fact]
    public void Leaving_just_after_play_was_pressed_pauses_before_the_clock_can_run()
    {
        // Start leaves the level behind its opening panel, so the test can press Play itself and
        // lose the focus in the very next step.
        using var game = Start(levels: MakeLevel(5, 5, gameType: GameType.Time, counter: 60));
        game.Host.Frames(2);
        game.Host.Click(game.Find("Play Button"));
        // The level panel is still on its way out: the pause follows as soon as it could be pressed.
        game.Host.Focus(false);
        // The pause may open later than the focus loss here, so it is checked only after a wait
        // that also gives the level time to start.
        game.Host.Seconds(10);
        Assert.True(PausePanelShown(game));
        Assert.Equal(GameState.pause, game.Board.currentState);
        // The full 60 shows that not even one second was counted between the start of play and the
        // pause.
        Assert.Equal("60", game.CounterText());
    }

    /// <summary>
    /// Each name selects how the test below sets the game up. "level panel" has no branch in the
    /// switch, because Start already leaves the game there.
    /// </summary>
    public static TheoryData<string> NothingToPause() => ["level panel", "win panel", "loss panel", "already paused"];

    [Theory]
    [MemberData(nameof(NothingToPause))]
    public void Leaving_where_there_is_nothing_to_pause_changes_nothing(string where)
    {
        using var game = Start(levels: MakeLevel(5, 5, "RBGYP"));
        game.Host.Frames(2);
        switch (where)
        {
            case "win panel":
            case "loss panel":
                game.StartPlay();
                if (where == "win panel") game.EndGame().WinGame();
                else game.EndGame().LoseGame();
                game.Host.Seconds(1);
                // Makes sure the end panel is really up, or the case would test a level still in
                // play.
                Assert.True((where == "win panel" ? game.WinPanel() : game.LossPanel()).Shown);
                break;
            case "already paused":
                game.StartPlay();
                game.Host.Click(game.Find("Pause Button"));
                break;
        }
        // The expected values are read from the game because they differ by case: only "already
        // paused" has the pause panel open.
        var state = game.Board.currentState;
        var paused = PausePanelShown(game);

        // The two signals overlap, minimised within the focus loss and restored before the focus
        // returns, so a second signal must not toggle what the first one left alone.
        game.Host.Focus(false);
        game.Host.Minimise(true);
        game.Host.Seconds(3);
        game.Host.Minimise(false);
        game.Host.Focus(true);
        game.Host.Seconds(1);

        Assert.Equal(paused, PausePanelShown(game));
        // The panel and the manager's own flag must agree, since a pause recorded without its
        // panel would not show on screen.
        Assert.Equal(paused, Pause(game).paused);
        Assert.Equal(state, game.Board.currentState);
        if (where == "level panel")
        {
            // Play still starts the level unpaused.
            game.StartPlay();
            Assert.False(PausePanelShown(game));
        }
    }

    [Fact]
    public void Leaving_the_menu_leaves_it_as_it_was_and_the_level_opened_next_starts_unpaused()
    {
        using var menu = MenuHarness.Start(3);
        menu.Host.Frames(2);
        menu.Host.Focus(false);
        menu.Host.Seconds(2);
        menu.Host.Focus(true);
        menu.OpenLevelPanel();
        Assert.True(menu.Find("Level Panel").Shown);

        // The level opens on the same engine that lost the focus in the menu, so a pause
        // remembered from there would show up here.
        TileburstGame.StartLevel(menu.Engine, 0);
        menu.Host.Frames(2);
        menu.Host.Click(menu.Find("Play Button"));
        // Waiting for move proves that play began; a pause carried over would keep the board from
        // reaching it.
        Assert.True(menu.Host.RunUntil(() => menu.Engine.FindSingle<GameBoard>()!.currentState == GameState.move, 600));
        Assert.False(menu.Find("Pause Panel").Shown);
    }

    [Fact]
    public void With_the_preference_off_play_runs_on_out_of_sight()
    {
        // The value 0 turns the pause off, and it has to be stored before the scene loads.
        using var game = Start(levels: MakeLevel(5, 5, "RBGYP", gameType: GameType.Time, counter: 60),
            beforeLoad: engine => engine.Preferences.SetInt(PauseManager.PauseOutOfSightKey, 0));
        game.StartPlay();
        game.PaintQuiet();
        game.Host.Minimise(true);
        game.Host.Seconds(3);
        Assert.False(PausePanelShown(game));
        Assert.NotEqual("60", game.CounterText());

        // The window is still minimised here: the same four-in-a-row swipe must be taken and
        // scored out of sight.
        game.Paint(".....", ".....", ".....", "OO.O.", "..O..");
        game.Swipe(2, 0, 0, 1);
        game.Settle();
        Assert.True(game.Score.score > 0);
    }

    /// <summary>
    /// Neither value is the 0 or 1 the preference is stored as, and both must behave like 1.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_damaged_preference_means_on_with_one_warning(int stored)
    {
        using var game = Start(levels: MakeLevel(5, 5),
            beforeLoad: engine => engine.Preferences.SetInt(PauseManager.PauseOutOfSightKey, stored));
        game.StartPlay();
        // Leaving twice makes the preference matter more than once, so a warning given at each
        // focus loss would be counted twice.
        for (var round = 0; round < 2; round++)
        {
            game.Host.Focus(false);
            Assert.True(PausePanelShown(game));
            game.Host.Focus(true);
            game.Host.Click(game.Find("Resume Button"));
        }
        // Opening the level again on the same engine extends the check: one warning has to do for
        // the engine's whole log, not one for each level opened.
        TileburstGame.StartLevel(game.Engine, 0);
        game.StartPlay();
        game.Host.Focus(false);
        Assert.True(PausePanelShown(game));
        Assert.Single(game.Engine.Log.Warnings, w => w.Contains(PauseManager.PauseOutOfSightKey, StringComparison.Ordinal));
    }

    /// <summary>The music's volume as the audio backend last heard it: the last change, else the volume it started at.</summary>
    private static float MusicVolume(HeadlessHost host, string clip)
    {
        var changes = host.Sounds.VolumeChanges.Where(v => v.Clip == clip).ToList();
        // Last throws when the clip was never played, so music that did not start fails the test
        // instead of reading as silence.
        return changes.Count > 0 ? changes[^1].Volume : host.Sounds.Played.Last(p => p.Clip == clip).Volume;
    }

    [Theory]
    [InlineData("game", "focus")]
    [InlineData("game", "minimise")]
    [InlineData("menu", "focus")]
    public void The_music_fades_down_out_of_sight_and_back_up_on_return(string scene, string how)
    {
        using var menu = MenuHarness.Start(3);
        if (scene == "game") TileburstGame.StartLevel(menu.Engine, 0);
        var host = menu.Host;
        host.Frames(2);
        // Looked up only after the scene change and two frames, so that it is the music of the
        // scene under test.
        var clip = menu.Engine.FindSingle<SoundManager>()!.backgroundMusic!.Clip!.Name;
        Assert.Equal(1f, MusicVolume(host, clip));

        var left = menu.Engine.Time.Now;
        Sight(host, how, back: false);
        // Each volume is noted before its frame runs, so the first is the one at the moment of
        // leaving. Sorting the list in descending order must then change nothing, which allows
        // equal neighbours but no rise.
        var steps = new List<float>();
        while (menu.Engine.Time.Now < left + 1.0)
        {
            steps.Add(MusicVolume(host, clip));
            host.Frame();
        }
        // Smoothly: step by step, never back up, silent after about half a second and not at once.
        Assert.Equal(steps.OrderByDescending(v => v), steps);
        Assert.True(steps.Count(v => v > 0f && v < 1f) >= 10, "the music did not fade");
        Assert.Equal(0f, MusicVolume(host, clip));
        Assert.InRange(host.Sounds.VolumeChanges.First(v => v.Clip == clip && v.Volume == 0f).Time - left, 0.3, 0.8);

        Sight(host, how, back: true);
        host.Seconds(0.2);
        // After 0.2 s the volume must lie strictly between silent and full, which rules out a
        // jump; one second after the return it is full again.
        Assert.InRange(MusicVolume(host, clip), 0.01f, 0.99f);
        host.Seconds(0.8);
        Assert.Equal(1f, MusicVolume(host, clip));
    }

    [Fact]
    public void The_music_switch_keeps_the_music_off_through_a_return_and_brings_it_back_at_full_volume()
    {
        using var game = Quiet(MakeLevel(5, 5));
        var music = game.Engine.FindSingle<SoundManager>()!.backgroundMusic!;
        // MusicButton toggles: this call switches the music off, and the later one switches it on
        // again.
        Pause(game).MusicButton();
        game.Host.Focus(false);
        game.Host.Seconds(1);
        game.Host.Focus(true);
        game.Host.Seconds(1);
        // The fade back up on return must not lift music that the player has switched off.
        Assert.Equal(0f, music.Volume);

        Pause(game).MusicButton();
        // A single frame is enough: the switch restores full volume without a fade, both on the
        // source and at the audio backend.
        game.Host.Frame();
        Assert.Equal(1f, music.Volume);
        Assert.Equal(1f, MusicVolume(game.Host, music.Clip!.Name));
    }
}
