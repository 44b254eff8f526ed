using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Desktop.Replay;

/// <summary>
/// Records a run as a <see cref="ReplayFile"/>: listens to the engine's pointer and keyboard, counts
/// its frames, and keeps the levels the host opened (through <see cref="StartLevel"/>). Attached before
/// the first scene opens, it sees everything that decides the game, since all else follows from the seed.
/// </summary>
public sealed class ReplayRecorder : IInputTap
{
    private readonly GameEngine engine;
    private readonly List<ReplayEvent> events = new();
    private readonly int seed;
    private readonly string? levelsDirectory;
    private readonly bool ads;
    private long frame;
    private (System.Numerics.Vector2 Position, bool IsWorld)? lastPosition;
    private int? firstLevel;
    private long lastStart;

    private ReplayRecorder(GameEngine engine, int seed, string? levelsDirectory, bool ads)
    {
        this.engine = engine;
        this.seed = seed;
        this.levelsDirectory = levelsDirectory;
        this.ads = ads;
    }

    /// <summary>Starts recording an engine made with this seed and playing these levels.</summary>
    public static ReplayRecorder Attach(GameEngine engine, int seed, string? levelsDirectory, bool ads)
    {
        // Ads switched off in ads.json place no ad either; the replay, on a fresh profile, must know.
        if (ads) ads = AdSettings.Load(AdSettings.DefaultPath(engine), new Log()).Enabled;
        var recorder = new ReplayRecorder(engine, seed, levelsDirectory, ads);
        engine.Input.Tap = recorder;
        engine.Keyboard.Tap = recorder;
        return recorder;
    }

    /// <summary>The recorder listening to this engine, if any.</summary>
    public static ReplayRecorder? Of(GameEngine engine) => engine.Input.Tap as ReplayRecorder;

    /// <summary>Where the bots write the replays of their bad games; the message with each path goes to <see cref="Messages"/>.</summary>
    public string? FaultDirectory { get; set; }

    public TextWriter? Messages { get; set; }

    public long Frames => frame;

    /// <summary>Opens a level as a host does, and records that it did when the engine is recorded.</summary>
    public static void StartLevel(GameEngine engine, int level)
    {
        if (Of(engine) is { } recorder)
        {
            recorder.firstLevel ??= level;
            recorder.lastStart = recorder.frame;
            recorder.events.Add(new ReplayEvent(recorder.frame, ReplayEventKind.Start, level));
        }
        TileburstGame.StartLevel(engine, level);
    }

    void IInputTap.FrameStarting() => frame++;

    void IInputTap.Position(System.Numerics.Vector2 position, bool isWorld)
    {
        // The window reports the pointer every frame; only a move is worth a line.
        if (lastPosition == (position, isWorld)) return;
        lastPosition = (position, isWorld);
        events.Add(new ReplayEvent(frame, ReplayEventKind.Position, 0, position, isWorld));
    }

    void IInputTap.Button(PointerButtonEvent e) =>
        events.Add(new ReplayEvent(frame, e.Down ? ReplayEventKind.Down : ReplayEventKind.Up, e.Button, e.Position, e.IsWorld));

    void IInputTap.Key(Key key) => events.Add(new ReplayEvent(frame, ReplayEventKind.Key, (int)key));

    /// <summary>The run so far, ending where the engine stands now.</summary>
    public ReplayFile Finish()
    {
        var level = firstLevel ?? throw new InvalidOperationException("No level was opened: there is nothing to replay.");
        var (file, hash) = LevelFileHash.Of(levelsDirectory, level);
        return new ReplayFile(seed, level, file, hash, ads, events.ToList(), GameOutcome.Capture(engine, frame));
    }

    /// <summary>Writes the run so far to a file.</summary>
    public void Save(string path)
    {
        var text = Finish().Write();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Through a temporary file, so that a replay on disk is always whole.
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>
    /// A bot's bad game: writes the run up to now under <see cref="FaultDirectory"/> and says where.
    /// Returns the path, or null when the engine is not recorded or the file could not be written.
    /// </summary>
    public static string? SaveFault(GameEngine engine, string name)
    {
        if (Of(engine) is not { FaultDirectory: { } folder } recorder) return null;
        var path = Path.Combine(folder, $"{name}-{Environment.ProcessId}.tbreplay");
        try
        {
            recorder.Save(path);
            // A run of games on one engine replays from its start: say where this game begins.
            var from = recorder.lastStart > 0 ? $" --from {recorder.lastStart}" : "";
            recorder.Messages?.WriteLine($"A replay of this game: {path} (watch it: Tileburst --replay {path}{from})");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            recorder.Messages?.WriteLine($"The replay of this game could not be written to {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Where the bots put their replays unless told otherwise.</summary>
    public static string DefaultFaultDirectory => Path.Combine(Path.GetTempPath(), "tileburst-replays");
}
