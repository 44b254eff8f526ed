using Tileburst.Desktop.Audio;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Tests.Desktop.Audio;

/// <summary>
/// The sound device is open only while something can be heard: it shuts after a stretch of silence,
/// opens again in the frame of the next sound, keeps a silent loop's place in time meanwhile, and is
/// given up on when it takes sound faster than it could play it (ALSA's null device).
/// </summary>
public sealed class SoundDeviceTests
{
    private const double Silence = SoundDeviceSchedule.SilenceBeforeClose;

    [Theory]
    [InlineData(0.05, 0.3, SoundDeviceVerdict.Keep)]          // a real device's first fill
    [InlineData(30.0, 30.4, SoundDeviceVerdict.Keep)]         // in time
    [InlineData(30.0, 4.0, SoundDeviceVerdict.Keep)]          // starved by a stalled game: slow is not wrong
    [InlineData(0.3, 40.0, SoundDeviceVerdict.CloseForGood)]  // ALSA's null device, a frame after opening
    [InlineData(5.0, 11.5, SoundDeviceVerdict.CloseForGood)]  // a little over twice the pace of the clock
    public void A_device_is_judged_by_the_pace_it_takes_sound(double seconds, double taken, SoundDeviceVerdict verdict)
    {
        var now = 0.0;
        var schedule = new SoundDeviceSchedule(() => now);
        schedule.Opened();
        now = seconds;

        Assert.Equal(verdict, schedule.Check(audible: true, taken));
        Assert.Equal(verdict == SoundDeviceVerdict.Keep, schedule.State == SoundDeviceState.Open);
        // A device that does not keep time is not tried again; a sound that wants one plays silently.
        Assert.False(verdict == SoundDeviceVerdict.CloseForGood && schedule.MustOpen);
    }

    [Theory]
    [InlineData(0.0, Silence - 0.02, false)]
    [InlineData(0.0, Silence, true)]
    [InlineData(3.0, 3.0 + Silence - 0.02, false)] // heard (a sound started, or one still playing) at 3 s
    [InlineData(3.0, 3.0 + Silence, true)]
    public void Only_a_whole_stretch_of_silence_shuts_the_device(double lastHeard, double checkAt, bool shut)
    {
        var now = 0.0;
        var schedule = new SoundDeviceSchedule(() => now);
        schedule.Opened();
        for (var frame = 0; frame / 60.0 < checkAt; frame++)
        {
            now = frame / 60.0;
            Assert.Equal(SoundDeviceVerdict.Keep, schedule.Check(audible: now <= lastHeard, now));
        }
        now = checkAt;

        Assert.Equal(shut ? SoundDeviceVerdict.CloseForSilence : SoundDeviceVerdict.Keep, schedule.Check(audible: false, now));
        Assert.Equal(shut, schedule.MustOpen);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Left_alone_on_a_board_the_device_shuts_only_when_the_music_is_off(bool musicOn, bool shuts)
    {
        using var play = Play.Start(musicOn);
        play.Run(2 * Silence);

        Assert.Equal(shuts, !play.Output.IsOpen);
        Assert.Equal(1, play.Output.Opens);
        if (shuts) Assert.Equal(0, play.Output.Loaded);
    }

    [Fact]
    public void After_silence_a_swap_opens_the_device_and_sounds_in_its_own_frame()
    {
        using var play = Play.Start(musicOn: false);
        play.Run(2 * Silence);
        Assert.False(play.Output.IsOpen);

        play.Game.Swipe(0, 0, 1, 0);
        var swipedAt = play.Engine.Time.Now;
        play.Backend.Update();

        Assert.True(play.Output.IsOpen);
        var swap = play.Output.Played.Last(p => p.Clip == "swap");
        // The press frame and the release frame: the noise plays in one of them, not later.
        Assert.InRange(swap.At, swipedAt - 1.5 / 60, swipedAt);
        // Sounds loaded before the device shut are gone with it; the ones now playing were loaded anew.
        play.Settle();
        play.Run(2 * Silence);
        Assert.False(play.Output.IsOpen);
        Assert.Equal(2, play.Output.Opens);
    }

    [Fact]
    public void Music_switched_off_and_on_again_goes_on_where_it_would_have_been()
    {
        using var play = Play.Start(musicOn: true);
        var startedAt = play.Output.PlayingMusic("music.theme")!.StartedAt!.Value;
        play.Run(2.0);
        play.Host.Click(play.Game.Find("Pause Button"));
        play.Host.Click(play.Game.Find("Music Switch"));
        play.Run(2 * Silence);
        Assert.False(play.Output.IsOpen);

        play.Host.Click(play.Game.Find("Music Switch"));
        play.Backend.Update();

        Assert.True(play.Output.IsOpen);
        var music = play.Output.PlayingMusic("music.theme")!;
        Assert.Equal(1f, music.Volume);
        var now = play.Engine.Time.Now;
        var expected = (now - startedAt) % music.Clip.LengthSeconds;
        Assert.InRange(music.PositionAt(now), expected - 1.5 / 60, expected + 1.5 / 60);
    }

    [Fact]
    public void A_stopped_loop_does_not_come_back_when_the_device_opens_again()
    {
        using var play = Play.Start(musicOn: false);
        play.Run(2 * Silence);
        Assert.False(play.Output.IsOpen);

        // Out to the menu: the level's music stops unheard and the menu's starts, opening the device.
        play.Host.Click(play.Game.Find("Pause Button"));
        play.Host.Click(play.Game.Find("Exit Button"));
        play.Run(0.5);

        Assert.True(play.Output.IsOpen);
        Assert.Equal(["music.menu"], play.Output.LoadedMusic);
        // And when the menu's silence shuts it and a button opens it again, still only the menu's.
        play.Run(2 * Silence);
        Assert.False(play.Output.IsOpen);
        play.Host.Click(play.Game.Find("Credits Button"));
        play.Backend.Update();
        Assert.True(play.Output.IsOpen);
        Assert.Equal(["music.menu"], play.Output.LoadedMusic);
    }

    [Theory]
    [InlineData(false, 1.0, RaylibAudioBackend.NoDeviceMessage)]
    [InlineData(true, 200.0, RaylibAudioBackend.NoTimeMessage)]
    public void Without_a_device_that_keeps_time_the_game_plays_silently_and_says_so_once(bool hasDevice, double pace, string line)
    {
        using var play = Play.Start(musicOn: true, hasDevice, pace);
        play.Run(0.5);
        play.Game.Swipe(0, 0, 1, 0);
        play.Run(2 * Silence);

        Assert.False(play.Output.IsOpen);
        Assert.Equal(hasDevice ? 1 : 0, play.Output.Opens);
        Assert.Equal(0, play.Output.Loaded);
        Assert.Equal(1, play.Engine.Log.Count(line));
        Assert.DoesNotContain(play.Output.Played, p => p.Clip == "swap");
    }

    [Fact]
    public void Closing_the_game_shuts_the_device_and_frees_the_music()
    {
        var play = Play.Start(musicOn: true);
        play.Run(1.0);

        play.Dispose();

        Assert.False(play.Output.IsOpen);
        Assert.True(play.Output.Disposed);
    }

    /// <summary>A quiet board whose sound goes to the backend over a fake device on the game's clock.</summary>
    private sealed class Play : IDisposable
    {
        private Play(GameHarness game, FakeSoundOutput output, IAudioBackend backend)
        {
            Game = game;
            Output = output;
            Audio = backend;
        }

        public GameHarness Game { get; }
        public FakeSoundOutput Output { get; }
        public IAudioBackend Audio { get; }
        public RaylibAudioBackend Backend => (RaylibAudioBackend)Audio;
        public HeadlessHost Host => Game.Host;
        public GameEngine Engine => Game.Engine;

        public static Play Start(bool musicOn, bool hasDevice = true, double pace = 1)
        {
            FakeSoundOutput? output = null;
            IAudioBackend? backend = null;
            var game = GameHarness.Start(beforeLoad: engine =>
            {
                if (!musicOn) engine.Preferences.SetInt(SoundManager.MusicKey, 0);
                output = new FakeSoundOutput(() => engine.Time.Now, hasDevice, pace);
                backend = RaylibAudioBackend.Open(output, () => engine.Time.Now, engine.Log);
                engine.Audio = backend;
            }, levels: GameHarness.MakeLevel(7, 9));
            var play = new Play(game, output!, backend!);
            game.StartPlay();
            game.PaintQuiet();
            (backend as RaylibAudioBackend)?.Update();
            return play;
        }

        /// <summary>Frames as the window runs them: the game's, then the sound's.</summary>
        public void Run(double seconds)
        {
            var end = Engine.Time.Now + seconds;
            while (Engine.Time.Now < end)
            {
                Host.Frame();
                (Audio as RaylibAudioBackend)?.Update();
            }
        }

        public void Settle()
        {
            Game.Settle();
            (Audio as RaylibAudioBackend)?.Update();
        }

        public void Dispose()
        {
            (Audio as IDisposable)?.Dispose();
            Game.Dispose();
        }
    }
}
