using Tileburst.Engine;

namespace Tileburst.Tests.Engine.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void Its_own_data_folder_is_gone_after_dispose_even_while_a_background_write_is_still_going_on()
    {
        // The game's save writer runs on its own thread and may still be writing when a test ends.
        var host = new HeadlessHost();
        var folder = host.DataDirectory;
        var started = new ManualResetEventSlim();
        var writer = new Thread(() =>
        {
            try
            {
                for (var i = 0; i < 2000; i++)
                {
                    File.WriteAllText(Path.Combine(folder, $"save-{i}.tmp"), "x");
                    started.Set();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The folder went away under it: the writer gives up, as a real one would.
            }
            finally
            {
                started.Set();
            }
        });
        writer.Start();
        started.Wait();

        host.Dispose();
        writer.Join();

        Assert.False(Directory.Exists(folder), $"{folder} was left behind");
    }
}
