using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Loader;
using System.Security.Cryptography;

namespace Tileburst.Desktop.Hosting;

/// <summary>
/// Loads the native libraries of the published single file (Raylib's, and Mono.Unix's helper that
/// tells file kinds apart), which carries them as resources: a native library must be a file on disk
/// to be loaded. Each is written once to a per-user cache folder named by the hash of its bytes, so
/// every build with the same library shares one copy, and the copies of other builds are removed.
/// Development builds have the libraries beside the assemblies and never ask.
/// </summary>
public static class NativeLibraries
{
    public const string RaylibName = "raylib";

    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, nint> Loaded = new(StringComparer.Ordinal);

    /// <summary>Call before the first Raylib call: the runtime asks only when its own search finds nothing.</summary>
    public static void Install() => AssemblyLoadContext.Default.ResolvingUnmanagedDll += Resolve;

    /// <summary>The file name of Raylib's library on this platform.</summary>
    public static string RaylibFileName => FileName("raylib");

    /// <summary>The file of a native library on this platform: raylib.dll, libraylib.dylib, libraylib.so.</summary>
    private static string FileName(string stem) =>
        OperatingSystem.IsWindows() ? stem + ".dll" : OperatingSystem.IsMacOS() ? $"lib{stem}.dylib" : $"lib{stem}.so";

    /// <summary>The library a DllImport name asks for, as the resource names it; null for any other.</summary>
    private static string? StemOf(string name) => name switch
    {
        RaylibName => "raylib",
        "Mono.Unix" or "libMono.Unix" => "Mono.Unix",
        _ => null,
    };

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
        if (StemOf(name) is not { } stem) return 0;
        lock (Gate)
        {
            if (Loaded.TryGetValue(stem, out var loaded)) return loaded;
            var fileName = FileName(stem);
            using var resource = typeof(NativeLibraries).Assembly.GetManifestResourceStream("native/" + fileName);
            if (resource is null) return 0;
            var bytes = new byte[resource.Length];
            resource.ReadExactly(bytes);
            // Raylib keeps the folder it always had; other libraries get one of their own beside it, since
            // each folder keeps only its newest copy.
            var folder = stem == "raylib" ? "native" : "native-" + stem;
            var path = Unpack(bytes, Path.Combine(CacheDirectory(), folder), fileName)
                ?? Unpack(bytes, Path.Combine(Path.GetTempPath(), $"tileburst-{Environment.UserName}", folder), fileName);
            var handle = path is null ? 0 : NativeLibrary.Load(path);
            Loaded[stem] = handle;
            return handle;
        }
    }

    /// <summary>
    /// Writes the library to <c>root/&lt;hash&gt;/</c> unless it is there already, removes the other
    /// folders under <paramref name="root"/>, and returns the file's path; null when the folder cannot be written.
    /// </summary>
    public static string? Unpack(byte[] library, string root) => Unpack(library, root, RaylibFileName);

    private static string? Unpack(byte[] library, string root, string fileName)
    {
        var id = Convert.ToHexStringLower(SHA256.HashData(library))[..16];
        var folder = Path.Combine(root, id);
        var path = Path.Combine(folder, fileName);
        try
        {
            // Written under a name of its own, then renamed: a file of the right size was written whole,
            // and two first starts at once each rename a complete copy.
            if (!File.Exists(path) || new FileInfo(path).Length != library.Length)
            {
                Directory.CreateDirectory(folder);
                var temporary = Path.Combine(folder, $"{fileName}.{Environment.ProcessId}.tmp");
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
