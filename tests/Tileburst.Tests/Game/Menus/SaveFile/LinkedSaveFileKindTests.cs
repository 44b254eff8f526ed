/*
 * Puts a symbolic link where the save file belongs, leading to a device or a FIFO, then starts a
 * host, saves and shuts down. The link must survive, nothing may be logged as saved, and no file
 * may be set aside.
 */
namespace Tileburst.Tests.Game.Menus.SaveFile;

/// <summary>A save file that is a link is judged by what it leads to, and the link is never replaced.</summary>
public sealed class LinkedSaveFileKindTests
{
    [Theory]
    [InlineData("a device")]
    [InlineData("a FIFO")]
    public async Task A_link_to_something_that_is_not_a_file_is_left_alone_without_hanging(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var seed = new Tileburst.Engine.HeadlessHost();
        var target = "/dev/null";
        if (kind == "a FIFO")
        {
            target = Path.Combine(seed.DataDirectory, "pipe");
            SaveFileFaultTests.MakeFifo(target);
        }
        File.CreateSymbolicLink(seed.SavePath(), target);

        // Opening the FIFO could block for good, so the start runs on another thread and the 30
        // second limit turns a hang into a failure.
        using var host = await Task.Run(() => SaveHosts.Start(seed.DataDirectory)).WaitAsync(TimeSpan.FromSeconds(30));
        host.GameData().Save();
        host.Engine.Shutdown();

        Assert.Contains("not a regular file", host.GameData().SaveFile.BlockedReason);
        Assert.Equal(0, host.Engine.Log.Count("Saved"));
        Assert.Equal(target, new FileInfo(seed.SavePath()).LinkTarget);
        Assert.Empty(Directory.GetFiles(seed.DataDirectory, "player.dat.bad*"));
    }
}
