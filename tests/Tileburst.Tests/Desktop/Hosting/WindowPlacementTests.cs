using Tileburst.Desktop.Hosting;
using Tileburst.Engine;

namespace Tileburst.Tests.Desktop.Hosting;

public sealed class WindowPlacementTests
{
    private static readonly MonitorArea Main = new(0, 0, 1920, 1080);
    private static readonly MonitorArea Right = new(1920, 0, 1280, 1024);

    public static TheoryData<WindowPlacement, WindowPlacement> Fits => new()
    {
        // Where it was, on a monitor that holds it.
        { new(100, 50, 540, 864, false), new(100, 50, 540, 864, false) },
        // On the second monitor, kept there.
        { new(2000, 20, 540, 864, true), new(2000, 20, 540, 864, true) },
        // Taller than the monitor: as tall as it and moved to its top.
        { new(100, 300, 700, 1400, false), new(100, 0, 700, 1080, false) },
        // Saved on a monitor since unplugged: brought onto the first, wholly visible.
        { new(4000, 900, 540, 864, false), new(1380, 216, 540, 864, false) },
        // Hanging off the right edge of the second: pulled back inside it.
        { new(2900, 100, 540, 864, false), new(2660, 100, 540, 864, false) },
        // Smaller than the window may be: the minimum.
        { new(10, 10, 50, 80, false), new(10, 10, 270, 432, false) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_stored_placement_is_fitted_onto_todays_monitors(WindowPlacement stored, WindowPlacement expected)
    {
        Assert.Equal(expected, stored.FitTo([Main, Right], 270, 432));
    }

    [Fact]
    public void The_placement_survives_the_preferences_file_and_a_partial_record_counts_as_none()
    {
        using var folder = new TempDirectory();
        var path = Path.Combine(folder.Path, "preferences.json");
        new WindowPlacement(12, 34, 600, 960, true).Write(new Preferences(path));

        Assert.Equal(new WindowPlacement(12, 34, 600, 960, true), WindowPlacement.Read(new Preferences(path)));

        var partial = new Preferences(path);
        partial.DeleteKey(WindowPlacement.HeightKey);
        Assert.Null(WindowPlacement.Read(new Preferences(path)));
    }
}
