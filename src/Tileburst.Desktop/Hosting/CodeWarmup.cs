using Tileburst.Desktop.Bot;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Desktop.Hosting;

/// <summary>
/// Plays a few moves of two levels on a throw-away headless engine on a worker thread while the
/// player looks at the menu, so that the JIT has compiled the game scene's code before the player
/// opens a level. Without it the first level opened waits for that (about a tenth of a second, where
/// later opens take a few milliseconds). A build compiled ahead of time has less left to do. The
/// engine is the bot's: the game's code already runs on many such engines at once, beside the window.
/// </summary>
public static class CodeWarmup
{
    /// <summary>A plain level and one with obstacles, so that both kinds of board have been through the JIT.</summary>
    private static readonly int[] Levels = [0, 8];

    /// <summary>Starts the warm-up at a low priority; the returned thread ends when it is done.</summary>
    public static Thread Start()
    {
        var thread = new Thread(() => Run(), 16 * 1024 * 1024) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Tileburst warm-up" };
        thread.Start();
        return thread;
    }

    /// <summary>Plays the warm-up games; returns whether they ran to the end.</summary>
    public static bool Run()
    {
        try
        {
            var content = ParallelGames.LoadContent(null, null);
            foreach (var level in Levels.Where(l => l < content.World.levels.Length && content.World.levels[l] is not null))
            {
                using var host = ParallelGames.CreateHost(1, null, null, content: content);
                new GameBot(host, level, 1).Play(3, 1);
                host.Engine.Shutdown();
                Replay.ReplayRecorder.Of(host.Engine)?.Dispose();
            }
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only time is at stake: whatever stopped the warm-up, the first level opens as it would have.
            return false;
        }
    }
}
