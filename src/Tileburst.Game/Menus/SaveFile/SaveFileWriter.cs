using System.Collections.Concurrent;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// The one writer of a save file path. A save takes its snapshot at the call; the disk writes run on a
/// background worker that always writes the newest snapshot (older ones it never reached are skipped)
/// and replaces the file atomically. One atomic write with its flush to disk costs about half a
/// millisecond, and a cascade frame may save ten times or more.
/// </summary>
public sealed class SaveFileWriter
{
    // Keyed by path rather than by owner, so that every GameData of a file (a retained one and a
    // duplicate, or a later run in the same process) shares one queue and reads see the last write.
    private static readonly ConcurrentDictionary<string, SaveFileWriter> writers = new(StringComparer.Ordinal);

    private readonly object gate = new();
    private readonly string path;
    private byte[]? pending;
    private Log? pendingLog;

    // The buffer of the last finished write: snapshots alternate between two buffers, so a save
    // allocates nothing once the record's size is steady.
    private byte[]? spare;
    private bool working;

    private SaveFileWriter(string path) => this.path = path;

    public static SaveFileWriter For(string path) =>
        writers.GetOrAdd(Path.GetFullPath(path), static full => new SaveFileWriter(full));

    public string FilePath => path;

    /// <summary>
    /// Snapshots the record and queues it. Callers on any thread are serialized, so snapshots are
    /// queued in call order and the newest always wins. Failures are reported to the log.
    /// </summary>
    public void Save(SaveData data, Log log)
    {
        lock (gate)
        {
            // A snapshot still pending was never written: overwrite it rather than queue another.
            var reuse = pending;
            if (reuse is null)
            {
                reuse = spare;
                spare = null;
            }
            pending = SaveFileEncoder.Encode(data, reuse);
            pendingLog = log;
            if (working) return;
            working = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static writer => writer.Drain(), this, preferLocal: false);
    }

    /// <summary>Waits until every queued snapshot has reached the disk (or failed).</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (working) Monitor.Wait(gate);
        }
    }

    private void Drain()
    {
        byte[]? written = null;
        while (true)
        {
            byte[] bytes;
            Log? log;
            lock (gate)
            {
                if (written is not null) spare = written;
                if (pending is null)
                {
                    working = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                bytes = pending;
                log = pendingLog;
                pending = null;
                pendingLog = null;
            }
            try
            {
                AtomicFile.Write(path, stream => stream.Write(bytes));
            }
            catch (Exception e)
            {
                // Nothing may escape a pool thread; the last good file stays in place and the next
                // save tries again with newer data.
                log?.Write($"Could not write {path}: {e.Message}");
            }
            written = bytes;
        }
    }
}
