/*
 * Checks when the game believes it has a display and what it does without one. The DisplayProbe
 * reads its variables through a function, so the tests supply made-up environments and a made-up
 * platform instead of depending on the machine they run on. The last two tests pass such a probe
 * to the launcher and compare a windowed start with a headless one.
 */
using Tileburst.Desktop.Hosting;

namespace Tileburst.Tests.Desktop.Hosting;

public sealed class NoDisplayTests
{
    private static DisplayProbe Probe(bool isLinux, params (string Name, string Value)[] variables)
    {
        var env = variables.ToDictionary(v => v.Name, v => v.Value);
        // A variable that was not listed reads as null, just as an unset one does in a real
        // environment.
        return new DisplayProbe(name => env.GetValueOrDefault(name), isLinux);
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData("  ", null, false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData(":99", "wayland-1", true)]
    public void On_Linux_a_display_is_DISPLAY_or_WAYLAND_DISPLAY(string? display, string? wayland, bool expected)
    {
        var variables = new List<(string, string)>();
        // Null leaves the variable unset, while an empty or blank text sets it to that value;
        // neither may count as a display.
        if (display is not null) variables.Add(("DISPLAY", display));
        if (wayland is not null) variables.Add(("WAYLAND_DISPLAY", wayland));

        Assert.Equal(expected, Probe(isLinux: true, variables.ToArray()).HasDisplay());
    }

    [Theory]
    [InlineData(":0", null)]
    [InlineData(null, "wayland-0")] // Wayland without XWayland: Raylib's windows are X11 windows
    public void A_session_whose_X_server_does_not_answer_has_no_display(string? display, string? wayland)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The variables alone would pass as a display, so the false result comes from the server
        // check.
        var probe = new DisplayProbe(name => env.GetValueOrDefault(name), isLinux: true, serverAnswers: () => false);

        Assert.False(probe.HasDisplay());
    }

    [Fact]
    public void Other_platforms_always_have_a_desktop() => Assert.True(Probe(isLinux: false).HasDisplay());

    [Fact]
    public void Without_a_display_the_game_prints_one_clear_line_and_exits_3()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var noDisplay = Probe(isLinux: true);

        // With no --headless among the arguments the run needs a window, so the launcher must stop
        // at the probe.
        var code = new HostCommandLine(o => HostLauncher.Run(o, noDisplay)).Invoke(["--frames", "10"], output, error);

        Assert.Equal(ExitCodes.NoDisplay, code);
        // Comparing the whole text, line end included, rules out a stack trace or a second
        // message.
        Assert.Equal(DisplayProbe.NoDisplayMessage + Environment.NewLine, error.ToString());
        Assert.Equal("", output.ToString());
        Assert.Equal("Tileburst needs a display; run under a desktop session or xvfb-run, or use --headless.", DisplayProbe.NoDisplayMessage);
    }

    [Fact]
    public void Headless_runs_need_no_display()
    {
        var data = Directory.CreateTempSubdirectory("tileburst-headless-").FullName;
        try
        {
            var error = new StringWriter();
            // The same empty environment that ends a windowed start with exit code 3 must not
            // matter here.
            var code = new HostCommandLine(o => HostLauncher.Run(o, Probe(isLinux: true)))
                .Invoke(["--headless", "--frames", "5", "--data-dir", data], new StringWriter(), error);

            Assert.Equal(ExitCodes.Success, code);
            Assert.Equal("", error.ToString());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
