using System.Diagnostics;
using System.Globalization;

namespace Tileburst.Engine;

/// <summary>
/// Replaces a file so that a crash or a full disk mid-write never leaves a damaged file in place of a
/// good one: the bytes go to a temporary file beside it, which is then renamed over the old one. A
/// path that is a symbolic link keeps being one: the file it leads to is replaced, beside itself.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes the content through a temporary file and a rename. With <paramref name="durable"/> the
    /// bytes are flushed to the disk before the rename, so that even a power cut leaves the old or the
    /// new content; without it a killed process still never leaves a damaged file, since the rename only
    /// happens once every byte is written.
    /// </summary>
    public static void Write(string path, Action<Stream> writeContent, bool durable = true)
    {
        var target = ResolveTarget(path);
        var directory = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(directory);
        var temp = TempPathFor(target);
        var mode = ExistingMode(target);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                // The replacement keeps the permission bits the player (or a packager) gave the file.
                if (mode is { } bits && !OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, bits);
                writeContent(stream);
                stream.Flush(flushToDisk: durable);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool durable = true)
    {
        var copy = bytes.ToArray();
        Write(path, s => s.Write(copy), durable);
    }

    /// <summary>Flushes a file already written to the disk (the durable step of an earlier quick write).</summary>
    public static void FlushToDisk(string path)
    {
        using var stream = new FileStream(ResolveTarget(path), FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.None);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>The file a write of this path replaces: the path itself, or the end of its chain of links.</summary>
    public static string ResolveTarget(string path)
    {
        var full = Path.GetFullPath(path);
        if (new FileInfo(full).LinkTarget is null) return full;
        var final = File.ResolveLinkTarget(full, returnFinalTarget: true);
        return final is null ? full : Path.GetFullPath(final.FullName);
    }

    /// <summary>The temporary file this process and thread writes before renaming it over the target.</summary>
    public static string TempPathFor(string target) =>
        Path.Combine(Path.GetDirectoryName(target)!, string.Create(CultureInfo.InvariantCulture,
            $".{Path.GetFileName(target)}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp"));

    /// <summary>
    /// Removes the temporary files of writes to <paramref name="target"/> that no live process is
    /// making: a process that was killed mid-write leaves its temporary file behind. Returns how many
    /// were removed.
    /// </summary>
    public static int RemoveStaleTemps(string target)
    {
        var directory = Path.GetDirectoryName(target)!;
        var prefix = "." + Path.GetFileName(target) + ".";
        var removed = 0;
        string[] candidates;
        try { candidates = Directory.GetFiles(directory, prefix + "*.tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var candidate in candidates)
        {
            var middle = Path.GetFileName(candidate)[prefix.Length..^".tmp".Length].Split('.');
            if (middle.Length != 2
                || !int.TryParse(middle[0], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
                || !int.TryParse(middle[1], NumberStyles.None, CultureInfo.InvariantCulture, out _))
            {
                continue;
            }
            if (IsWriting(pid, candidate)) continue;
            if (TryDelete(candidate)) removed++;
        }
        return removed;
    }

    // A process of that id that started after the file was last written is another one that reused the id.
    private static bool IsWriting(int pid, string temp)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return process.StartTime.ToUniversalTime() <= File.GetLastWriteTimeUtc(temp);
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // It exists but cannot be looked at: leave its file alone.
            return true;
        }
    }

    private static UnixFileMode? ExistingMode(string target)
    {
        if (OperatingSystem.IsWindows()) return null;
        try { return File.Exists(target) ? File.GetUnixFileMode(target) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
