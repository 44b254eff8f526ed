/*
 * Checks the decisions a FramePacer makes for the window loop, feeding it invented times so that
 * no test opens a window or waits. The drawing tests first give a pacer a recorded drawing at 10.0
 * seconds, because ShouldDraw judges later frames against what Record last stored. Ticks and
 * Interval are asked on a pacer with no recorded drawing. The last test joins the pacer to two
 * headless games and compares their clocks and level counters.
 */
using Tileburst.Desktop.Hosting;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Tests.Desktop.Hosting;

/// <summary>The window loop's timing decisions: when a frame draws, how long it lasts, and how far it moves the game's clock.</summary>
public sealed class FramePacerTests
{
    private static readonly WindowActivity Background = new(Focused: false, Minimised: false);
    private static readonly WindowActivity Minimised = new(Focused: false, Minimised: true);

    /// <summary>
    /// Each row departs from a drawing recorded in use at 10.0 seconds. The lost-focus row changes
    /// nothing but the activity, so the change of activity itself must cause a drawing. The
    /// minimised row sets both change flags and still expects none, so being minimised outranks
    /// them.
    /// </summary>
    public static TheoryData<string, double, bool, bool, WindowActivity, bool> DrawCases => new()
    {
        // name, seconds since the last drawing, picture changed, window changed, activity now, draws
        { "nothing changed", 0.5, false, false, WindowActivity.InUse, false },
        { "the picture changed", 0.02, true, false, WindowActivity.InUse, true },
        { "the window was resized", 0.02, false, true, WindowActivity.InUse, true },
        { "the window lost focus", 0.02, false, false, Background, true },
        { "an unchanged picture a second old", 1.0, false, false, WindowActivity.InUse, true },
        { "a minimised window, picture changed", 0.02, true, true, Minimised, false },
    };

    [Theory]
    [MemberData(nameof(DrawCases))]
    public void A_frame_draws_only_when_something_can_show(string name, double since, bool picture, bool window, WindowActivity activity, bool draws)
    {
        var pacer = new FramePacer(fixedStep: false);
        Assert.True(pacer.ShouldDraw(10.0, true, false, WindowActivity.InUse), "the first frame must draw");
        // Without this record there would be no earlier drawing time or activity for the next call
        // to compare with.
        pacer.Record(true, 10.0, WindowActivity.InUse);

        Assert.True(draws == pacer.ShouldDraw(10.0 + since, picture, window, activity), name);
    }

    [Theory]
    [InlineData("a shine a frame after the last drawing", FramePacer.ActiveInterval, false, false)]
    [InlineData("a shine a frame short of the slower beat", FramePacer.AmbientInterval - FramePacer.ActiveInterval, false, false)]
    [InlineData("a shine on the slower beat, a little early", FramePacer.AmbientInterval - 0.002, false, true)]
    [InlineData("a shine and the window resized", FramePacer.ActiveInterval, true, true)]
    public void A_picture_whose_only_change_is_a_shine_draws_at_the_slower_rate(string name, double since, bool window, bool draws)
    {
        var pacer = new FramePacer(fixedStep: false);
        pacer.Record(true, 10.0, WindowActivity.InUse);

        // Both calls pass a changed picture at the same moment; onlyAmbient alone decides whether
        // the slower beat applies. ShouldDraw records nothing, so the second call is still
        // measured from the drawing at 10.0.
        Assert.True(draws == pacer.ShouldDraw(10.0 + since, true, window, WindowActivity.InUse, onlyAmbient: true), name);
        Assert.True(pacer.ShouldDraw(10.0 + since, true, window, WindowActivity.InUse, onlyAmbient: false), "any other change draws at once");
    }

    [Theory]
    // elapsed, in background, fixed step, ticks, game seconds
    [InlineData(1.0 / 60.0, false, false, 1, 1.0 / 60.0)]
    [InlineData(0.5, false, false, 1, 0.1)] // a stall is cut
    [InlineData(0.2, true, false, 2, 0.2)] // a slow background frame keeps its real length
    [InlineData(0.25, true, false, 3, 0.25)]
    [InlineData(5.0, true, false, 3, 0.3)] // a stall in the background is cut too
    [InlineData(0.2, true, true, 1, 1.0 / 60.0)] // the fixed step ignores time and use
    public void Ticks_advance_the_clock_by_the_real_frame_time_in_steps_no_longer_than_a_long_frame(
        double elapsed, bool background, bool fixedStep, int count, double total)
    {
        // A long background frame is split into equal ticks: 0.25 seconds gives three of about
        // 0.083, since two would each last 0.125. Five seconds is first cut to 0.3 and then split
        // into three of 0.1.
        var pacer = new FramePacer(fixedStep);
        var (n, step) = pacer.Ticks(elapsed, background ? Background : WindowActivity.InUse);

        Assert.Equal(count, n);
        Assert.Equal(total, n * step, 6);
        // The small allowance absorbs rounding when a step lands exactly on the longest frame
        // time.
        Assert.True(step <= WindowHost.MaxFrameTime + 1e-12);
    }

    [Fact]
    public void Out_of_use_the_loop_slows_to_a_few_frames_a_second_unless_on_the_fixed_step()
    {
        Assert.Equal(FramePacer.ActiveInterval, new FramePacer(false).Interval(WindowActivity.InUse));
        Assert.Equal(FramePacer.BackgroundInterval, new FramePacer(false).Interval(Background));
        Assert.Equal(FramePacer.BackgroundInterval, new FramePacer(false).Interval(Minimised));
        Assert.Equal(FramePacer.ActiveInterval, new FramePacer(true).Interval(Background));
    }

    [Fact]
    public void Background_frames_keep_a_timed_level_clock_exact()
    {
        // A second of slow background frames moves the game's clock by one second, as 60 quick ones do.
        using var fast = GameHarness.Quiet(GameHarness.MakeLevel(5, 5, gameType: GameType.Time, counter: 30));
        using var slow = GameHarness.Quiet(GameHarness.MakeLevel(5, 5, gameType: GameType.Time, counter: 30));
        var pacer = new FramePacer(fixedStep: false);
        // The clock is read before the loop so that time spent setting up the level is not
        // counted.
        var start = slow.Engine.Time.Now;
        fast.Host.Seconds(3);
        for (var frame = 0; frame < 15; frame++)
        {
            // Fifteen background frames of 0.2 seconds make three seconds, and each is played as
            // two ticks of 0.1. The level counter therefore falls from 30 to 27, as it does in the
            // quick game.
            var (count, step) = pacer.Ticks(FramePacer.BackgroundInterval, Background);
            for (var i = 0; i < count; i++) slow.Host.Frame(step);
        }

        Assert.Equal(3.0, slow.Engine.Time.Now - start, 6);
        Assert.Equal(27, slow.Engine.FindSingle<EndGameManager>()!.currentCounterValue);
        Assert.Equal(fast.Engine.FindSingle<EndGameManager>()!.currentCounterValue, slow.Engine.FindSingle<EndGameManager>()!.currentCounterValue);
    }
}
