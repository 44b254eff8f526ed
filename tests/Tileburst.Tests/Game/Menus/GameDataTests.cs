/*
 * Checks how GameData loads, keeps and writes the player's record, from a first start to damaged
 * files and saves from many threads. A host loads the record when it starts, so tests that need an
 * existing file write it through a separate seed host and then start on the same data directory.
 * Save takes a snapshot of the record, and Flush must follow before a test reads the file back.
 * Disabling the component or shutting the engine down writes without that extra call. Each engine
 * retains one GameData, and later ones remove themselves.
 */
using Tileburst.Engine;

namespace Tileburst.Tests.Game.Menus;

using Tileburst.Game;

public sealed class GameDataTests
{
    [Fact]
    public void A_first_start_unlocks_only_level_one_and_writes_nothing_until_the_first_save()
    {
        using var host = SaveHosts.Start();
        host.Frames(5);
        var record = host.GameData().saveData;

        Assert.Equal(1000, record.isActive.Length);
        Assert.True(record.isActive[0]);
        Assert.All(record.isActive.Skip(1), Assert.False);
        Assert.Equal(new int[1000], record.highScores);
        Assert.Equal(new int[1000], record.stars);
        Assert.False(File.Exists(host.SavePath()));
        // The log tells the two starts apart: a line "Loaded" appears only when a stored record
        // was read, and here there is no file yet.
        Assert.DoesNotContain("Loaded", host.Engine.Log.Lines);

        host.GameData().Save();
        host.GameData().Flush();

        Assert.Equal(1, host.Engine.Log.Count("Saved"));
        Assert.Equal(record.isActive, SaveHosts.ReadFile(host.SavePath()).isActive);
    }

    [Fact]
    public void What_one_run_saves_and_writes_on_quit_the_next_run_loads()
    {
        using var first = SaveHosts.Start();
        var record = first.GameData().saveData;
        record.isActive[1] = true;
        record.highScores[0] = 4200;
        record.stars[0] = 2;
        first.GameData().Save();
        // Set after the explicit save, so it can reach the second run only through the saves made
        // during shutdown.
        record.stars[1] = 3;

        // Quit, then the disable at the end of the application: two more saves, both reaching the disk.
        first.Engine.Shutdown();
        Assert.Equal(3, first.Engine.Log.Count("Saved"));

        using var second = SaveHosts.Start(first.DataDirectory);
        var loaded = second.GameData().saveData;

        Assert.Equal(1, second.Engine.Log.Count("Loaded"));
        Assert.Equal(record.isActive, loaded.isActive);
        Assert.Equal(record.highScores, loaded.highScores);
        Assert.Equal(record.stars, loaded.stars);
    }

    /// <summary>
    /// One length lies below and one above the 1000 entries of a fresh record, so both padding and
    /// cutting on load would be noticed. For length 3 the arrays are true, false, false; 0, 7, 14;
    /// and 0, 1, 2.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(1500)]
    public void Arrays_shorter_or_longer_than_a_thousand_are_read_as_stored(int length)
    {
        using var seed = new HeadlessHost();
        var stored = new SaveData(
            Enumerable.Range(0, length).Select(i => i % 3 == 0).ToArray(),
            Enumerable.Range(0, length).Select(i => i * 7).ToArray(),
            Enumerable.Range(0, length).Select(i => i % 4).ToArray());
        File.WriteAllBytes(seed.SavePath(), SaveFileEncoder.Encode(stored));

        using var host = SaveHosts.Start(seed.DataDirectory);
        var loaded = host.GameData().saveData;

        Assert.Equal(stored.isActive, loaded.isActive);
        Assert.Equal(stored.highScores, loaded.highScores);
        Assert.Equal(stored.stars, loaded.stars);
    }

    [Fact]
    public void A_second_GameData_leaves_the_first_alive_with_its_record_and_removes_itself()
    {
        using var host = SaveHosts.Start();
        var first = host.GameData();
        var record = first.saveData;
        record.highScores[0] = 55;
        first.Save();
        host.Frames(2);

        host.Engine.LoadScene(SaveHosts.SceneName);
        // Taken from the scene's roots, because the retained first object does not live there. The
        // duplicate must be caught before the next frame, which removes it.
        var duplicate = host.Engine.CurrentScene!.Roots.Single(o => o.Name == "GameData").GetComponent<GameData>()!;
        // The newcomer reads the file into its own record before it goes, the last save included.
        Assert.NotSame(first, duplicate);
        Assert.NotSame(record, duplicate.saveData);
        Assert.Equal(55, duplicate.saveData.highScores[0]);
        var savedBefore = host.Engine.Log.Count("Saved");

        host.Frame();

        Assert.False(duplicate.Owner.IsPresent());
        // Going away disables the duplicate, which saves once. That save is harmless to the score
        // because the duplicate had loaded the same 55 from the file.
        Assert.Equal(savedBefore + 1, host.Engine.Log.Count("Saved"));
        Assert.Equal([first], host.LiveGameData());
        Assert.Same(first, GameData.Retained(host.Engine));
        Assert.Same(first, host.Engine.FindSingle<GameData>());
        Assert.Same(record, first.saveData);
        Assert.Equal(55, SaveHosts.ReadFile(host.SavePath()).highScores[0]);
    }

    [Fact]
    public void Once_the_retained_object_is_gone_the_next_GameData_takes_its_place()
    {
        using var host = SaveHosts.Start();
        var first = host.GameData();
        host.Engine.Destroy(first.Owner);
        // The frame lets the destruction finish before the scene brings in the next GameData;
        // otherwise the newcomer could still find the old one retained.
        host.Frame();

        host.Engine.LoadScene(SaveHosts.SceneName);
        host.Frame();

        var second = host.GameData();
        Assert.NotSame(first, second);
        Assert.True(second.Owner.IsPresent());
        Assert.Equal([second], host.LiveGameData());
    }

    [Fact]
    public void Every_engine_retains_its_own_first_GameData()
    {
        using var a = SaveHosts.Start();
        using var b = SaveHosts.Start();
        using var none = new HeadlessHost();

        Assert.NotSame(a.GameData(), b.GameData());
        Assert.Same(a.Engine, a.GameData().Engine);
        Assert.Contains(a.GameData().Owner, a.Engine.RetainedRoots);
        Assert.Contains(b.GameData().Owner, b.Engine.RetainedRoots);
        // An engine that never had a GameData returns null even while others in the same process
        // hold theirs, so the retained object is not shared across engines.
        Assert.Null(GameData.Retained(none.Engine));
    }

    [Fact]
    public void Save_over_a_longer_file_keeps_its_extra_entries_and_rewrites_it_whole()
    {
        using var seed = new HeadlessHost();
        var longer = new SaveData(new bool[1500], new int[1500], new int[1500]);
        longer.isActive[1400] = true;
        longer.highScores[1] = 50;
        longer.highScores[1499] = 77;
        // The file must be in place before the host starts, since the start is what loads it.
        File.WriteAllBytes(seed.SavePath(), SaveFileEncoder.Encode(longer));
        using var host = SaveHosts.Start(seed.DataDirectory);
        Assert.Equal(1500, host.GameData().saveData.stars.Length);

        // A shorter record (as a file of an older build would give) saved over it: what only the
        // file holds stays, the rest is the larger of the two.
        host.GameData().saveData = new SaveData([true, true], [10, 20], [3, 1]);
        host.GameData().Save();
        host.GameData().Flush();

        // The merge works entry by entry. Unlock flags stay set if either side has them, so 0, 1
        // and 1400 are true. Score 0 becomes the larger of 0 and 10, score 1 the larger of 50 and
        // 20, and 1499 keeps the 77 that only the file holds.
        var expected = new SaveData(new bool[1500], new int[1500], new int[1500]);
        expected.isActive[0] = expected.isActive[1] = expected.isActive[1400] = true;
        expected.highScores[0] = 10;
        expected.highScores[1] = 50;
        expected.highScores[1499] = 77;
        expected.stars[0] = 3;
        expected.stars[1] = 1;
        // Comparing whole files byte by byte also rules out leftovers of the earlier content.
        Assert.Equal(SaveFileEncoder.Encode(expected), File.ReadAllBytes(host.SavePath()));
        // The merged scores go back into the live record too, so it grows from two entries to
        // 1500.
        Assert.Equal(expected.highScores, host.GameData().saveData.highScores);
    }

    [Fact]
    public void Save_snapshots_the_record_at_the_call_and_the_last_save_wins()
    {
        using var host = SaveHosts.Start();
        var data = host.GameData();
        for (var score = 1; score <= 50; score++)
        {
            data.saveData.highScores[2] = score;
            data.Save();
        }
        // Changed after the last save and never saved: the file must not show it.
        data.saveData.highScores[2] = -1;
        data.Flush();

        Assert.Equal(50, SaveHosts.ReadFile(host.SavePath()).highScores[2]);
        // Each call to Save logs its own line, even when a later snapshot replaces it in the file.
        Assert.Equal(50, host.Engine.Log.Count("Saved"));
    }

    [Fact]
    public void Disabling_the_component_saves_to_disk_at_once()
    {
        using var host = SaveHosts.Start();
        var data = host.GameData();
        data.saveData.stars[7] = 3;

        data.Owner.SetShown(false);

        // Read without a Flush on purpose: the disable must have finished writing by the time
        // SetShown returns.
        Assert.Equal(3, SaveHosts.ReadFile(host.SavePath()).stars[7]);
    }

    [Fact]
    public void Saves_from_several_threads_at_once_leave_a_valid_file_with_the_last_snapshot()
    {
        using var host = SaveHosts.Start();
        var data = host.GameData();
        const int threads = 8;
        const int savesEach = 40;
        // Eight savers and the main thread make nine participants. None passes the barrier until
        // all have arrived, so the saves overlap as much as possible.
        using var start = new Barrier(threads + 1);
        var savers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < savesEach; i++) data.Save();
        })).ToList();
        savers.ForEach(t => t.Start());

        // The main thread keeps changing entries while the others save.
        start.SignalAndWait();
        var round = 0;
        while (savers.Any(t => t.IsAlive))
        {
            round++;
            // A snapshot may be taken halfway through this loop and mix two rounds, so the check
            // after it looks at the length of the stored array and not at its values.
            for (var i = 0; i < 1000; i++) data.saveData.highScores[i] = round;
        }
        savers.ForEach(t => t.Join());
        data.Flush();

        var onDisk = SaveHosts.ReadFile(host.SavePath());
        Assert.Equal(1000, onDisk.highScores.Length);
        // Eight threads with 40 saves each must give 320 log lines, so no call is lost under
        // contention.
        Assert.Equal(threads * savesEach, host.Engine.Log.Count("Saved"));

        // One more save after the rush shows that writing still works and that the newest snapshot
        // wins over the queued ones.
        data.saveData.highScores[999] = 123456;
        data.Save();
        data.Flush();
        Assert.Equal(123456, SaveHosts.ReadFile(host.SavePath()).highScores[999]);
        // Writing goes through a temporary file that is renamed into place, so none may remain
        // once the last write is done.
        Assert.Empty(Directory.GetFiles(host.DataDirectory, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_keeps_what_was_there_and_the_next_save_succeeds()
    {
        using var host = SaveHosts.Start();
        var data = host.GameData();
        // A directory where the file should be: the final rename cannot replace it.
        Directory.CreateDirectory(host.SavePath());

        data.Save();
        data.Flush();

        Assert.True(Directory.Exists(host.SavePath()));
        Assert.Contains(host.Engine.Log.Lines, l => l.StartsWith("Could not write", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(host.DataDirectory, "*.tmp"));

        // Clearing the obstacle and saving again shows that a failed write does not stop later
        // ones.
        Directory.Delete(host.SavePath());
        data.saveData.highScores[0] = 9;
        data.Save();
        data.Flush();
        Assert.Equal(9, SaveHosts.ReadFile(host.SavePath()).highScores[0]);
    }

    /// <summary>
    /// Each row breaks the file differently: no content, plain text, the first 4000 bytes of a real
    /// save, a readable stream that names another class, and a size of 1,048,577 bytes, one more
    /// than 1 MiB.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "an empty file", [] },
        { "text", "not a save file"u8.ToArray() },
        { "a cut-off save", SaveFileEncoder.Encode(SaveData.CreateFresh())[..4000] },
        { "a stream of another class", new NrbfBuilder().Header().Library().ClassOfArrays(1, "Settings", 2, ("isActive", 1)).Reference(3).Booleans(3, true).End().ToArray() },
        { "a larger file than any save", new byte[(1 << 20) + 1] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_a_fresh_record_is_used(string kind, byte[] damaged)
    {
        using var seed = new HeadlessHost();
        File.WriteAllBytes(seed.SavePath(), damaged);
        // The usual name for a damaged file is already taken, which forces the loader to pick the
        // next free one, ending in ".1".
        File.WriteAllText(seed.AsidePath(), "an older damaged file");

        using var host = SaveHosts.Start(seed.DataDirectory);
        var record = host.GameData().saveData;

        Assert.Equal(1000, record.isActive.Length);
        Assert.True(record.isActive[0]);
        Assert.False(record.isActive[1]);
        // The damaged file is moved and not copied, so its path is free until the next save writes
        // a new record there.
        Assert.False(File.Exists(host.SavePath()), kind);
        // The file kept from an earlier start stays; this one goes beside it.
        Assert.Equal("an older damaged file", File.ReadAllText(host.AsidePath()));
        // The bytes must survive unchanged, so the player's damaged data can still be examined or
        // recovered.
        Assert.Equal(damaged, File.ReadAllBytes(host.AsidePath() + ".1"));
        Assert.Contains(host.Engine.Log.Lines, l => l.Contains("moved it to player.dat.bad.1", StringComparison.Ordinal));
        Assert.DoesNotContain("Loaded", host.Engine.Log.Lines);

        host.GameData().Save();
        host.GameData().Flush();
        Assert.True(SaveHosts.ReadFile(host.SavePath()).isActive[0]);
    }
}
