/*
 * Runs two copies of the game against one data folder and checks that the save file ends up with
 * the progress of both. The copies are engines on threads, separate bot processes, or plain save
 * calls, alternating in one test and racing in another. In the two tests where bots play, one copy
 * plays level index 0 and the other index 5, so their wins touch different entries, and
 * AssertBothKept then reads player.dat for both. Both copies must have finished before the file is
 * read, otherwise a missing entry might just not be written yet.
 */
using System.Diagnostics;
using System.Text.Json;
using Tileburst.Desktop.Bot;
using Tileburst.Engine;

namespace Tileburst.Tests.Game.Menus.SaveFile;

using Tileburst.Game;

/// <summary>Two copies of the game on one data folder: neither may lose what the other saved.</summary>
public sealed class TwoCopiesTests
{
    /// <summary>
    /// The game is looked for beside the test assembly, so its build output has to be there for the
    /// process test to start.
    /// </summary>
    private static string GameExecutable =>
        Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Tileburst.exe" : "Tileburst");

    /// <summary>One bot process playing games back to back on the folder; returns its report.</summary>
    private static Process StartBot(string folder, int level, int seed) =>
        Process.Start(new ProcessStartInfo(GameExecutable,
            ["--headless", "--bot", "--level", level.ToString(), "--moves", "40", "--seed", seed.ToString(), "--data-dir", folder])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;

    private static JsonElement Finish(Process bot)
    {
        // Standard error is drained in the background while standard output is read to its end.
        // Reading one after the other could hang: a bot that fills the unread pipe blocks, and
        // then never closes the other.
        var error = bot.StandardError.ReadToEndAsync();
        var output = bot.StandardOutput.ReadToEnd();
        bot.WaitForExit();
        Assert.True(bot.ExitCode == 0, $"the bot ended with {bot.ExitCode}: {output} {error.Result}");
        return JsonDocument.Parse(output).RootElement;
    }

    // Level index 0 and 5: each win unlocks the next level, each game raises a best score and stars.
    private static void AssertBothKept(string folder, string round, int firstScore, int sixthScore)
    {
        // Everything the checks look at goes into the failure text, since the folder is deleted
        // before anyone could inspect it.
        var saved = SaveHosts.ReadFile(Path.Combine(folder, "player.dat"));
        var kept = $"{round}: unlocked {string.Join(",", Enumerable.Range(0, 10).Where(i => saved.isActive[i]))}, best 1 {saved.highScores[0]}, best 6 {saved.highScores[5]}";
        // Winning index 0 unlocks index 1, and winning index 5 unlocks index 6.
        Assert.True(saved.isActive[1] && saved.isActive[6], kept);
        // The saved best may exceed the score passed in but never fall below it; the second
        // condition keeps a passed score of 0 from being met by an entry nobody wrote.
        Assert.True(saved.highScores[0] >= firstScore && saved.highScores[0] > 0, kept);
        Assert.True(saved.highScores[5] >= sixthScore && saved.highScores[5] > 0, kept);
        Assert.True(saved.stars[0] > 0 && saved.stars[5] > 0, kept);
        // The merged record must keep its full length, not shrink to the entries that were played.
        Assert.Equal(1000, saved.isActive.Length);
    }

    [Fact]
    public void Two_games_winning_at_once_on_one_folder_both_keep_their_unlocks_and_best_scores_every_round()
    {
        var root = Directory.CreateTempSubdirectory("tileburst-two-games-").FullName;
        try
        {
            // Twenty rounds, each on a folder of its own shared by two engines that play games back
            // to back on threads of their own, as two copies of the game would.
            Parallel.For(1, 21, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, round =>
            {
                // The folder belongs to one round, so rounds running in parallel can't add to each
                // other's save file. The loop's upper bound is exclusive: 1 to 21 gives twenty
                // rounds. Each round uses two game threads, hence half the processor count, and at
                // least 1 on a single-core machine.
                var folder = Path.Combine(root, "round" + round);
                // ToArray starts both games before the wait. LongRunning asks for a thread outside
                // the pool, as each task plays many games without yielding.
                var games = new[] { 0, 5 }.Select(level => Task.Factory.StartNew(() =>
                {
                    using var host = ParallelGames.CreateHost(round, folder, null);
                    var bot = new GameBot(host, level, round);
                    bot.Play(24, int.MaxValue);
                    // The engine is shut down before the task returns, so nothing of this copy is
                    // still running when the file is read.
                    host.Engine.Shutdown();
                    Assert.Equal(0, bot.Violations);
                    // Without a win there would be no unlock to lose, and the round would prove
                    // nothing.
                    Assert.Contains(bot.Games, g => g.Result == "win");
                    return bot.Games.Max(g => g.Score);
                }, TaskCreationOptions.LongRunning)).ToArray();
                Task.WaitAll(games);
                AssertBothKept(folder, $"round {round}", games[0].Result, games[1].Result);
            });
        }
        finally
        {
            // Runs after a failed assertion too, so no temporary folder is left behind.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task Two_bot_processes_winning_at_once_on_one_folder_both_keep_their_progress()
    {
        var root = Directory.CreateTempSubdirectory("tileburst-two-copies-").FullName;
        try
        {
            // Select is lazy: the three rounds start when WhenAll enumerates it, and then run side
            // by side.
            var rounds = Enumerable.Range(1, 3).Select(round => Task.Run(() =>
            {
                var folder = Path.Combine(root, "round" + round);
                Directory.CreateDirectory(folder);
                using var first = StartBot(folder, 0, round);
                using var sixth = StartBot(folder, 5, round);
                // Both processes are already running, so waiting for the first doesn't put the
                // games one after the other.
                var (a, b) = (Finish(first), Finish(sixth));
                Assert.True(a.GetProperty("wins").GetInt32() > 0 && b.GetProperty("wins").GetInt32() > 0, $"round {round}: a bot never won");
                AssertBothKept(folder, $"round {round}", a.GetProperty("score").GetInt32(), b.GetProperty("score").GetInt32());
            }));
            await Task.WhenAll(rounds);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Each_copys_save_keeps_the_others_progress_and_shows_it_in_its_own_record()
    {
        using var a = SaveHosts.Start();
        using var b = SaveHosts.Start(a.DataDirectory);
        var (first, second) = (a.GameData(), b.GameData());

        first.saveData.isActive[1] = true;
        first.saveData.highScores[0] = 3000;
        first.saveData.stars[0] = 2;
        first.Save();
        second.saveData.isActive[6] = true;
        second.saveData.highScores[5] = 7000;
        // Lower than the first copy's 3000, while the stars are higher (3 against 2). The file
        // must take the larger of each pair, so neither copy wins as a whole.
        second.saveData.highScores[0] = 2500;
        second.saveData.stars[0] = 3;
        second.Save();

        var onDisk = SaveHosts.ReadFile(a.SavePath());
        Assert.True(onDisk.isActive[1] && onDisk.isActive[6]);
        Assert.Equal((3000, 7000, 3), (onDisk.highScores[0], onDisk.highScores[5], onDisk.stars[0]));
        // The second copy's record took the first one's progress; the first sees the second's once it saves.
        Assert.True(second.saveData.isActive[1]);
        Assert.Equal(3000, second.saveData.highScores[0]);
        Assert.False(first.saveData.isActive[6]);
        // Nothing changed in the first copy since its last save; this call is what brings the
        // second copy's entries into its memory.
        first.Save();
        Assert.True(first.saveData.isActive[6]);
        Assert.Equal((7000, 3), (first.saveData.highScores[5], first.saveData.stars[0]));

        // A save with nothing new from the other side still writes the whole record.
        var saved = a.Engine.Log.Count("Saved");
        first.saveData.highScores[2] = 10;
        first.Save();
        Assert.Equal(saved + 1, a.Engine.Log.Count("Saved"));
        Assert.Equal(10, SaveHosts.ReadFile(a.SavePath()).highScores[2]);
    }

    [Fact]
    public void Saves_from_two_copies_on_many_threads_at_once_lose_nothing()
    {
        using var a = SaveHosts.Start();
        using var b = SaveHosts.Start(a.DataDirectory);
        var copies = new[] { a.GameData(), b.GameData() };
        // Each copy raises its own half of the entries, saving after every change, both at once.
        var savers = copies.Select((copy, side) => new Thread(() =>
        {
            // Side 0 takes the even entries and side 1 the odd ones, so no entry is raised twice
            // and each of the 200 has one expected value, such as 107 at index 7.
            for (var i = side; i < 200; i += 2)
            {
                copy.saveData.highScores[i] = 100 + i;
                copy.saveData.isActive[i] = true;
                copy.Save();
            }
        })).ToList();
        savers.ForEach(t => t.Start());
        // Joined in a second pass; joining each thread right after its start would run the copies
        // in turn and remove the race.
        savers.ForEach(t => t.Join());

        var onDisk = SaveHosts.ReadFile(a.SavePath());
        Assert.Equal(Enumerable.Range(0, 200).Select(i => 100 + i), onDisk.highScores.Take(200));
        Assert.All(onDisk.isActive.Take(200), Assert.True);
        Assert.All(copies, c => Assert.Null(c.SaveFile.FailureReason));
    }
}
