/*
 * Runs the command line inside the test process and checks its exit code and what it wrote to two
 * in-memory writers. Run joins HostCommandLine to HostLauncher with a display probe that always
 * answers, so every host kind gets as far as it would on a working desktop. The theories give each
 * host an unusable data directory; the facts give a damaged preferences file and check which
 * stream carries the warning. Each test has its own instance, so the writers start empty.
 */
using System.Text.Json;
using Tileburst.Desktop.Hosting;

namespace Tileburst.Tests.Desktop.Hosting;

/// <summary>Start-up with a data directory that cannot be used, and what is said before the console listens.</summary>
public sealed class StartupFailureTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tileburst-startup-failure-").FullName;
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public void Dispose() => Directory.Delete(root, recursive: true);

    // A display that answers: the window host would open a window, so the check must come before it.
    private int Run(params string[] args) =>
        new HostCommandLine(o => HostLauncher.Run(o, new DisplayProbe(_ => ":0", isLinux: true, serverAnswers: () => true)))
            .Invoke(args, output, error);

    /// <summary>
    /// One row for each kind of host: window, headless and bot. The limit of one frame or move ends
    /// the run even if the directory check lets it through.
    /// </summary>
    public static TheoryData<string[]> Hosts() => new()
    {
        { ["--frames", "1"] },
        { ["--headless", "--frames", "1"] },
        { ["--bot", "--moves", "1"] },
    };

    [Theory]
    [MemberData(nameof(Hosts))]
    public void A_data_directory_that_is_a_file_ends_the_run_with_one_line_and_its_own_code(string[] host)
    {
        var file = Path.Combine(root, "not-a-folder");
        File.WriteAllText(file, "x");

        var code = Run([.. host, "--data-dir", file]);

        Assert.Equal(ExitCodes.DataDirectoryUnusable, code);
        // Single fails on no line as well as on two. Removing empty entries drops the piece after
        // the last newline, which would otherwise count as a line.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(file, line);
        Assert.Contains("is a file", line);
        Assert.Equal("", output.ToString());
        // The file the user named by mistake must keep its content.
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Theory]
    [MemberData(nameof(Hosts))]
    public void A_data_directory_that_cannot_be_created_names_the_directory_and_the_reason(string[] host)
    {
        var file = Path.Combine(root, "plain-file");
        File.WriteAllText(file, "x");
        // A path below a plain file cannot be made by any user, so the failure needs no change of
        // permissions and also happens when running as root.
        var below = Path.Combine(file, "data");

        var code = Run([.. host, "--data-dir", below]);

        Assert.Equal(ExitCodes.DataDirectoryUnusable, code);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"The data directory {below} cannot be used: ", line);
    }

    [Fact]
    public void The_warning_about_damaged_preferences_reaches_the_console_of_a_headless_run()
    {
        var data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{ not json");

        var code = Run("--headless", "--frames", "2", "--data-dir", data);

        // Damaged preferences are only warned about; the run still ends in success.
        Assert.Equal(ExitCodes.Success, code);
        Assert.Contains("Preferences at ", output.ToString());
    }

    [Fact]
    public void The_bot_prints_the_engines_warnings_on_standard_error_and_only_its_report_on_standard_output()
    {
        var data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{ not json");

        var code = Run("--bot", "--moves", "2", "--seed", "1", "--data-dir", data);

        Assert.Equal(ExitCodes.Success, code);
        // The report is the single line on standard output, so another program can parse that
        // stream as JSON without filtering it.
        var report = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(report).RootElement.ValueKind);
        Assert.Contains("Preferences at ", error.ToString());
        // Messages that mention saving must not come along with the warning.
        Assert.DoesNotContain("Saved", error.ToString());
    }
}
