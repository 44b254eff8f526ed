using System.Text.Json;
using Tileburst.Desktop.Hosting;
using Tileburst.Engine;
using Tileburst.Game;
using Tileburst.Tests.Game.Menus.SaveFile;

namespace Tileburst.Tests.Game.Settings;

/// <summary>Settings files (the preferences, the ad settings) that are no settings: the game starts on its defaults with one line saying why.</summary>
public sealed class SettingsFileFaultTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("tileburst-settings-").FullName;
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public void Dispose() => Directory.Delete(data, recursive: true);

    private string PathOf(string file) => Path.Combine(data, file);

    /// <summary>Puts something that is not a settings file where one is looked for.</summary>
    private void Plant(string file, string kind)
    {
        var path = PathOf(file);
        switch (kind)
        {
            case "fifo":
                SaveFileFaultTests.MakeFifo(path);
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "100 MB":
                // Sparse: as large as it claims, without writing 100 MB.
                using (var stream = File.Create(path)) stream.SetLength(100L * 1024 * 1024);
                break;
            case "garbage":
                File.WriteAllBytes(path, [0x00, 0xFF, 0xFE, 0x80, 0x7B, 0xC3]);
                break;
        }
    }

    // The real start of a headless game on a level (which stores "Current Level"), bounded in frames.
    private async Task<int> Start()
    {
        var run = Task.Run(() => new HostCommandLine(o => HostLauncher.Run(o, new DisplayProbe(_ => null, isLinux: true)))
            .Invoke(["--headless", "--frames", "30", "--level", "1", "--data-dir", data], output, error));
        // Opening a FIFO blocks until a writer comes: a hang shows as a timeout here.
        return await run.WaitAsync(TimeSpan.FromSeconds(60));
    }

    private string[] Said() =>
        (output.ToString() + error.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static TheoryData<string, string, string> Faults()
    {
        var cases = new TheoryData<string, string, string>();
        foreach (var file in new[] { "preferences.json", AdSettings.FileName })
        {
            cases.Add(file, "fifo", "it is not a regular file");
            cases.Add(file, "link to /dev/zero", "it is not a regular file");
            cases.Add(file, "folder", "it is a folder");
            cases.Add(file, "100 MB", $"it is larger than {Preferences.MaxFileBytes} bytes");
            cases.Add(file, "garbage", "it is not UTF-8 text");
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_settings_file_that_is_no_settings_is_named_once_with_the_reason_and_the_game_runs_on_the_defaults(string file, string kind, string reason)
    {
        if (OperatingSystem.IsWindows() && kind is "fifo" or "link to /dev/zero") return;
        Plant(file, kind);

        Assert.Equal(ExitCodes.Success, await Start());

        var line = Assert.Single(Said(), l => l.Contains(PathOf(file), StringComparison.Ordinal));
        Assert.Contains(reason, line);
        Assert.Contains(file == AdSettings.FileName ? "using the defaults" : "starting with none", line);
        Assert.DoesNotContain("Exception", output.ToString() + error.ToString());
        Assert.Equal("", error.ToString());

        // The defaults: the ad settings read as the defaults again; the preferences start empty and the
        // level the run stored lands in a file of their own, unless the path could not be opened at all.
        var path = PathOf(file);
        var leftAlone = kind is "fifo" or "link to /dev/zero" or "folder";
        var log = new Log();
        if (file == AdSettings.FileName)
        {
            Assert.Same(AdSettings.Default, AdSettings.Load(path, log));
            Assert.Single(log.Lines);
        }
        else if (leftAlone)
        {
            Assert.False(new Preferences(path, log).HasKey(TileburstGame.CurrentLevelKey));
            Assert.Single(log.Lines);
        }
        if (file == AdSettings.FileName || !leftAlone) Assert.Equal(1, StoredLevel());

        // What cannot be opened is left exactly as it was.
        switch (kind)
        {
            case "fifo":
                Assert.Equal(FileKind.Other, FileKinds.Of(path));
                break;
            case "link to /dev/zero":
                Assert.Equal("/dev/zero", new FileInfo(path).LinkTarget);
                break;
            case "folder":
                Assert.True(Directory.Exists(path));
                break;
        }
    }

    private int StoredLevel() =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(PathOf("preferences.json")))![TileburstGame.CurrentLevelKey];

    [Fact]
    public async Task Preferences_linked_to_a_file_not_made_yet_are_a_first_start_and_the_first_write_makes_the_file()
    {
        var target = Path.Combine(data, "dotfiles", "tileburst.json");
        File.CreateSymbolicLink(PathOf("preferences.json"), target);

        Assert.Equal(ExitCodes.Success, await Start());

        Assert.DoesNotContain(Said(), l => l.Contains("preferences.json", StringComparison.Ordinal));
        Assert.Equal(target, new FileInfo(PathOf("preferences.json")).LinkTarget);
        Assert.Equal(1, StoredLevel());
    }

    [Fact]
    public void Preference_writes_that_keep_failing_are_told_once_per_spell()
    {
        // A file where the folder should be: every write fails, as on a full disk.
        var blocker = PathOf("blocker");
        File.WriteAllText(blocker, "");
        var log = new Log();
        var preferences = new Preferences(Path.Combine(blocker, "preferences.json"), log);

        for (var i = 0; i < 5; i++) preferences.SetInt("Sound", i % 2);
        Assert.Single(log.Warnings);

        File.Delete(blocker);
        preferences.SetInt("Music", 0);
        Assert.Equal(0, new Preferences(Path.Combine(blocker, "preferences.json")).GetInt("Music", 1));

        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "");
        preferences.SetInt("Music", 1);
        preferences.SetInt("Music", 0);
        Assert.Equal(2, log.Warnings.Count);
    }
}
