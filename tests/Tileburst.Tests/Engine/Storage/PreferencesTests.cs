/*
 * Checks the preferences store against real files: values survive into a second engine, a failed
 * write leaves the old bytes, corrupt content counts as no preferences, and an unwritable path
 * still serves values from memory. The first three tests read back through a new host or a new
 * Preferences on the same path, so what they see came from the file and not from the first
 * object's memory.
 */
using System.Text;
using Tileburst.Engine;

namespace Tileburst.Tests.Engine.Storage;

public sealed class PreferencesTests
{
    [Fact]
    public void Values_persist_across_runs_through_the_file()
    {
        using var dir = new TempDirectory();
        using (var first = new HeadlessHost(dataDirectory: dir.Path))
        {
            first.Engine.Preferences.SetInt("Current Level", 7);
            first.Engine.Preferences.SetInt("Sound", 0);
            first.Engine.Preferences.SetInt("Sound", 1);
        }

        using var second = new HeadlessHost(dataDirectory: dir.Path);
        var prefs = second.Engine.Preferences;

        Assert.True(prefs.HasKey("Current Level"));
        Assert.Equal(7, prefs.GetInt("Current Level"));
        Assert.Equal(1, prefs.GetInt("Sound"));
        Assert.False(prefs.HasKey("Music"));
        // A missing key reads as 0, or as the default passed in, and asking for it does not create
        // it.
        Assert.Equal(0, prefs.GetInt("Music"));
        Assert.Equal(1, prefs.GetInt("Music", 1));
        // Only the file itself: no temporary file is left beside it.
        Assert.Equal(["preferences.json"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_in_place()
    {
        using var dir = new TempDirectory();
        var path = dir.File("preferences.json");
        new Preferences(path).SetInt("Current Level", 3);
        var before = File.ReadAllBytes(path);

        Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            // Part of a document reaches the stream before the throw, so writing straight into the
            // target would leave it cut short. The exception must also come out to the caller.
            s.Write("{\"Current"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(dir.Path));
        Assert.Equal(3, new Preferences(path).GetInt("Current Level"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Sound\": \"on\"}")]
    [InlineData("{\"Sound\": 1.5}")]
    [InlineData("{\"Sound\": 99999999999}")]
    [InlineData("null")]
    [InlineData("\0\u00ff\u00fe garbage")]
    public void A_corrupt_file_starts_empty_and_is_replaced_on_the_next_write(string content)
    {
        using var dir = new TempDirectory();
        var path = dir.File("preferences.json");
        // Latin1 writes one byte per character, so the last row puts the bytes FF and FE in the
        // file, which are not valid UTF-8.
        File.WriteAllText(path, content, Encoding.Latin1);

        var prefs = new Preferences(path, new Log());
        // In three rows the key is present but its value is no int: a string, 1.5, and
        // 99999999999, which is above the int maximum of 2147483647.
        Assert.False(prefs.HasKey("Sound"));
        prefs.SetInt("Music", 0);

        var reread = new Preferences(path);
        Assert.True(reread.HasKey("Music"));
        Assert.False(reread.HasKey("Sound"));
    }

    [Fact]
    public void An_unwritable_location_keeps_values_for_the_run_and_logs_instead_of_throwing()
    {
        using var dir = new TempDirectory();
        var blocker = dir.File("not-a-directory");
        File.WriteAllText(blocker, "");
        var log = new Log();
        // The parent in this path is a regular file, so neither the folder nor the file can be
        // created.
        var prefs = new Preferences(Path.Combine(blocker, "preferences.json"), log);

        prefs.SetInt("Sound", 0);

        Assert.Equal(0, prefs.GetInt("Sound", 1));
        Assert.True(prefs.HasKey("Sound"));
        // One failed write gives one line; the reads after it add none.
        Assert.Single(log.Lines);
    }
}
