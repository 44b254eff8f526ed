namespace Tileburst.Engine;

/// <summary>What a path names, found without opening it (opening a FIFO blocks until a writer comes).</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A FIFO, a device, a socket: nothing the game may read as a file.</summary>
    Other,
}
