using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>What reading the save file found.</summary>
public enum SaveFileStatus
{
    /// <summary>There is no save file: a first start.</summary>
    Missing,

    /// <summary>The file was read and holds a save record.</summary>
    Read,

    /// <summary>The file was read and is not a save record (not the format, cut off, impossible lengths).</summary>
    Damaged,

    /// <summary>
    /// The file is there but could not be opened or read (locked by another program, permissions, not
    /// a regular file, a disk error): nothing is known about its content, so it must be left alone.
    /// </summary>
    CannotOpen,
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
            // A FIFO or a device would block the open or never end; only a regular file is a save.
            if (FileKinds.Of(path) is var kind and not (FileKind.Regular or FileKind.Missing))
            {
                problem = kind == FileKind.Directory ? "it is a directory" : "it is not a regular file";
                return SaveFileStatus.CannotOpen;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 4096);
            if (stream.Length > SaveFileFormat.MaxFileBytes)
            {
                problem = $"it is larger than {SaveFileFormat.MaxFileBytes} bytes";
                return SaveFileStatus.Damaged;
            }
            return SaveFileDecoder.TryDecode(new DiskStream(stream), out data, out problem) ? SaveFileStatus.Read : SaveFileStatus.Damaged;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return SaveFileStatus.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return SaveFileStatus.CannotOpen;
        }
        catch (DiskReadException e)
        {
            problem = e.InnerException!.Message;
            return SaveFileStatus.CannotOpen;
        }
    }

    /// <summary>A read error of the disk, kept apart from the decoder's verdicts on the bytes.</summary>
    private sealed class DiskReadException(IOException inner) : Exception(inner.Message, inner);

    // The decoder takes any IOException for a malformed stream; a failing disk says nothing about the
    // bytes, so its errors pass through as another kind.
    private sealed class DiskStream(FileStream inner) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => inner.Position = value;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            try { return inner.Read(buffer); }
            catch (IOException e) { throw new DiskReadException(e); }
        }

        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

        public override void Flush() { }

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
