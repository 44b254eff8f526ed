using System.Text;

namespace Tileburst.Engine;

/// <summary>What reading a small settings file found.</summary>
public enum SettingsFileStatus
{
    /// <summary>There is no file: the defaults, silently.</summary>
    Missing,

    /// <summary>The text was read; whether it makes sense is the caller's to judge.</summary>
    Read,

    /// <summary>The file is a regular file whose bytes are no settings (too large, not UTF-8 text).</summary>
    Unusable,

    /// <summary>The path is a folder, a FIFO or a device, or the file could not be opened or read: nothing is known of its content.</summary>
    CannotOpen,
}

/// <summary>
/// Reads a small text file (the preferences, the ad settings) the way the save and level readers read
/// theirs: only a regular file, and never more than the limit, whatever length the file claims.
/// </summary>
public static class SettingsFile
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static SettingsFileStatus TryRead(string path, int maxBytes, out string text, out string problem)
    {
        text = "";
        problem = "";
        try
        {
            // Opening a FIFO blocks until a writer comes and a device never ends: judge the kind first.
            switch (FileKinds.Of(path))
            {
                case FileKind.Missing:
                    return SettingsFileStatus.Missing;
                case FileKind.Directory:
                    problem = "it is a folder, not a file";
                    return SettingsFileStatus.CannotOpen;
                case FileKind.Other when LeadsNowhere(path):
                    // A link to a file not made yet (kept in a dotfiles folder, say): the first write makes it.
                    return SettingsFileStatus.Missing;
                case FileKind.Other:
                    problem = "it is not a regular file";
                    return SettingsFileStatus.CannotOpen;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            if (stream.Length > maxBytes)
            {
                problem = $"it is larger than {maxBytes} bytes";
                return SettingsFileStatus.Unusable;
            }
            // The length is checked while reading too: a file that grows meanwhile has no honest length.
            var buffer = new byte[maxBytes + 1];
            var total = 0;
            int read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
            if (total > maxBytes)
            {
                problem = $"it is larger than {maxBytes} bytes";
                return SettingsFileStatus.Unusable;
            }
            var bytes = buffer.AsSpan(0, total);
            if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
            try
            {
                text = StrictUtf8.GetString(bytes);
            }
            catch (DecoderFallbackException)
            {
                problem = "it is not UTF-8 text";
                return SettingsFileStatus.Unusable;
            }
            return SettingsFileStatus.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return SettingsFileStatus.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return SettingsFileStatus.CannotOpen;
        }
    }

    private static bool LeadsNowhere(string path)
    {
        if (new FileInfo(path).LinkTarget is null) return false;
        var target = AtomicFile.ResolveTarget(path);
        return !File.Exists(target) && !Directory.Exists(target);
    }
}
