using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Desktop.Bot;

/// <summary>Where the games of a run come from and how far each may go.</summary>
public sealed record GameRunSettings
{
    /// <summary>The folder of world.json and levels/*.json; null plays the shipped levels.</summary>
    public string? LevelsDirectory { get; init; }

    /// <summary>A folder under which each job keeps its data; null gives every game a temporary one.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Where the engines' warnings and errors go (files, saves); null drops them.</summary>
    public TextWriter? Warnings { get; init; }

    /// <summary>Run every frame without the engine's shortcuts, to compare results with (tests).</summary>
    public bool ReferenceFrames { get; init; }

    /// <summary>Accepted swipes after which a game stops, unfinished.</summary>
    public int MaxMoves { get; init; } = int.MaxValue;
}

/// <summary>
/// Plays independent games, each on an engine of its own seeded with the game's seed, on several
/// threads. A game depends only on its level and seed, so the results (in the order asked) are the
/// same whatever the number of threads.
/// </summary>
public static class ParallelGames
{
    public static int DefaultJobs => Environment.ProcessorCount;

    public static BotGame[] Play(IReadOnlyList<(int Level, int Seed)> games, GameRunSettings settings, int jobs)
    {
        var results = new BotGame[games.Count];
        var next = -1;
        var failure = (Exception?)null;
        void Work(int job)
        {
            // The levels are read once a thread, not once a game: a game sets its level's counts up
            // as it starts, as it does on an engine that plays game after game.
            GameContent? content = null;
            try
            {
                for (var i = Interlocked.Increment(ref next); i < games.Count && Volatile.Read(ref failure) is null; i = Interlocked.Increment(ref next))
                {
                    results[i] = PlayOne(games[i].Level, games[i].Seed, settings, settings.MaxMoves, job, ref content);
                }
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
            }
        }

        var count = Math.Clamp(jobs, 1, Math.Max(1, games.Count));
        if (count == 1)
        {
            Work(0);
        }
        else
        {
            // Threads of their own, with room for the deep call chains of a scene.
            var threads = Enumerable.Range(0, count).Select(j => new Thread(() => Work(j), 16 * 1024 * 1024) { IsBackground = true }).ToList();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
        }
        if (failure is not null) throw new InvalidOperationException("A bot game failed: " + failure.Message, failure);
        return results;
    }

    /// <summary>One game of a level on a fresh engine; the bot's own choices follow the same seed.</summary>
    public static BotGame PlayOne(int level, int seed, GameRunSettings settings, int maxMoves, int job = 0)
    {
        GameContent? content = null;
        return PlayOne(level, seed, settings, maxMoves, job, ref content);
    }

    /// <summary>One game on a fresh engine that plays <paramref name="content"/>, read here when null.</summary>
    private static BotGame PlayOne(int level, int seed, GameRunSettings settings, int maxMoves, int job, ref GameContent? content)
    {
        var data = settings.DataDirectory is null ? null : Path.Combine(settings.DataDirectory, $"job-{job + 1}");
        content ??= LoadContent(settings.LevelsDirectory, settings.Warnings);
        using var host = CreateHost(seed, data, settings.LevelsDirectory, settings.Warnings, settings.ReferenceFrames, scratchInMemory: true, content);
        var bot = new GameBot(host, level, seed);
        bot.Play(maxMoves, 1);
        host.Engine.Shutdown();
        Replay.ReplayRecorder.Of(host.Engine)?.Dispose();
        return bot.Games[0] with { Seed = seed };
    }

    /// <summary>A headless engine with the game installed for the bot: no ads, no full collections.</summary>
    /// <remarks>
    /// <paramref name="scratchInMemory"/> keeps a throw-away data folder in memory, where a save does not
    /// wait for the disk; only for callers that shut the engine down before they dispose the host.
    /// </remarks>
    /// <param name="content">The levels to play, read beforehand with <see cref="LoadContent"/>; null reads them here.</param>
    public static HeadlessHost CreateHost(int seed, string? dataDirectory, string? levelsDirectory, TextWriter? warnings = null,
        bool referenceFrames = false, bool scratchInMemory = false, GameContent? content = null)
    {
        var host = new HeadlessHost(seed, dataDirectory, referenceFrames: referenceFrames, scratchInMemory: scratchInMemory);
        // Standard output holds the one JSON line; what went wrong (files, saves) goes to the warnings.
        if (warnings is not null) host.Engine.Log.Echo(warnings.WriteLine, warningsOnly: true);
        Directory.CreateDirectory(host.Engine.DataDirectory);
        // The bot's engines skip the memory collection after each cascade: it changes nothing in play
        // and, with many engines at once, the collections would stall every thread.
        if (!referenceFrames) host.Engine.CollectMemory = static () => { };
        // The headless host's audio keeps every sound played, for tests; over a long run that list
        // would be most of the memory the bot grows by.
        host.Engine.Audio = new Audio.SilentAudioBackend();
        // No advertising: the bot plays without ads.
        TileburstGame.Install(host.Engine, content ?? GameContent.Load(levelsDirectory, host.Engine.Log), advertising: null);
        // Every game is recorded, so that one that breaks a board check or gets stuck can be written
        // out as a replay and watched in the window.
        var recorder = Replay.ReplayRecorder.Attach(host.Engine, seed, levelsDirectory, ads: false);
        recorder.FaultDirectory = Replay.ReplayRecorder.DefaultFaultDirectory;
        recorder.Messages = warnings;
        return host;
    }

    /// <summary>The levels of a folder (null: the shipped ones), their problems said to <paramref name="warnings"/>.</summary>
    public static GameContent LoadContent(string? levelsDirectory, TextWriter? warnings)
    {
        var log = new Log();
        if (warnings is not null) log.Echo(warnings.WriteLine, warningsOnly: true);
        return GameContent.Load(levelsDirectory, log);
    }
}
