/*
 * Parses command lines with and without --edit and checks the resulting options, or the refusal.
 * The tests go through Parse, whose callback only records the options it is given, so no editor
 * opens.
 */
using Tileburst.Desktop.Hosting;

namespace Tileburst.Tests.Desktop.Editor;

public sealed class EditCommandLineTests
{
    private static (int Code, HostOptions? Options, string Error) Parse(params string[] args)
    {
        // Stays null when the command line is refused before the callback runs, which is how the
        // refusal test knows that nothing was started.
        HostOptions? seen = null;
        var error = new StringWriter();
        var code = new HostCommandLine(o =>
        {
            seen = o;
            return 0;
        }).Invoke(args, new StringWriter(), error);
        return (code, seen, error.ToString());
    }

    [Theory]
    [InlineData(new[] { "--edit", "some/new.json" }, "some/new.json")]
    [InlineData(new[] { "--edit" }, "level.json")]
    [InlineData(new[] { "--edit", "a.json", "--jobs", "3", "--frames", "5", "--screenshot", "x.png" }, "a.json")]
    [InlineData(new[] { "--seed", "4" }, null)]
    public void Edit_names_the_file_to_open_and_defaults_to_level_json(string[] args, string? file)
    {
        var (code, options, error) = Parse(args);

        Assert.True(code == 0, error);
        // The expected name is made absolute too, because a relative one resolves against the
        // current directory of the test run.
        Assert.Equal(file is null ? null : Path.GetFullPath(file), options!.EditPath);
    }

    [Theory]
    [InlineData("--headless", "--frames", "3")]
    [InlineData("--bot")]
    [InlineData("--report")]
    [InlineData("--level", "2")]
    public void Edit_refuses_the_options_of_other_runs(params string[] others)
    {
        var (code, options, error) = Parse(["--edit", "a.json", .. others]);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Null(options);
        Assert.Contains("--edit opens the level editor", error);
    }
}
