using System.Diagnostics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// The save file of one run of the game. It reads the file, writes the whole record synchronously on
/// the caller's thread (callers on any thread are serialized by one lock), and remembers what the run
/// has learnt about the file: that it could not be opened (then nothing is written over it in this
/// run), or that saves are failing (said once, not once per save).
/// </summary>
public sealed class SaveFileKeeper
{
    /// <summary>
    /// A quick save (temporary file and rename) already survives a killed game; flushing to the disk,
    /// which also survives a power cut, costs about a millisecond and a half, and a cascade saves after
    /// every destroyed piece. So the flush happens on the first save of a run, on quit and disable,
    /// and at most this long after a quick save.
    /// </summary>
    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(3);

    private readonly object gate = new();
    private readonly Log log;
    private byte[]? buffer;
    private long lastFlush = long.MinValue;
    private bool unflushed;
    private int nextAside;

    // Set by the first load of the run: only a file that cannot be opened at start is left alone.
    private bool started;

    public SaveFileKeeper(string path, Log log)
    {
        FilePath = Path.GetFullPath(path);
        this.log = log;
    }

    public string FilePath { get; }

    /// <summary>Why the file could not be opened at start; while set, nothing is written over it.</summary>
    public string? BlockedReason { get; private set; }

    /// <summary>Why the last save failed; null once a save succeeds again.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>Whether the on-screen notice about a file that could not be opened has had its turn.</summary>
    public bool BlockedNoticeShown { get; set; }

    /// <summary>Reads the record, or makes a fresh one when there is no usable file. Logs "Loaded" on a read.</summary>
    public SaveData Load()
    {
        lock (gate)
        {
            // At start only: later loads (a duplicate GameData on each scene load) find nothing new.
            if (!started) RemoveStaleTemps();
            // A file left alone this run stays alone: it is not read again either.
            if (BlockedReason is not null) return SaveData.CreateFresh();
            switch (SaveFileReader.TryRead(FilePath, out var loaded, out var problem))
            {
                case SaveFileStatus.Read:
                    started = true;
                    log.Write("Loaded");
                    return loaded;
                case SaveFileStatus.Missing:
                    started = true;
                    return SaveData.CreateFresh();
                case SaveFileStatus.CannotOpen when !started:
                    started = true;
                    BlockedReason = problem;
                    log.Warn($"{SaveFileFormat.FileName} at {FilePath} could not be opened ({problem}); it is left as it is, and progress will not be kept until it can be read.");
                    return SaveData.CreateFresh();
                case SaveFileStatus.CannotOpen:
                    // A later GameData of the run (a duplicate that goes at once) cannot read it now:
                    // the run's own record, read or made at start, is still what is kept.
                    return SaveData.CreateFresh();
                default:
                    started = true;
                    MoveAside(problem);
                    return SaveData.CreateFresh();
            }
        }
    }

    /// <summary>
    /// Writes the whole record now; "Saved" is logged once the new file is in place. Returns whether it
    /// was written. With <paramref name="durable"/> (or when the last flush is long enough ago) the
    /// bytes are flushed to the disk before the rename.
    /// </summary>
    public bool Save(SaveData data, bool durable = false)
    {
        lock (gate)
        {
            if (BlockedReason is not null) return false;
            var flush = durable || IsFlushDue();
            try
            {
                buffer = SaveFileEncoder.Encode(data, buffer);
                var bytes = buffer;
                AtomicFile.Write(FilePath, stream => stream.Write(bytes), flush);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                if (FailureReason is null) log.Warn($"Could not write {FilePath}: {e.Message}");
                FailureReason = e.Message;
                return false;
            }
            FailureReason = null;
            if (flush) Flushed();
            else unflushed = true;
            log.Write("Saved");
            return true;
        }
    }

    /// <summary>Flushes a quick save to the disk when its time has come; cheap when nothing waits.</summary>
    public void FlushIfDue()
    {
        if (!Volatile.Read(ref unflushed)) return;
        lock (gate)
        {
            if (unflushed && IsFlushDue()) FlushNow();
        }
    }

    /// <summary>Flushes the last quick save to the disk now.</summary>
    public void Flush()
    {
        lock (gate)
        {
            if (unflushed) FlushNow();
        }
    }

    private void FlushNow()
    {
        try
        {
            AtomicFile.FlushToDisk(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file is in place already; only its trip to the disk is left to the system.
        }
        Flushed();
    }

    private void Flushed()
    {
        unflushed = false;
        lastFlush = Stopwatch.GetTimestamp();
    }

    private bool IsFlushDue() =>
        lastFlush == long.MinValue || Stopwatch.GetElapsedTime(lastFlush) >= FlushInterval;

    private void RemoveStaleTemps()
    {
        AtomicFile.RemoveStaleTemps(FilePath);
        string target;
        try { target = AtomicFile.ResolveTarget(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        if (target != FilePath) AtomicFile.RemoveStaleTemps(target);
    }

    // Keeps a damaged file for inspection, never over one kept before: player.dat.bad, then .bad.1, ...
    private void MoveAside(string problem)
    {
        string damaged;
        try { damaged = AtomicFile.ResolveTarget(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { damaged = FilePath; }
        for (var attempt = 0; attempt < 10_000; attempt++, nextAside++)
        {
            var aside = damaged + SaveFileFormat.AsideSuffix + (nextAside == 0 ? "" : "." + nextAside);
            if (File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null) continue;
            try
            {
                File.Move(damaged, aside, overwrite: false);
                log.Warn($"{SaveFileFormat.FileName} could not be read ({problem}); moved it to {Path.GetFileName(aside)} and started a fresh record.");
                nextAside++;
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Taken in the meantime by another writer: try the next name; otherwise give up.
                if (File.Exists(aside)) continue;
                log.Warn($"{SaveFileFormat.FileName} could not be read ({problem}) nor moved aside ({e.Message}); started a fresh record.");
                return;
            }
        }
        log.Warn($"{SaveFileFormat.FileName} could not be read ({problem}) and no free name was left to move it to; started a fresh record.");
    }
}
