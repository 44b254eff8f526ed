/*
 * Checks which text SaveNotice shows when the save file can't be written or opened. Real file
 * system obstacles cause the failures: a directory standing at the save path, or a handle that
 * shares nothing. A frame is run after each save before the notice is read.
 */
using Tileburst.Engine;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Game.Menus;

using Tileburst.Game;

/// <summary>The on-screen notice about the save file, in the real menu and game scenes.</summary>
public sealed class SaveNoticeTests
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

    [Fact]
    public void While_saves_fail_one_notice_shows_and_a_successful_save_takes_it_away()
    {
        using var host = Menu();
        var data = GameData.Retained(host.Engine)!;
        Assert.Null(Notice(host));
        // A directory under the save file's own name makes the write fail until it is deleted
        // below.
        Directory.CreateDirectory(data.SavePath);

        data.Save();
        host.Frame();
        Assert.Equal(SaveNotice.FailingText, Notice(host));

        // Still failing in the game scene.
        TileburstGame.StartLevel(host.Engine, 0);
        host.Frames(2);
        data.Save();
        host.Frame();
        Assert.Equal(SaveNotice.FailingText, Notice(host));

        Directory.Delete(data.SavePath);
        data.Save();
        host.Frame();
        Assert.Null(Notice(host));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_told_once_for_a_few_seconds()
    {
        using var seed = new HeadlessHost();
        File.WriteAllBytes(seed.SavePath(), SaveFileEncoder.Encode(SaveData.CreateFresh()));
        // Held open until the test ends, so the blocked text vanishes because its time ran out,
        // not because the file became readable.
        using var locked = new FileStream(seed.SavePath(), FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        using var host = Menu(seed.DataDirectory);

        Assert.Equal(SaveNotice.BlockedText, Notice(host));
        host.Seconds(SaveNotice.BlockedSeconds);
        Assert.Null(Notice(host));

        TileburstGame.StartLevel(host.Engine, 0);
        // The file is still blocked here; entering another scene must not tell the player again.
        host.Frames(2);
        Assert.Null(Notice(host));
    }
}
