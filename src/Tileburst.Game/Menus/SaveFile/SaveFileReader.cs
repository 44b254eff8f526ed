namespace Tileburst.Game;

/// <summary>What reading the save file found.</summary>
public enum SaveFileStatus
{
    Missing,
    Read,
    Unreadable,
}

/// <summary>Opens the save file and decodes it, refusing files far larger than any real save.</summary>
public static class SaveFileReader
{
    public static SaveFileStatus TryRead(string path, out SaveData data, out string problem)
    {
        data = null!;
        problem = "";
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 4096);
            if (stream.Length > SaveFileFormat.MaxFileBytes)
            {
                problem = $"it is larger than {SaveFileFormat.MaxFileBytes} bytes";
                return SaveFileStatus.Unreadable;
            }
            return SaveFileDecoder.TryDecode(stream, out data, out problem) ? SaveFileStatus.Read : SaveFileStatus.Unreadable;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return SaveFileStatus.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return SaveFileStatus.Unreadable;
        }
    }
}
