using System.Diagnostics;
using Tileburst.Engine;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Game.Menus.SaveFile;

using Tileburst.Game;

/// <summary>
/// The lock beside the save file when someone else holds it, and a save file another copy left
/// damaged or unreadable by the time of a save; in the real menu scene, with its notice.
/// </summary>
public sealed class SaveLockTests
{
    private static HeadlessHost Menu(string? dataDirectory = null)
    {
        var host = new HeadlessHost(dataDirectory: dataDirectory);
        TileburstGame.Install(host.Engine, GameContent.FromWorld(new World { levels = [MakeLevel(5, 5), MakeLevel(5, 5)] }));
        host.Engine.LoadScene(TileburstGame.MenuSceneName);
        host.Frames(2);
        return host;
    }

    private static string? Notice(HeadlessHost host) => host.Engine.FindSingle<SaveNotice>()!.Shown;

    private static string LockPath(HeadlessHost host) => host.SavePath() + ".lock";

    /// <summary>
    /// Holds the lock file the way another copy of the game does, from another process where the
    /// system's flock tool is there (Unix), else from a handle of this process opened without sharing.
    /// </summary>
    private sealed class LockHolder : IDisposable
    {
        private readonly Process? process;
        private readonly FileStream? stream;

        public LockHolder(string path)
        {
            if (!OperatingSystem.IsWindows() && File.Exists("/usr/bin/flock"))
            {
                process = Process.Start(new ProcessStartInfo("/usr/bin/flock", ["--exclusive", path, "-c", "echo held; read line"])
                {
                    RedirectStandardInput = true,
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                })!;
                Assert.Equal("held", process.StandardOutput.ReadLine());
            }
            else
            {
                stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
        }

        public void Dispose()
        {
            stream?.Dispose();
            if (process is null) return;
            process.StandardInput.Close();
            process.WaitForExit();
            process.Dispose();
        }
    }

    [Fact]
    public async Task A_save_waits_for_a_lock_another_process_holds_and_writes_once_it_is_free()
    {
        using var host = Menu();
        var data = GameData.Retained(host.Engine)!;
        data.SaveFile.LockWait = TimeSpan.FromSeconds(60);
        var holder = new LockHolder(LockPath(host));
        data.saveData.highScores[0] = 1234;

        var save = Task.Run(data.Save);
        // Let go a little later: the save, started while the lock was held, can only succeed by waiting.
        await Task.Delay(200);
        holder.Dispose();

        await save.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Null(data.SaveFile.FailureReason);
        Assert.Equal(1234, SaveHosts.ReadFile(host.SavePath()).highScores[0]);
        Assert.Empty(host.Engine.Log.Warnings);
    }

    [Fact]
    public void A_lock_held_past_the_wait_fails_the_save_with_the_notice_and_the_save_is_retried_once_it_is_free()
    {
        using var host = Menu();
        var data = GameData.Retained(host.Engine)!;
        data.SaveFile.LockWait = TimeSpan.FromMilliseconds(100);
        data.saveData.highScores[0] = 100;
        data.Save();
        var holder = new LockHolder(LockPath(host));

        data.saveData.highScores[0] = 2500;
        data.saveData.isActive[1] = true;
        data.Save();
        // The saves of play that follow try once, and are told once.
        data.saveData.stars[0] = 3;
        data.Save();
        host.Frame();

        Assert.Equal(SaveNotice.FailingText, Notice(host));
        Assert.Contains("another copy", data.SaveFile.FailureReason);
        Assert.Single(host.Engine.Log.Warnings, w => w.StartsWith("Could not write", StringComparison.Ordinal));
        Assert.Equal(100, SaveHosts.ReadFile(host.SavePath()).highScores[0]);

        // Still held when the retry comes: still failing, still shown.
        host.Seconds(GameData.RetrySeconds + 0.5);
        Assert.Equal(SaveNotice.FailingText, Notice(host));

        holder.Dispose();
        host.Seconds(GameData.RetrySeconds + 0.5);

        Assert.Null(Notice(host));
        var onDisk = SaveHosts.ReadFile(host.SavePath());
        Assert.Equal((2500, true, 3), (onDisk.highScores[0], onDisk.isActive[1], onDisk.stars[0]));
        Assert.Single(host.Engine.Log.Warnings);
    }

    [Fact]
    public void A_file_another_copy_left_damaged_is_moved_aside_at_the_next_save_and_the_record_written()
    {
        using var host = SaveHosts.Start();
        var data = host.GameData();
        data.saveData.highScores[3] = 800;
        data.Save();

        File.WriteAllText(host.SavePath(), "written by something else");
        data.saveData.stars[3] = 2;
        data.Save();

        Assert.Equal("written by something else", File.ReadAllText(host.AsidePath()));
        Assert.Contains(host.Engine.Log.Warnings, w => w.Contains("moved it to player.dat.bad", StringComparison.Ordinal));
        var onDisk = SaveHosts.ReadFile(host.SavePath());
        Assert.Equal((800, 2), (onDisk.highScores[3], onDisk.stars[3]));
        Assert.Null(data.SaveFile.FailureReason);
    }

    [Fact]
    public void A_file_another_copy_changed_that_cannot_be_read_now_is_left_as_it_is_until_it_can_then_merged()
    {
        using var host = Menu();
        var data = GameData.Retained(host.Engine)!;
        data.saveData.highScores[0] = 500;
        data.Save();

        // Another copy's save, then a program that holds the file without sharing.
        var others = SaveData.CreateFresh();
        others.isActive[6] = true;
        others.highScores[5] = 9000;
        var theirs = SaveFileEncoder.Encode(others);
        File.WriteAllBytes(host.SavePath(), theirs);
        using (new FileStream(host.SavePath(), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            data.saveData.highScores[1] = 40;
            Assert.False(data.SaveFile.Save(data.saveData));
            host.Frame();

            Assert.Equal(SaveNotice.FailingText, Notice(host));
            Assert.Contains("left as it is", data.SaveFile.FailureReason);
        }
        Assert.Equal(theirs, File.ReadAllBytes(host.SavePath()));

        host.Seconds(GameData.RetrySeconds + 0.5);

        Assert.Null(Notice(host));
        var onDisk = SaveHosts.ReadFile(host.SavePath());
        Assert.Equal((500, 40, 9000, true), (onDisk.highScores[0], onDisk.highScores[1], onDisk.highScores[5], onDisk.isActive[6]));
        Assert.True(data.saveData.isActive[6]);
    }
}
