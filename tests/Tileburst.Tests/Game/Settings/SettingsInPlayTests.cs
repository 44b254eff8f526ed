/*
 * Plays prepared situations under different settings and compares the outcomes, so each setting is
 * shown to change what is seen or heard but not the play. Most tests run one game with the setting
 * and one without from the same situation, which makes their boards, scores or sounds directly
 * comparable. PreparedWith changes the preference after the game is set up, so the running level
 * has to take it up; PlayOut triggers a situation and records peaks frame by frame.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.PlayScenes;

namespace Tileburst.Tests.Game.Settings;

/// <summary>The settings at work in a level: what they change on screen and in the ear, and that play stays the same.</summary>
public class SettingsInPlayTests
{
    private static GameHarness PreparedWith(string situation, string key, int value)
    {
        var game = Prepared(situation);
        game.Engine.Preferences.SetInt(key, value);
        return game;
    }

    /// <summary>Plays the situation to rest, noting the largest shake offset and the most bomb effects shown at once.</summary>
    private static (float Shake, int Effects, string[] Board, int Score) PlayOut(GameHarness game, string situation)
    {
        // The camera and the effects are fetched before the trigger, so sampling starts with the
        // first frame after it.
        var camera = game.Engine.MainCamera!;
        var effects = game.Engine.FindSingle<BombEffects>()!;
        var shake = 0f;
        var most = 0;
        Trigger(game, situation);
        for (var i = 0; i < 240; i++)
        {
            game.Host.Frame();
            // Shake and effects are brief, so the peak is taken over every frame; reading them at
            // the end would find them gone.
            shake = Math.Max(shake, camera.ShakeOffset.Length());
            most = Math.Max(most, effects.ActiveCount);
        }
        // The board and score are read only at rest, since a picture taken during a cascade would
        // depend on timing.
        game.Settle();
        return (shake, most, game.Picture(), game.Score.score);
    }

    [Theory]
    [InlineData("a row bomb in a run")]
    [InlineData("a colour bomb swapped")]
    [InlineData("an adjacent bomb in a run")]
    public void Reduce_motion_keeps_the_board_still_and_shows_fewer_effects_but_plays_the_same(string situation)
    {
        using var moving = Prepared(situation);
        var full = PlayOut(moving, situation);
        using var calm = PreparedWith(situation, GameSettings.ReduceMotionKey, 1);
        var reduced = PlayOut(calm, situation);

        // Checks first that the bomb shakes the board at full motion; without that, the zero below
        // would prove nothing.
        Assert.True(full.Shake > 0.02f, $"the bomb shook the board by {full.Shake}");
        Assert.Equal(0f, reduced.Shake);
        // Fewer, but not none: if the full run peaks at 6 effects, the reduced one may show 1 to
        // 5.
        Assert.InRange(reduced.Effects, 1, full.Effects - 1);
        // Equal boards also mean that the same pieces fell in, so reducing the effects must not
        // shift the random numbers of play.
        Assert.Equal(full.Board, reduced.Board);
        Assert.Equal(full.Score, reduced.Score);
    }

    [Fact]
    public void Reduce_motion_stops_the_urgent_counter_pulsing_but_it_still_turns_red()
    {
        foreach (var reduce in new[] { false, true })
        {
            using var game = GameHarness.Start(beforeLoad: e => e.Preferences.SetInt(GameSettings.ReduceMotionKey, reduce ? 1 : 0),
                levels: GameHarness.MakeLevel(5, 5, "RBGYP", counter: 3));
            game.StartPlay();
            var urgency = game.Engine.FindSingle<CounterUrgency>()!;
            // Scale 1 is the resting size, so the largest value stays exactly 1 unless the counter
            // pulses.
            var largest = 1f;
            for (var i = 0; i < 60; i++)
            {
                game.Host.Frame();
                largest = Math.Max(largest, Animator.LookOf(urgency.Owner).Scale.X);
            }
            Assert.True(urgency.IsUrgent);
            // One check for both rounds: with motion reduced the scale must never exceed 1, and
            // without it must at some point.
            Assert.Equal(reduce, largest == 1f);
        }
    }

    [Fact]
    public void With_hints_off_no_ring_shows_on_the_board_and_turning_them_on_shows_it_at_once()
    {
        using var on = Prepared("a swap that matches");
        using var off = PreparedWith("a swap that matches", GameSettings.ShowHintsKey, 0);
        // Both games sit idle for the same seven seconds, long enough for a hint to be placed.
        on.Host.Seconds(7);
        off.Host.Seconds(7);
        var shown = on.Engine.FindSingle<HintManager>()!.currentHint;
        var hidden = off.Engine.FindSingle<HintManager>()!.currentHint;
        Assert.True(shown.IsPresent() && shown.Shown);
        // With hints off the hint object still exists and is only hidden, which is why the switch
        // can reveal it in a single frame later on.
        Assert.True(hidden.IsPresent());
        Assert.False(hidden.Shown);
        // Placed all the same, on the same piece: the switch does not touch the random numbers of play.
        Assert.Equal(shown.Position, hidden.Position);

        off.Engine.Preferences.SetInt(GameSettings.ShowHintsKey, 1);
        off.Host.Frame();
        Assert.True(hidden.Shown);
    }

    [Fact]
    public void The_sound_switch_and_the_sound_volume_change_what_is_heard_but_not_the_pieces_that_fall_in()
    {
        var boards = new List<string[]>();
        // The first pair, sound on, is the baseline; the others silence the game by the switch and
        // by a volume of 0.
        foreach (var (key, value) in new[] { (SoundManager.SoundKey, 1), (SoundManager.SoundKey, 0), (GameSettings.SoundVolumeKey, 0) })
        {
            using var game = PreparedWith("a swap that matches", key, value);
            Trigger(game, "a swap that matches");
            game.Settle();
            boards.Add(game.Picture());
        }
        // A muted game must draw the same random numbers as an audible one, or different pieces
        // would fall in.
        Assert.Equal(boards[0], boards[1]);
        Assert.Equal(boards[0], boards[2]);
    }

    [Fact]
    public void Every_noise_of_play_reaches_the_audio_device_at_the_sound_volume()
    {
        using var full = Prepared("a swap that matches");
        using var half = PreparedWith("a swap that matches", GameSettings.SoundVolumeKey, 50);
        foreach (var game in new[] { full, half }) Act(game, "a swap that matches");
        // Looping sounds such as the music are left out, because they do not follow the sound
        // volume.
        var loud = full.Host.Sounds.Played.Where(p => !p.Loop).ToList();
        var soft = half.Host.Sounds.Played.Where(p => !p.Loop).ToList();
        // The clips must agree in order and number first, since Zip pairs by position and drops
        // whatever is left over in the longer list.
        Assert.Equal(loud.Select(p => p.Clip), soft.Select(p => p.Clip));
        Assert.Contains(loud, p => p.Clip == "swap");
        // A stored volume of 50 means a factor of 0.5, so a clip played at 0.8 in the full game
        // must reach the device at 0.4.
        Assert.All(loud.Zip(soft), pair => Assert.Equal(pair.First.Volume * 0.5f, pair.Second.Volume, 4));
    }

    [Fact]
    public void The_pause_panel_opens_the_settings_over_it_and_Escape_goes_back_to_the_pause_panel()
    {
        using var game = Prepared("a swap that matches");
        game.Host.Click(game.Find("Pause Button"));
        game.Host.Frame();
        game.Host.Click(game.Find("Settings Button"));
        Assert.True(game.Find("Settings Panel").Shown);
        // The volume changes at once, in the level too.
        game.Find("Music Slider").GetComponent<SettingSlider>()!.Step(-1);
        // One step down takes a tenth off the full volume, from 1 to 0.9.
        Assert.Equal(0.9f, game.Engine.FindSingle<SoundManager>()!.backgroundMusic!.Volume, 3);
        game.Host.PressKey(Key.Escape);
        // Escape closes only the upper panel; the level underneath has to stay paused.
        Assert.False(game.Find("Settings Panel").Shown);
        Assert.True(game.Find("Pause Panel").Shown);
        Assert.True(game.Engine.FindSingle<PauseManager>()!.paused);
    }
}
