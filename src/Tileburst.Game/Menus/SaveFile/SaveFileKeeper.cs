using System.Diagnostics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// The save file of one run of the game. It reads the file, writes the whole record synchronously on
/// the caller's thread (callers on any thread are serialized by one lock), and remembers what the run
/// has learnt about the file: that it could not be opened (then nothing is written over it in this
/// run), or that saves are failing (said once, not once per save).
/// </summary>
/// <remarks>
/// Other copies of the game may share the file (two windows, two bots on one data folder). A save
/// therefore takes the lock beside the file, merges what the file holds into the record (entries only
/// ever rise, so the larger one wins) and writes the merge; the record itself takes the merge, so
/// this copy shows the other's progress too. The file is read again only when someone wrote it since
/// this copy's last save.
/// </remarks>
public sealed class SaveFileKeeper
{
    /// <summary>
    /// A quick save (temporary file and rename) already survives a killed game; flushing to the disk,
    /// which also survives a power cut, costs about a millisecond and a half, and a cascade saves after
    /// every destroyed piece. So the flush happens on the first save of a run, on quit and disable,
    /// and at most this long after a quick save.
    /// </summary>
    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(3);

    /// <summary>How long a save waits for another copy to let go of the lock before it is given up for now.</summary>
    public static readonly TimeSpan DefaultLockWait = TimeSpan.FromSeconds(2);

    private readonly object gate = new();
    private readonly Log log;
    private byte[]? buffer;

    // The marks of this copy's last write: the lock's count of saves and the file's length and time.
    // While both still stand, nobody else wrote the file since: it holds what this copy wrote, no more.
    private long writtenCount = -1;
    private FileMark writtenMark;

    // Set when the lock could not be had: the saves of play then try it once instead of waiting again.
    private bool lockBusy;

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

    /// <summary>How long a save waits for the lock that another copy holds.</summary>
    public TimeSpan LockWait { get; set; } = DefaultLockWait;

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
            // Not in the middle of another copy's save (nor moving a damaged file aside with it); a
            // lock that cannot be had does not stop the read, since the rename keeps every file whole.
            using var fileLock = TryLockForLoad();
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
    /// Writes the whole record now, merged with what the file holds (which <paramref name="data"/>
    /// then holds too); "Saved" is logged once the new file is in place. Returns whether it was
    /// written. With <paramref name="durable"/> (or when the last flush is long enough ago) the bytes
    /// are flushed to the disk before the rename. Once the lock was found taken, saves try it once
    /// instead of waiting again, so that play and scene changes do not stall on every save, until one
    /// gets it; a <paramref name="patient"/> save (the last one, on quit) waits again.
    /// </summary>
    public bool Save(SaveData data, bool durable = false, bool patient = false)
    {
        lock (gate)
        {
            if (BlockedReason is not null) return false;
            var flush = durable || IsFlushDue();
            try
            {
                var target = AtomicFile.ResolveTarget(FilePath);
                using (var fileLock = SaveFileLock.Take(target + SaveFileLock.Suffix, patient || !lockBusy ? LockWait : TimeSpan.Zero))
                {
                    lockBusy = false;
                    var count = fileLock.SavesMade();
                    if (count != writtenCount || FileMark.Of(target) != writtenMark)
                    {
                        if (!MergeStored(data, out var unreadable)) return Failed(unreadable);
                    }
                    buffer = SaveFileEncoder.Encode(data, buffer);
                    var bytes = buffer;
                    // Counted first: a save that dies before the rename only costs the others a read.
                    fileLock.CountSave(count + 1);
                    AtomicFile.Write(FilePath, stream => stream.Write(bytes), flush);
                    writtenCount = count + 1;
                    writtenMark = FileMark.Of(target);
                }
            }
            catch (SaveFileBusyException e)
            {
                lockBusy = true;
                return Failed($"{e.Message}; the save will be tried again");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                return Failed(e.Message);
            }
            FailureReason = null;
            if (flush) Flushed();
            else unflushed = true;
            log.Write("Saved");
            return true;
        }
    }

    private bool Failed(string reason)
    {
        if (FailureReason is null) log.Warn($"Could not write {FilePath}: {reason}");
        FailureReason = reason;
        return false;
    }

    // Raises the record to what the file holds. A damaged file goes aside, as at start; one that cannot
    // be read now is left as it is and nothing is written over it (false), until a later try reads it.
    private bool MergeStored(SaveData data, out string unreadable)
    {
        unreadable = "";
        switch (SaveFileReader.TryRead(FilePath, out var stored, out var problem))
        {
            case SaveFileStatus.Read:
                SaveRecordMerge.Raise(data, stored);
                return true;
            case SaveFileStatus.CannotOpen:
                unreadable = $"it could not be read to keep what another copy saved ({problem}), so it is left as it is";
                return false;
            case SaveFileStatus.Damaged:
                MoveAside(problem);
                return true;
            default:
                return true;
        }
    }

    private SaveFileLock? TryLockForLoad()
    {
        try { return SaveFileLock.Take(AtomicFile.ResolveTarget(FilePath) + SaveFileLock.Suffix, LockWait); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException) { return null; }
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

    /// <summary>The ending of the name a reset moves the save file to (then .bak.1, .bak.2, ...).</summary>
    public const string ResetSuffix = ".bak";

    /// <summary>
    /// Starts progress afresh: under the lock, the save file is moved aside to player.dat.bak (an
    /// earlier one is never replaced: then .bak.1, .bak.2, ...), never deleted. Returns the name it was
    /// moved to, "" when there was no file, or null when it could not be moved (said in the log): a
    /// file left alone this run, a lock another copy holds, a folder that refuses the rename.
    /// </summary>
    public string? MoveAsideForReset()
    {
        lock (gate)
        {
            if (BlockedReason is not null)
            {
                log.Warn($"Progress was not reset: {SaveFileFormat.FileName} is left as it is ({BlockedReason}).");
                return null;
            }
            try
            {
                var target = AtomicFile.ResolveTarget(FilePath);
                using var fileLock = SaveFileLock.Take(target + SaveFileLock.Suffix, LockWait);
                if (!File.Exists(target)) return "";
                for (var n = 0; n < 10_000; n++)
                {
                    var aside = target + ResetSuffix + (n == 0 ? "" : "." + n);
                    if (File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null) continue;
                    File.Move(target, aside, overwrite: false);
                    // The next save finds no file and writes the fresh record as it stands.
                    writtenCount = -1;
                    log.Write($"Progress reset: moved {SaveFileFormat.FileName} to {Path.GetFileName(aside)} and started a fresh record.");
                    return aside;
                }
                log.Warn($"Progress was not reset: no free name was left to move {SaveFileFormat.FileName} to.");
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                log.Warn($"Progress was not reset: {SaveFileFormat.FileName} could not be moved aside ({e.Message}).");
                return null;
            }
        }
    }

    /// <summary>What a look at the file's entry shows of a change: its length and last write time.</summary>
    private readonly record struct FileMark(long Length, DateTime LastWrite)
    {
        public static FileMark Of(string path)
        {
            var info = new FileInfo(path);
            return info.Exists ? new FileMark(info.Length, info.LastWriteTimeUtc) : new FileMark(-1, default);
        }
    }
}
