using System.Runtime.CompilerServices;
using System.Text;
using Tileburst.Desktop.Hosting;
using Tileburst.Desktop.Replay;
using Tileburst.Game;

namespace Tileburst.Tests.Fuzz;

/// <summary>
/// Inputs the fuzzers (fuzz/run) found to break a reader, kept as files under Fixtures/TARGET in the
/// form the harness fed them: each must now be refused the way the reader refuses bad input.
/// </summary>
public sealed class FuzzFindingTests
{
    public static TheoryData<string> CommandLines => Fixtures("commandline");

    /// <summary>One argument a line, as the command line harness splits its input.</summary>
    [Theory]
    [MemberData(nameof(CommandLines))]
    public void A_command_line_found_by_fuzzing_is_a_usage_error(string fixture)
    {
        var args = File.ReadAllText(Path.Combine(FixtureFolder(), "commandline", fixture), Encoding.UTF8).Split('\n');
        var output = new StringWriter();
        var error = new StringWriter();
        var ran = false;

        var code = new HostCommandLine(_ =>
        {
            ran = true;
            return 0;
        }).Invoke(args, output, error);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.False(ran);
        Assert.NotEqual("", error.ToString().Trim());
        Assert.Contains("Usage:", output.ToString());
    }

    public static TheoryData<string> WorldFiles => Fixtures("world");
    public static TheoryData<string> LevelFiles => Fixtures("level");

    [Theory]
    [MemberData(nameof(WorldFiles))]
    public void A_world_file_found_by_fuzzing_is_refused_naming_the_file_the_field_and_the_reason(string fixture)
    {
        using var folder = new LevelFolder();
        folder.WriteLevel("good.json", LevelJson.Valid);
        folder.WriteWorldText(File.ReadAllText(Path.Combine(FixtureFolder(), "world", fixture)));

        var error = Assert.Single(folder.Load().Errors);

        AssertNamesEverything(error, LevelLoader.WorldFileName);
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void A_level_file_found_by_fuzzing_is_refused_naming_the_file_the_field_and_the_reason(string fixture)
    {
        using var folder = new LevelFolder();
        folder.WriteLevel("level.json", File.ReadAllText(Path.Combine(FixtureFolder(), "level", fixture)));
        folder.WriteWorld("level.json");

        var result = folder.Load();

        Assert.Null(result.World.levels[0]);
        AssertNamesEverything(Assert.Single(result.Errors), "level.json");
    }

    private static void AssertNamesEverything(LevelLoadError error, string file)
    {
        Assert.Equal(file, error.File);
        Assert.False(string.IsNullOrWhiteSpace(error.Field), $"no field in '{error}'");
        Assert.NotEqual(LevelLoadError.WholeFile, error.Field);
        Assert.False(string.IsNullOrWhiteSpace(error.Reason), $"no reason in '{error}'");
    }

    /// <summary>
    /// Past what AFL's inputs reach: a replay of many short lines, which the reader split whole before
    /// reading the first (a 64 MB file of them took 1.6 GB to refuse).
    /// </summary>
    [Fact]
    public void A_replay_refused_at_its_second_line_costs_no_more_than_the_lines_it_read()
    {
        var text = "tileburst-replay 1\n" + new StringBuilder().Insert(0, "a\n", 1_000_000);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var refusal = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(text));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.StartsWith("line 2: ", refusal.Message);
        Assert.True(allocated < 1 << 20, $"refusing it allocated {allocated} bytes");
    }

    private static TheoryData<string> Fixtures(string target)
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(FixtureFolder(), target)).Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    private static string FixtureFolder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Fixtures");
}
