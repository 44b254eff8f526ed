using System.Buffers.Binary;
using System.Diagnostics;
using Microsoft.Win32.SafeHandles;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>No lock could be had on the save file before the wait ran out: another copy holds it.</summary>
public sealed class SaveFileBusyException(string message) : IOException(message);

/// <summary>
/// The lock that lets one copy of the game at a time read, merge and replace the save file. It is a
/// file of its own beside the save file (player.dat.lock), since the save file itself is replaced by a
/// rename on every save. Opening it without sharing is an exclusive lock between processes: the
/// system's own file sharing on Windows, an advisory lock (flock) on Unix. The system drops it when a
/// holder dies, so a killed game never leaves it taken. The file stays: removing it would let two
/// copies lock two different files.
/// </summary>
/// <remarks>
/// The file also holds a count of the saves made under it, so that a copy can tell whether anyone
/// wrote the save file since its own last save without reading the save file again.
/// </remarks>
internal sealed class SaveFileLock : IDisposable
{
    public const string Suffix = ".lock";

    // Between two tries for a lock that another copy holds: its save takes well under a millisecond.
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(5);

    private readonly SafeFileHandle handle;

    private SaveFileLock(SafeFileHandle handle) => this.handle = handle;

    /// <summary>
    /// Takes the lock, trying again while another copy holds it, for up to <paramref name="wait"/>
    /// (zero: one try). Throws <see cref="SaveFileBusyException"/> when the wait runs out, and the
    /// usual IO exceptions when the lock file cannot be made at all.
    /// </summary>
    public static SaveFileLock Take(string lockPath, TimeSpan wait)
    {
        // A FIFO or a device in its place would block the reads below.
        if (FileKinds.Of(lockPath) is var kind and not (FileKind.Regular or FileKind.Missing))
        {
            throw new IOException($"{Path.GetFileName(lockPath)} is {(kind == FileKind.Directory ? "a directory" : "not a regular file")}");
        }
        var started = Stopwatch.GetTimestamp();
        while (true)
        {
            try
            {
                return new SaveFileLock(File.OpenHandle(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException))
            {
                // Held by another copy (or by anyone else who opened it unshared): wait for it.
                if (Stopwatch.GetElapsedTime(started) >= wait)
                {
                    throw new SaveFileBusyException($"another copy of the game has held {Path.GetFileName(lockPath)} for over {wait.TotalSeconds:0.#} s");
                }
                Thread.Sleep(Pause);
            }
        }
    }

    /// <summary>How many saves were made under this lock; 0 for a new lock file.</summary>
    public long SavesMade()
    {
        Span<byte> count = stackalloc byte[sizeof(long)];
        return RandomAccess.Read(handle, count, 0) == count.Length ? BinaryPrimitives.ReadInt64LittleEndian(count) : 0;
    }

    /// <summary>Records that a save was made: written before the save file is replaced.</summary>
    public void CountSave(long savesMade)
    {
        Span<byte> count = stackalloc byte[sizeof(long)];
        BinaryPrimitives.WriteInt64LittleEndian(count, savesMade);
        RandomAccess.Write(handle, count, 0);
    }

    public void Dispose() => handle.Dispose();
}
