using System.Diagnostics;
using System.Globalization;

namespace Tileburst.Desktop.Hosting;

/// <summary>
/// Times of each window frame's parts (--stats): the engine's update, building the draw, and
/// presenting it (where the software renderer fills the pixels), printed as median and 99th
/// percentile at exit, with how long the first frame took to reach the screen.
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> update = new();
    private readonly List<double> draw = new();
    private readonly List<double> present = new();
    private readonly List<double> work = new();

    private readonly List<(string Step, double At)> startup = new();

    /// <summary>Notes that a start-up step ended now (seconds since process start), for the report.</summary>
    public void Mark(string step)
    {
        var at = SinceProcessStart();
        // Start-up steps end on more than one thread.
        lock (startup) startup.Add((step, at));
    }

    /// <summary>Seconds from process start to the end of the first present, once known.</summary>
    public double? FirstFrameSeconds { get; private set; }

    public int Count => work.Count;

    public void Add(double updateMs, double drawMs, double presentMs)
    {
        update.Add(updateMs);
        draw.Add(drawMs);
        present.Add(presentMs);
        work.Add(updateMs + drawMs + presentMs);
    }

    public void FirstFramePresented() => FirstFrameSeconds ??= SinceProcessStart();

    /// <summary>Seconds since the operating system started this process (not since Main).</summary>
    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    /// <summary>The report; <paramref name="skip"/> leading frames (start-up, first uploads) are left out of the figures.</summary>
    public string Report(int windowWidth, int windowHeight, int layerRedraws, int skip = 10)
    {
        var c = CultureInfo.InvariantCulture;
        var lines = new List<string>
        {
            string.Format(c, "Frames: {0} in a {1}x{2} window; first frame presented {3:0.000} s after process start",
                Count, windowWidth, windowHeight, FirstFrameSeconds ?? double.NaN),
        };
        if (startup.Count > 0)
        {
            lines.Add("Start-up, seconds after process start: " + string.Join(", ", startup.OrderBy(m => m.At).Select(m => string.Format(c, "{0} {1:0.000}", m.Step, m.At))));
        }
        if (Count <= skip)
        {
            lines.Add("Too few frames for figures.");
            return string.Join(Environment.NewLine, lines);
        }
        lines.Add(Line("update ", update, skip));
        lines.Add(Line("draw   ", draw, skip));
        lines.Add(Line("present", present, skip));
        lines.Add(Line("frame  ", work, skip) + string.Format(c, "  ({0:0} fps at the median, {1:0} fps at the 99th percentile)",
            1000.0 / Percentile(work, skip, 0.5), 1000.0 / Percentile(work, skip, 0.99)));
        lines.Add(string.Format(c, "The still layer (backdrop, board tray, cells) was drawn {0} times in {1} frames.", layerRedraws, Count));
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>How many frames drew a new picture and how many kept the last one (the figures above are of drawn frames).</summary>
    public static string DrawnLine(int drawn, int skipped) =>
        string.Format(CultureInfo.InvariantCulture, "Drawn {0} frames, skipped {1} (the picture had not changed), {2:0.0} % drawn.",
            drawn, skipped, drawn + skipped == 0 ? 0.0 : 100.0 * drawn / (drawn + skipped));

    private static string Line(string name, List<double> values, int skip) =>
        string.Format(CultureInfo.InvariantCulture, "{0} median {1,7:0.000} ms   p99 {2,7:0.000} ms", name, Percentile(values, skip, 0.5), Percentile(values, skip, 0.99));

    /// <summary>Nearest-rank percentile of the values after the first <paramref name="skip"/>.</summary>
    public static double Percentile(List<double> values, int skip, double p)
    {
        var sorted = values.Skip(skip).Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
