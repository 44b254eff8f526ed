/*
 * Exercises saving and loading against locked files, directories and FIFOs in the save file's
 * place, failing writes, damaged contents, leftover temporary files, links and permission bits.
 * Many tests use a seed HeadlessHost only for its data directory: they prepare files there and
 * then start another host on the same directory with SaveHosts.Start, so the preparation has to
 * come before that call. Outcomes are read from the log, from BlockedReason and FailureReason, and
 * from the files on disk.
 */
using System.Diagnostics;
using Tileburst.Engine;

namespace Tileburst.Tests.Game.Menus.SaveFile;

using Tileburst.Game;

/// <summary>What the save file code does when the file or the disk is not as it should be.</summary>
public sealed class SaveFileFaultTests
{
    /// <summary>
    /// Levels 0 to 2 are unlocked here, while a record made without a readable file has level 0 but
    /// not level 1, so isActive[1] tells the two apart.
    /// </summary>
    private static SaveData Progress() => new(
        [true, true, true, false, false, false],
        [1200, 3400, 560, 0, 0, 0],
        [3, 2, 1, 0, 0, 0]);

    private static string[] TempFiles(string directory) =>
        Directory.GetFiles(directory, "*.tmp").Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void A_file_locked_by_another_program_is_kept_byte_for_byte_through_two_starts_and_loads_once_free()
    {
        using var seed = new HeadlessHost();
        var stored = SaveFileEncoder.Encode(Progress());
        File.WriteAllBytes(seed.SavePath(), stored);

        // The exclusive handle spans both starts. Leaving this block releases the file, which the
        // last start below depends on.
        using (new FileStream(seed.SavePath(), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            for (var start = 0; start < 2; start++)
            {
                using var host = SaveHosts.Start(seed.DataDirectory);
                var data = host.GameData();
                // The stored file has entry 1 unlocked, so true followed by false shows that a
                // default record is in use and not the file's contents.
                Assert.True(data.saveData.isActive[0]);
                Assert.False(data.saveData.isActive[1]);
                Assert.NotNull(data.SaveFile.BlockedReason);
                Assert.Single(host.Engine.Log.Warnings, w => w.Contains("could not be opened", StringComparison.Ordinal));

                // Play on: nothing is written over the file, and nothing claims it was.
                data.saveData.highScores[0] = 99;
                data.Save();
                host.Engine.LoadScene(SaveHosts.SceneName);
                host.Frames(2);
                host.Engine.Shutdown();

                Assert.Equal(0, host.Engine.Log.Count("Saved"));
                // The warning from the start remains the only one: saving, loading the scene again
                // and shutting down while blocked add none.
                Assert.Single(host.Engine.Log.Warnings);
            }
        }

        Assert.Equal(stored, File.ReadAllBytes(seed.SavePath()));
        Assert.Empty(Directory.GetFiles(seed.DataDirectory, "player.dat.bad*"));
        using var free = SaveHosts.Start(seed.DataDirectory);
        Assert.Equal(Progress().highScores, free.GameData().saveData.highScores);
        Assert.Null(free.GameData().SaveFile.BlockedReason);
    }

    [Theory]
    [InlineData("directory")]
    [InlineData("fifo")]
    public async Task A_save_file_that_is_not_a_regular_file_is_left_alone_without_hanging(string kind)
    {
        if (kind == "fifo" && OperatingSystem.IsWindows()) return;
        using var seed = new HeadlessHost();
        if (kind == "directory") Directory.CreateDirectory(seed.SavePath());
        else MakeFifo(seed.SavePath());

        // Opening a FIFO blocks until a writer comes: a hang shows as a timeout here.
        using var host = await Task.Run(() => SaveHosts.Start(seed.DataDirectory)).WaitAsync(TimeSpan.FromSeconds(30));
        host.GameData().Save();

        Assert.NotNull(host.GameData().SaveFile.BlockedReason);
        Assert.Equal(0, host.Engine.Log.Count("Saved"));
        Assert.Equal(kind == "directory", Directory.Exists(seed.SavePath()));
        Assert.Empty(Directory.GetFiles(seed.DataDirectory, "player.dat.bad*"));
    }

    [Fact]
    public void Failing_writes_are_told_once_and_never_called_saved_until_one_succeeds()
    {
        using var host = SaveHosts.Start();
        var data = host.GameData();
        // A directory where the file should be: the final rename cannot replace it.
        Directory.CreateDirectory(host.SavePath());

        // Twenty failures in a row share one warning, and FailureReason stays set for as long as
        // no write succeeds.
        for (var i = 0; i < 20; i++) data.Save();

        Assert.Equal(0, host.Engine.Log.Count("Saved"));
        Assert.Single(host.Engine.Log.Warnings, w => w.StartsWith("Could not write", StringComparison.Ordinal));
        Assert.NotNull(data.SaveFile.FailureReason);
        // A save whose rename fails must also remove the temporary file it wrote.
        Assert.Empty(TempFiles(host.DataDirectory));

        // With the directory gone the next write can succeed. That clears FailureReason and lets a
        // later failure be reported again, which the last lines check by a total of two warnings.
        Directory.Delete(host.SavePath());
        data.saveData.highScores[0] = 9;
        data.Save();

        Assert.Equal(1, host.Engine.Log.Count("Saved"));
        Assert.Null(data.SaveFile.FailureReason);
        Assert.Equal(9, SaveHosts.ReadFile(host.SavePath()).highScores[0]);

        // A new spell of failures is told again.
        File.Delete(host.SavePath());
        Directory.CreateDirectory(host.SavePath());
        data.Save();
        Assert.Equal(2, host.Engine.Log.Warnings.Count(w => w.StartsWith("Could not write", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Set-aside names are tried in the order .bad, .bad.1, .bad.2 and so on. With the first two
    /// taken beforehand, the two damaged starts must end up in .bad.2 and .bad.3.
    /// </summary>
    [Fact]
    public void Damaged_files_moved_aside_never_replace_one_kept_before()
    {
        using var seed = new HeadlessHost();
        File.WriteAllText(Path.Combine(seed.DataDirectory, "player.dat.bad"), "kept first");
        File.WriteAllText(Path.Combine(seed.DataDirectory, "player.dat.bad.1"), "kept second");

        for (var start = 0; start < 2; start++)
        {
            File.WriteAllText(seed.SavePath(), "damaged " + start);
            using var host = SaveHosts.Start(seed.DataDirectory);
            Assert.True(host.GameData().saveData.isActive[0]);
            Assert.False(File.Exists(host.SavePath()));
        }

        Assert.Equal("kept first", File.ReadAllText(Path.Combine(seed.DataDirectory, "player.dat.bad")));
        Assert.Equal("kept second", File.ReadAllText(Path.Combine(seed.DataDirectory, "player.dat.bad.1")));
        Assert.Equal("damaged 0", File.ReadAllText(Path.Combine(seed.DataDirectory, "player.dat.bad.2")));
        Assert.Equal("damaged 1", File.ReadAllText(Path.Combine(seed.DataDirectory, "player.dat.bad.3")));
    }

    [Fact]
    public void A_stream_whose_scores_and_stars_share_one_array_is_treated_as_damaged()
    {
        // highScores and stars both refer to object 4. If that were accepted, both members would
        // be one array, and writing a score would also overwrite the stars of the same level.
        var shared = new NrbfBuilder().Header().Library()
            .ClassOfArrays(1, "SaveData", 2, ("isActive", 1), ("highScores", 8), ("stars", 8))
            .Reference(3).Reference(4).Reference(4)
            .Booleans(3, true, true).Int32s(4, 2500, 3)
            .End().ToArray();
        Assert.False(SaveFileDecoder.TryDecode(shared, out _, out var problem));
        Assert.Contains("share", problem, StringComparison.Ordinal);

        using var seed = new HeadlessHost();
        File.WriteAllBytes(seed.SavePath(), shared);
        using var host = SaveHosts.Start(seed.DataDirectory);
        var record = host.GameData().saveData;

        Assert.NotSame(record.highScores, record.stars);
        // The stream's arrays hold two entries, so a length of 1000 shows that a fresh record took
        // over.
        Assert.Equal(1000, record.stars.Length);
        Assert.Equal(shared, File.ReadAllBytes(Path.Combine(seed.DataDirectory, "player.dat.bad")));
    }

    /// <summary>
    /// The flag says whether the file should be gone after a start. The game's own temporary names
    /// carry the writer's process id and a number, as in .player.dat.123.1.tmp.
    /// </summary>
    public static TheoryData<string, bool> TempFileCases() => new()
    {
        { "of a process that is gone", true },
        { "of a live process that started before it was written", false },
        { "of a live process that reused the id of its writer", true },
        { "of this process", false },
        { "that is not one of the game's own", false },
    };

    [Theory]
    [MemberData(nameof(TempFileCases))]
    public void At_start_the_temporary_files_no_live_process_is_writing_are_removed(string kind, bool removed)
    {
        using var seed = new HeadlessHost();
        // The last arm serves both cases of another live process. It uses id 1, which Unix systems
        // keep running, and the two cases differ only in the write time set below.
        var name = kind switch
        {
            "of a process that is gone" => $".player.dat.{DeadProcessId()}.1.tmp",
            "of this process" => $".player.dat.{Environment.ProcessId}.7.tmp",
            "that is not one of the game's own" => ".player.dat.notes.tmp",
            _ => ".player.dat.1.1.tmp",
        };
        var temp = Path.Combine(seed.DataDirectory, name);
        File.WriteAllText(temp, "half a save");
        // A file last written in 2000 is older than the running process 1, so that process cannot
        // be its writer and the file counts as abandoned.
        if (kind.Contains("reused", StringComparison.Ordinal)) File.SetLastWriteTimeUtc(temp, new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));

        using var host = SaveHosts.Start(seed.DataDirectory);

        Assert.Equal(!removed, File.Exists(temp));
    }

    [Fact]
    public void A_linked_save_file_stays_a_link_and_its_target_keeps_its_permission_bits()
    {
        if (OperatingSystem.IsWindows()) return;
        using var seed = new HeadlessHost();
        // The target gets a directory of its own, so that temporary files left beside the target
        // and beside the link are looked for separately.
        var elsewhere = Directory.CreateTempSubdirectory("tileburst-link-target-").FullName;
        try
        {
            var target = Path.Combine(elsewhere, "progress.bin");
            File.WriteAllBytes(target, SaveFileEncoder.Encode(Progress()));
            // A newly created file gets its bits from the process's defaults, so a mode chosen by
            // hand shows whether saving carries the old bits over.
            const UnixFileMode mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead;
            File.SetUnixFileMode(target, mode);
            File.CreateSymbolicLink(seed.SavePath(), target);

            using var host = SaveHosts.Start(seed.DataDirectory);
            Assert.Equal(3400, host.GameData().saveData.highScores[1]);
            host.GameData().saveData.highScores[1] = 7777;
            host.GameData().Save();
            host.Engine.Shutdown();

            Assert.Equal(target, new FileInfo(seed.SavePath()).LinkTarget);
            Assert.Equal(7777, SaveHosts.ReadFile(target).highScores[1]);
            Assert.Equal(mode, File.GetUnixFileMode(target));
            Assert.Empty(TempFiles(elsewhere));
            Assert.Empty(TempFiles(seed.DataDirectory));
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    [Fact]
    public void A_regular_save_file_keeps_its_permission_bits()
    {
        if (OperatingSystem.IsWindows()) return;
        using var host = SaveHosts.Start();
        // The first save creates the file, which has to exist before its mode can be set. The
        // second save is the one under test.
        host.GameData().Save();
        const UnixFileMode mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        File.SetUnixFileMode(host.SavePath(), mode);

        host.GameData().saveData.stars[0] = 2;
        host.GameData().Save();

        Assert.Equal(mode, File.GetUnixFileMode(host.SavePath()));
        Assert.Equal(2, SaveHosts.ReadFile(host.SavePath()).stars[0]);
    }

    [Fact]
    public void Save_writes_the_file_before_it_returns()
    {
        using var host = SaveHosts.Start();
        var data = host.GameData();
        // Each round stores a different score and reads the file straight back, so a write that
        // was deferred or skipped would show the previous value. The log must gain one line per
        // save.
        for (var score = 1; score <= 5; score++)
        {
            data.saveData.highScores[3] = score;
            data.Save();
            Assert.Equal(score, SaveHosts.ReadFile(host.SavePath()).highScores[3]);
            Assert.Equal(score, host.Engine.Log.Count("Saved"));
        }
    }

    /// <summary>
    /// LinkedSaveFileKindTests uses this too. It runs the mkfifo command, so callers return early
    /// on Windows. ExitCode can be read only once the process has ended, hence the wait before it.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Counts down from 4,000,000 until GetProcessById throws ArgumentException, its way of saying
    /// that no running process has the id. An id in use is passed over and its handle disposed.
    /// </summary>
    private static int DeadProcessId()
    {
        for (var pid = 4_000_000; ; pid--)
        {
            try { using var _ = Process.GetProcessById(pid); }
            catch (ArgumentException) { return pid; }
        }
    }
}
