using Tileburst.Desktop.Hosting;
using Tileburst.Engine;

namespace Tileburst.Desktop.Replay;

/// <summary>
/// What --record and --replay add to a host's run: the recorder attached before the first scene, or
/// the replay's input instead of the host's own, and at the end the file written or the result checked.
/// </summary>
public sealed class ReplaySession
{
    private readonly ReplayRecorder? recorder;
    private readonly ReplayPlayer? player;
    private readonly HostOptions options;
    private bool checkedEnd;
    private bool differs;

    private ReplaySession(GameEngine engine, HostOptions options)
    {
        this.options = options;
        if (options.RecordPath is not null) recorder = ReplayRecorder.Attach(engine, options.Seed ?? 0, options.LevelsDirectory, !options.NoAds);
        if (options.Replay is { } replay) player = new ReplayPlayer(replay);
    }

    /// <summary>Null when the run neither records nor replays.</summary>
    public static ReplaySession? For(GameEngine engine, HostOptions options) =>
        options.RecordPath is null && options.Replay is null ? null : new ReplaySession(engine, options);

    /// <summary>True while the replay, not the mouse and keyboard, plays the game.</summary>
    public bool Replaying => player is not null;

    /// <summary>Opens the first scene: the run's own, or none when the replay's events open it.</summary>
    public int Start(GameEngine engine)
    {
        if (player is null) return GameStartup.Start(engine, options);
        ReplayPlayer.Install(engine, player.Replay, options.LevelsDirectory);
        if (options.ReplayFrom is { } from) SkipTo(engine, from);
        return ExitCodes.Success;
    }

    /// <summary>
    /// Plays frames up to this one at once, in silence (hundreds of sounds at once help no one), so
    /// that a bad game late in a long run can be watched without sitting through the run.
    /// </summary>
    private void SkipTo(GameEngine engine, long from)
    {
        var audio = engine.Audio;
        engine.Audio = new Audio.SilentAudioBackend();
        try
        {
            while (player!.Frame < from && !player.Finished && !engine.QuitRequested)
            {
                player.Feed(engine);
                engine.Tick(ReplayPlayer.Step);
            }
        }
        finally
        {
            engine.Audio = audio;
        }
    }

    /// <summary>Feeds the coming frame's recorded input; false once the replay is over, when the game is left as it ended.</summary>
    public bool BeforeFrame(GameEngine engine)
    {
        if (player is null) return true;
        if (player.Finished) return false;
        player.Feed(engine);
        return true;
    }

    /// <summary>After the replay's last frame, says once whether the game ended as recorded.</summary>
    public void AfterFrame(GameEngine engine)
    {
        if (player is not { Finished: true } || checkedEnd) return;
        checkedEnd = true;
        if (player.Check(engine) is { } difference)
        {
            differs = true;
            options.Error.WriteLine($"Replay of {options.ReplayPath}: {difference}");
        }
        else
        {
            var end = player.Replay.Ending;
            options.Output.WriteLine($"Replay of {options.ReplayPath}: {end.Frames} frames, score {end.Score}, result {end.Result}: the same as recorded.");
        }
    }

    /// <summary>Writes the recording (before the engine shuts down); the run's exit code, made a failure if the replay ended differently.</summary>
    public int End(int code)
    {
        if (recorder is not null && options.RecordPath is { } path)
        {
            try
            {
                recorder.Save(path);
                options.Output.WriteLine($"Recorded {recorder.Frames} frames to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                options.Error.WriteLine($"The recording could not be written to {path}: {e.Message}");
                return ExitCodes.Failure;
            }
            finally
            {
                recorder.Dispose();
            }
        }
        return differs ? ExitCodes.Failure : code;
    }
}
