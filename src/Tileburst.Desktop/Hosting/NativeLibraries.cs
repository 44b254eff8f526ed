using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Loader;
using System.Security.Cryptography;

namespace Tileburst.Desktop.Hosting;

/// <summary>
/// Loads Raylib's native library in the published single file, which carries it as a resource: a native
/// library must be a file on disk to be loaded. It is written once to a per-user cache folder named by
/// the hash of its bytes, so every build with the same Raylib shares one copy, and the copies of other
/// Raylib builds are removed. Development builds have the library beside the assemblies and never ask.
/// </summary>
public static class NativeLibraries
{
    public const string RaylibName = "raylib";

    private static readonly Lock Gate = new();
    private static nint raylib;

    /// <summary>Call before the first Raylib call: the runtime asks only when its own search finds nothing.</summary>
    public static void Install() => AssemblyLoadContext.Default.ResolvingUnmanagedDll += Resolve;

    /// <summary>The file name of Raylib's library on this platform.</summary>
    public static string RaylibFileName =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    /// <summary>The per-user cache folder: the local application data folder on Windows, the user's caches elsewhere.</summary>
    public static string CacheDirectory()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tileburst", "cache");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches", "Tileburst");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        return Path.Combine(string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".cache") : xdg, "tileburst");
    }

    private static nint Resolve(Assembly assembly, string name)
    {
        if (name != RaylibName) return 0;
        lock (Gate)
        {
            if (raylib != 0) return raylib;
            using var resource = typeof(NativeLibraries).Assembly.GetManifestResourceStream("native/" + RaylibFileName);
            if (resource is null) return 0;
            var bytes = new byte[resource.Length];
            resource.ReadExactly(bytes);
            var path = Unpack(bytes, Path.Combine(CacheDirectory(), "native"))
                ?? Unpack(bytes, Path.Combine(Path.GetTempPath(), $"tileburst-{Environment.UserName}", "native"));
            if (path is not null) raylib = NativeLibrary.Load(path);
            return raylib;
        }
    }

    /// <summary>
    /// Writes the library to <c>root/&lt;hash&gt;/</c> unless it is there already, removes the other
    /// folders under <paramref name="root"/>, and returns the file's path; null when the folder cannot be written.
    /// </summary>
    public static string? Unpack(byte[] library, string root)
    {
        var id = Convert.ToHexStringLower(SHA256.HashData(library))[..16];
        var folder = Path.Combine(root, id);
        var path = Path.Combine(folder, RaylibFileName);
        try
        {
            // Written under a name of its own, then renamed: a file of the right size was written whole,
            // and two first starts at once each rename a complete copy.
            if (!File.Exists(path) || new FileInfo(path).Length != library.Length)
            {
                Directory.CreateDirectory(folder);
                var temporary = Path.Combine(folder, $"{RaylibFileName}.{Environment.ProcessId}.tmp");
                File.WriteAllBytes(temporary, library);
                File.Move(temporary, path, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        RemoveOthers(root, id);
        return path;
    }

    // Another build's copy may still be loaded by a game that is running: Windows then refuses to
    // delete it and it goes on a later start; elsewhere the running game keeps its mapped copy.
    private static void RemoveOthers(string root, string keep)
    {
        try
        {
            foreach (var other in Directory.EnumerateDirectories(root))
            {
                if (Path.GetFileName(other) == keep) continue;
                try { Directory.Delete(other, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
