/*
 * Each instance owns a GUID-named directory, so tests running in parallel don't share files.
 */
namespace Tileburst.Tests.Support;

/// <summary>A fresh directory under the system's temporary folder, deleted on dispose.</summary>
internal sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tileburst-engine-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Only builds the path; the caller creates the file.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still open or a second Dispose raises IOException, which is ignored;
        // UnauthorizedAccessException still propagates.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
