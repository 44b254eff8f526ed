using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Desktop.Replay;

/// <summary>
/// Hands a recorded run's input to an engine, frame by frame: call <see cref="Feed"/> before each tick
/// (on a fixed 1/60 s step) until <see cref="Finished"/>, then <see cref="Check"/> the result.
/// </summary>
public sealed class ReplayPlayer
{
    /// <summary>The step every recording runs on.</summary>
    public const double Step = 1.0 / 60.0;

    private readonly ReplayFile replay;
    private int next;

    public ReplayPlayer(ReplayFile replay) => this.replay = replay;

    public ReplayFile Replay => replay;

    /// <summary>Frames fed so far.</summary>
    public long Frame { get; private set; }

    public bool Finished => Frame >= replay.Ending.Frames;

    /// <summary>
    /// Installs the game as the recording had it (the levels given, ads as recorded) on a fresh engine
    /// made with the replay's seed. The first scene comes from the replay's own events.
    /// </summary>
    public static void Install(GameEngine engine, ReplayFile replay, string? levelsDirectory)
    {
        Directory.CreateDirectory(engine.DataDirectory);
        TileburstGame.Install(engine, new GameSetup { LevelsDirectory = levelsDirectory, AdsEnabled = replay.Ads });
    }

    /// <summary>Hands the engine the input of the coming frame. Before the first frame this also opens the first level.</summary>
    public void Feed(GameEngine engine)
    {
        var events = replay.Events;
        while (next < events.Count && events[next].Frame <= Frame)
        {
            var e = events[next++];
            switch (e.Kind)
            {
                case ReplayEventKind.Start:
                    TileburstGame.StartLevel(engine, e.Value);
                    break;
                case ReplayEventKind.Position when e.IsWorld:
                    engine.Input.SetWorldPosition(e.Position);
                    break;
                case ReplayEventKind.Position:
                    engine.Input.SetCanvasPosition(e.Position);
                    break;
                case ReplayEventKind.Down or ReplayEventKind.Up when e.IsWorld:
                    engine.Input.PushWorldEvent(e.Value, e.Kind == ReplayEventKind.Down, e.Position);
                    break;
                case ReplayEventKind.Down or ReplayEventKind.Up:
                    engine.Input.PushCanvasEvent(e.Value, e.Kind == ReplayEventKind.Down, e.Position);
                    break;
                case ReplayEventKind.Key:
                    engine.Keyboard.Press((Key)e.Value);
                    break;
            }
        }
        Frame++;
    }

    /// <summary>Null when the engine ended as the recording did; else what differs.</summary>
    public string? Check(GameEngine engine)
    {
        var now = GameOutcome.Capture(engine, Frame);
        if (now.SameAs(replay.Ending)) return null;
        return $"the replay ended differently from the recording.\nRecorded: {replay.Ending.Describe()}\nReplayed: {now.Describe()}";
    }

    /// <summary>
    /// Null when the levels this run would play have the recorded level's file; else the message that
    /// refuses the replay.
    /// </summary>
    public static string? CheckLevel(ReplayFile replay, string? levelsDirectory)
    {
        string hash;
        string file;
        try
        {
            (file, hash) = LevelFileHash.Of(levelsDirectory, replay.Level);
        }
        catch (InvalidOperationException e)
        {
            return $"This replay was recorded on level {replay.Level} ({replay.LevelFile}), but {e.Message}.";
        }
        if (hash != replay.LevelHash)
            return $"This replay was recorded on a different level file: level {replay.Level} was {replay.LevelFile} with SHA-256 {replay.LevelHash}, "
                + $"but {(levelsDirectory is null ? $"the shipped {file}" : Path.Combine(levelsDirectory, LevelLoader.LevelsFolderName, file))} has SHA-256 {hash}. "
                + (levelsDirectory is null ? "Pass the levels it was recorded with: --levels DIR." : "Pass the --levels folder it was recorded with, or none for the shipped levels.");
        return null;
    }
}
