using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Desktop.Replay;

/// <summary>
/// Records a run as a <see cref="ReplayFile"/>: listens to the engine's pointer and keyboard, counts
/// its frames, and keeps the levels the host opened (through <see cref="StartLevel"/>). Attached before
/// the first scene opens, it sees everything that decides the game, since all else follows from the seed.
/// </summary>
/// <remarks>
/// A replay starts from the seed, so a bad game late in a long bot run needs every input since the
/// run began. Only the latest <see cref="MemoryLimit"/> inputs are kept in memory; older ones go to a
/// temporary file of the recorder's own, so that the run's memory stays flat however long it plays.
/// </remarks>
public sealed class ReplayRecorder : IInputTap, IDisposable
{
    /// <summary>Inputs kept in memory before they are moved to the spill file (about half a megabyte).</summary>
    public const int DefaultMemoryLimit = 16 * 1024;

    // frame, kind, value, x, y, world: one input in the spill file.
    private const int SpilledSize = sizeof(long) + sizeof(byte) + sizeof(int) + 2 * sizeof(float) + sizeof(byte);

    private readonly GameEngine engine;
    private readonly List<ReplayEvent> events = new();
    private FileStream? spill;
    private long spilled;
    private bool spillFailed;
    private byte[] spillBuffer = [];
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

    /// <summary>How many inputs stay in memory before the older ones move to the spill file.</summary>
    public int MemoryLimit { get; set; } = DefaultMemoryLimit;

    /// <summary>The inputs held in memory now (the rest are in the spill file).</summary>
    internal int EventsInMemory => events.Count;

    /// <summary>Every input recorded so far, in memory or spilled.</summary>
    public long EventCount => spilled + events.Count;

    /// <summary>Opens a level as a host does, and records that it did when the engine is recorded.</summary>
    public static void StartLevel(GameEngine engine, int level)
    {
        if (Of(engine) is { } recorder)
        {
            recorder.firstLevel ??= level;
            recorder.lastStart = recorder.frame;
            recorder.Add(new ReplayEvent(recorder.frame, ReplayEventKind.Start, level));
        }
        TileburstGame.StartLevel(engine, level);
    }

    void IInputTap.FrameStarting() => frame++;

    void IInputTap.Position(System.Numerics.Vector2 position, bool isWorld)
    {
        // The window reports the pointer every frame; only a move is worth a line.
        if (lastPosition == (position, isWorld)) return;
        lastPosition = (position, isWorld);
        Add(new ReplayEvent(frame, ReplayEventKind.Position, 0, position, isWorld));
    }

    void IInputTap.Button(PointerButtonEvent e) =>
        Add(new ReplayEvent(frame, e.Down ? ReplayEventKind.Down : ReplayEventKind.Up, e.Button, e.Position, e.IsWorld));

    void IInputTap.Key(Key key) => Add(new ReplayEvent(frame, ReplayEventKind.Key, (int)key));

    /// <summary>The run so far, ending where the engine stands now.</summary>
    public ReplayFile Finish()
    {
        var level = firstLevel ?? throw new InvalidOperationException("No level was opened: there is nothing to replay.");
        var (file, hash) = LevelFileHash.Of(levelsDirectory, level);
        return new ReplayFile(seed, level, file, hash, ads, AllEvents(), GameOutcome.Capture(engine, frame));
    }

    private void Add(ReplayEvent e)
    {
        if (events.Count >= Math.Max(1, MemoryLimit) && !spillFailed) Spill();
        events.Add(e);
    }

    /// <summary>Moves the inputs in memory to the end of the spill file.</summary>
    /// A temporary folder that cannot be written leaves them in memory, as before: the run goes on.
    private void Spill()
    {
        try
        {
            spill ??= OpenSpillFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            spillFailed = true;
            return;
        }
        var length = events.Count * SpilledSize;
        if (spillBuffer.Length < length) spillBuffer = new byte[length];
        var writer = new BinaryWriter(new MemoryStream(spillBuffer));
        foreach (var e in events)
        {
            writer.Write(e.Frame);
            writer.Write((byte)e.Kind);
            writer.Write(e.Value);
            writer.Write(e.Position.X);
            writer.Write(e.Position.Y);
            writer.Write(e.IsWorld);
        }
        try
        {
            spill.Seek(0, SeekOrigin.End);
            spill.Write(spillBuffer, 0, length);
        }
        catch (IOException)
        {
            // A full disk: the file is read only up to its last whole batch; the rest stays here.
            spillFailed = true;
            return;
        }
        spilled += events.Count;
        events.Clear();
    }

    private List<ReplayEvent> AllEvents()
    {
        var all = new List<ReplayEvent>((int)Math.Min(int.MaxValue, EventCount));
        if (spill is not null)
        {
            spill.Flush();
            spill.Seek(0, SeekOrigin.Begin);
            var reader = new BinaryReader(spill, System.Text.Encoding.UTF8, leaveOpen: true);
            for (var i = 0L; i < spilled; i++)
            {
                var at = reader.ReadInt64();
                var kind = (ReplayEventKind)reader.ReadByte();
                var value = reader.ReadInt32();
                var position = new System.Numerics.Vector2(reader.ReadSingle(), reader.ReadSingle());
                all.Add(new ReplayEvent(at, kind, value, position, reader.ReadBoolean()));
            }
        }
        all.AddRange(events);
        return all;
    }

    /// <summary>
    /// A file nobody else sees: on Unix its name is removed at once (the open handle keeps it until
    /// the run ends, even a killed one); Windows deletes it when the handle closes.
    /// </summary>
    private static FileStream OpenSpillFile()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tileburst-recording-{Guid.NewGuid():N}.tmp");
        var options = OperatingSystem.IsWindows() ? FileOptions.DeleteOnClose : FileOptions.None;
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 64 * 1024, options);
        if (!OperatingSystem.IsWindows()) File.Delete(path);
        return stream;
    }

    public void Dispose()
    {
        spill?.Dispose();
        spill = null;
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
