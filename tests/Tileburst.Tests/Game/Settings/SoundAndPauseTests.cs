/*
 * Drives a game on a headless host through the sound switch, the music switch and the pause panel.
 * The tests act through the pause manager's methods or by clicking objects found by name, then
 * compare what must agree: the stored preference, the button sprite, the music volume or recorded
 * sounds, and the board state. Every test builds its own game and disposes it, so no preference or
 * sound carries over from one to the next.
 */
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Game.Settings;

public class SoundAndPauseTests
{
    /// <summary>
    /// Looked up on every call and not kept, so that after a scene change the manager of the new
    /// scene is the one returned.
    /// </summary>
    private static PauseManager Pause(GameHarness game) => game.Engine.FindSingle<PauseManager>()!;

    [Fact]
    public void A_first_run_plays_the_music_at_full_volume_and_shows_both_switches_on()
    {
        using var game = Start(levels: MakeLevel(5, 5));
        // Single also fails if the music was started twice, as two looping sounds would then be on
        // record.
        var music = game.Host.Sounds.Played.Single(p => p.Loop);
        Assert.Equal("music.theme", music.Clip);
        Assert.Equal(1f, game.Engine.FindSingle<SoundManager>()!.backgroundMusic!.Volume);
        Assert.Same(Art.SoundOn, Pause(game).soundButton!.Sprite);
        Assert.Same(Art.MusicOn, Pause(game).musicButton!.Sprite);
    }

    [Fact]
    public void The_destroyed_pieces_of_a_pass_sound_together_until_the_sound_switch_is_turned_off()
    {
        // Rows are painted from the top down, so the last string is row 0. The swipe lifts the O
        // at (2, 0) into the gap of "OO.O." above it.
        using var game = Quiet(MakeLevel(5, 5, "RBGYP"));
        game.Paint(".....", ".....", ".....", "OO.O.", "..O..");
        // Forgets what was played so far, so that the sounds counted below come from the swipe and
        // its cascade.
        game.Host.Sounds.Clear();
        game.Swipe(2, 0, 0, 1);
        game.Host.Frames(32);
        // Three pieces, one layered sound: each noise drawn plays once, all in the same frame.
        var destroys = game.Host.Sounds.Played.Where(p => p.Clip.StartsWith("destroy.", StringComparison.Ordinal)).ToList();
        Assert.InRange(destroys.Count, 1, 3);
        Assert.Single(destroys.Select(p => p.Time).Distinct());
        Assert.Equal(destroys.Count, destroys.Select(p => p.Clip).Distinct().Count());
        game.Settle();

        Pause(game).SoundButton();
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, game.Engine.Preferences.GetInt(SoundManager.SoundKey, -1));
        Assert.Same(Art.SoundOff, Pause(game).soundButton!.Sprite);
        game.Host.Sounds.Clear();
        // Asks for the noise directly, without a match, and then runs two frames so that a sound
        // started a little late would still be caught.
        game.Engine.FindSingle<SoundManager>()!.PlayRandomDestroyNoise();
        game.Host.Frames(2);
        Assert.Empty(game.Host.Sounds.Played);

        Pause(game).SoundButton();
        Assert.Equal(1, game.Engine.Preferences.GetInt(SoundManager.SoundKey));
        Assert.Same(Art.SoundOn, Pause(game).soundButton!.Sprite);
    }

    [Fact]
    public void The_first_press_of_the_music_switch_silences_the_music_at_once()
    {
        using var game = Start(levels: MakeLevel(5, 5));
        Pause(game).MusicButton();
        Assert.Equal(0, game.Engine.Preferences.GetInt(SoundManager.MusicKey, -1));
        Assert.Equal(0f, game.Engine.FindSingle<SoundManager>()!.backgroundMusic!.Volume);
        Assert.Same(Art.MusicOff, Pause(game).musicButton!.Sprite);
    }

    [Fact]
    public void Stored_switches_are_read_when_the_scene_starts()
    {
        // The preferences are written before the scene loads, because its objects take volume and
        // sprites from them as they start.
        using var game = Start(levels: MakeLevel(5, 5), beforeLoad: engine =>
        {
            engine.Preferences.SetInt(SoundManager.MusicKey, 0);
            engine.Preferences.SetInt(SoundManager.SoundKey, 0);
        });
        Assert.Equal(0f, game.Engine.FindSingle<SoundManager>()!.backgroundMusic!.Volume);
        Assert.Same(Art.SoundOff, Pause(game).soundButton!.Sprite);
        Assert.Same(Art.MusicOff, Pause(game).musicButton!.Sprite);
    }

    [Fact]
    public void Pausing_during_a_cascade_holds_the_board_and_resuming_hands_it_back_in_move()
    {
        using var game = Quiet(MakeLevel(5, 5, "RBGYP"));
        game.Paint(".....", ".....", ".....", "OO.O.", "..O..");
        game.Swipe(2, 0, 0, 1);
        // Makes sure the cascade is really under way, or the pause would be tested on an idle
        // board.
        Assert.Equal(GameState.wait, game.Board.currentState);
        game.Host.Click(game.Find("Pause Button"));
        Assert.True(game.Find("Pause Panel").Shown);
        Assert.Equal(GameState.pause, game.Board.currentState);
        // The cascade runs to its end and leaves the pause alone.
        game.Host.Seconds(4);
        // The points prove that the cascade went on scoring under the pause, so the unchanged
        // state on the next line means something.
        Assert.True(game.Score.score >= 60);
        Assert.Equal(GameState.pause, game.Board.currentState);
        game.Host.Click(game.Find("Resume Button"));
        Assert.False(game.Find("Pause Panel").Shown);
        // The board was in wait when the pause came, yet resuming gives move, since the cascade
        // has ended in the meantime.
        Assert.Equal(GameState.move, game.Board.currentState);
    }

    [Fact]
    public void Two_presses_in_one_frame_leave_the_pause_untouched()
    {
        using var game = Start(levels: MakeLevel(5, 5));
        game.StartPlay();
        // Both calls come before a frame has run, so the second cancels the first and the frame
        // finds nothing to change.
        Pause(game).PauseGame();
        Pause(game).PauseGame();
        game.Host.Frame();
        Assert.False(game.Find("Pause Panel").Shown);
        Assert.Equal(GameState.move, game.Board.currentState);
    }

    [Fact]
    public void Exit_leads_to_the_menu_and_the_next_game_starts_unpaused()
    {
        using var game = Start(levels: MakeLevel(5, 5));
        game.StartPlay();
        game.Host.Click(game.Find("Pause Button"));
        game.Host.Click(game.Find("Exit Button"));
        Assert.Equal(TileburstGame.MenuSceneName, game.Engine.CurrentScene!.Name);
        // Loads the game scene anew from the menu. A pause kept beyond the scene that set it would
        // show up here.
        TileburstGame.StartLevel(game.Engine, 0);
        Assert.False(Pause(game).paused);
        Assert.False(game.Find("Pause Panel").Shown);
    }
}
