/*
 * Unpacks small byte arrays in place of a real library into a temporary root and looks at the
 * files that result. Unpack returns the path of the written copy, or null when it cannot write
 * one. Repeated calls on the same root play the part of later starts of the program.
 */
using Tileburst.Desktop.Hosting;

namespace Tileburst.Tests.Desktop.Hosting;

/// <summary>The published file writes Raylib's library once per build of Raylib, and no older copies stay behind.</summary>
public sealed class NativeLibrariesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tileburst-native-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void The_library_is_written_once_reused_by_later_starts_and_replaced_with_its_folder_by_another_build()
    {
        byte[] first = [1, 2, 3, 4], second = [5, 6, 7];

        var path = NativeLibraries.Unpack(first, root)!;
        Assert.Equal(first, File.ReadAllBytes(path));
        Assert.Equal(NativeLibraries.RaylibFileName, Path.GetFileName(path));
        // A date long past makes a rewrite visible: had the second call written the file again,
        // its time would have moved.
        var written = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(path, written);

        Assert.Equal(path, NativeLibraries.Unpack(first, root));
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));

        var other = NativeLibraries.Unpack(second, root)!;
        Assert.NotEqual(Path.GetDirectoryName(path), Path.GetDirectoryName(other));
        Assert.Equal(second, File.ReadAllBytes(other));
        // The second build's folder must be the only one left, so the first build's folder was
        // removed and not just passed over.
        Assert.Equal([Path.GetDirectoryName(other)!], Directory.GetDirectories(root));
        Assert.Equal([other], Directory.GetFiles(Path.GetDirectoryName(other)!));
    }

    [Fact]
    public void A_cut_short_copy_is_written_again_and_a_folder_that_cannot_be_written_gives_no_path()
    {
        byte[] library = [9, 8, 7, 6, 5];
        var path = NativeLibraries.Unpack(library, root)!;
        // The path stays the same while the content is too short, so the existence of the file
        // alone must not count as a finished copy.
        File.WriteAllBytes(path, [9, 8]);

        Assert.Equal(path, NativeLibraries.Unpack(library, root));
        Assert.Equal(library, File.ReadAllBytes(path));

        // A plain file used as the root cannot hold folders, which makes the write fail on any
        // platform.
        var file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "x");
        Assert.Null(NativeLibraries.Unpack(library, file));
    }
}
