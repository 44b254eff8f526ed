/*
 * Runs the game headless and compares the log file in the data directory with what was printed. A
 * start moves the previous log aside under the same name with ".1" added, so tests that look at
 * two runs read both files. One test skips the game and writes to a LogFile directly to reach the
 * size limit. Each test has its own temporary directory and writers, and the writers collect the
 * text of all its runs.
 */
using Tileburst.Desktop.Hosting;

namespace Tileburst.Tests.Desktop.Hosting;

/// <summary>tileburst.log in the data directory: what a run prints, kept for a player to send.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("tileburst-log-").FullName;
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public void Dispose() => Directory.Delete(data, recursive: true);

    private string LogPath => Path.Combine(data, LogFile.FileName);

    private int Run(params string[] args) =>
        new HostCommandLine(o => HostLauncher.Run(o, new DisplayProbe(_ => null, isLinux: true)))
            .Invoke(["--headless", "--frames", "5", "--data-dir", data, .. args], output, error);

    // Each line as the log has it, without its time of day.
    private static string[] Lines(string path) =>
        File.ReadAllLines(path).Select(l => l.Split(' ', 3)[2]).ToArray();

    [Fact]
    public void A_run_logs_what_it_prints_after_a_header_and_the_run_before_is_kept_beside_it()
    {
        // The first run finds an empty data directory and the second finds what the first saved,
        // so "Loaded" appears in the second alone and tells the two apart.
        Assert.Equal(ExitCodes.Success, Run());
        Assert.Equal(ExitCodes.Success, Run());

        var last = Lines(LogPath);
        Assert.StartsWith("Tileburst ", last[0]);
        // The output holds both runs, so everything before "Loaded" is skipped to leave the second
        // run's lines. The log's first line is its header, which is not printed, and is skipped
        // too.
        Assert.Equal(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .SkipWhile(l => l != "Loaded").Select(l => l.TrimEnd('\r')), last.Skip(1));
        Assert.Contains("Loaded", last);
        var first = Lines(LogPath + ".1");
        Assert.Contains("Saved", first);
        Assert.DoesNotContain("Loaded", first);
        Assert.All(File.ReadAllLines(LogPath), l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", l));
    }

    [Fact]
    public void A_start_up_error_goes_to_the_log_as_well_as_to_standard_error()
    {
        Assert.Equal(ExitCodes.Usage, Run("--level", "400"));

        Assert.Contains(Lines(LogPath), l => l.StartsWith("--level 400: there are ", StringComparison.Ordinal));
        Assert.StartsWith("--level 400: there are ", error.ToString());
    }

    [Theory]
    [InlineData(LogFile.FileName)]
    [InlineData(LogFile.FileName + ".1")]
    public void A_data_directory_that_cannot_hold_the_log_does_not_stop_the_game(string blocked)
    {
        File.WriteAllText(LogPath, "the run before\n");
        // A directory cannot be created where a file has the same name, so the old log makes way
        // for it. In the ".1" case the old log stays, and it is the move aside that meets the
        // obstacle.
        if (blocked == LogFile.FileName) File.Delete(LogPath);
        Directory.CreateDirectory(Path.Combine(data, blocked));

        Assert.Equal(ExitCodes.Success, Run());

        Assert.Contains("Saved", output.ToString());
        Assert.Equal("", error.ToString());
        // The saved game shows that the run did its work and did not merely exit with success.
        Assert.True(File.Exists(Path.Combine(data, "player.dat")));
    }

    [Fact]
    public void A_log_stops_growing_once_it_reaches_its_limit()
    {
        // The log is closed at the end of this block, before its size and last line are read.
        using (var log = LogFile.Open(data)!)
        {
            var line = new string('x', 1000);
            // Offers about three times the limit, so most lines arrive after the log is full.
            for (var i = 0; i < 3 * LogFile.MaxBytes / 1000; i++) log.Write(line);
        }

        var size = new FileInfo(LogPath).Length;
        // The line that crosses the limit is written whole and the closing notice follows it,
        // hence the 2000 bytes of room above the limit.
        Assert.InRange(size, LogFile.MaxBytes, LogFile.MaxBytes + 2000);
        Assert.Contains("the log stops here", File.ReadLines(LogPath).Last());
    }
}
