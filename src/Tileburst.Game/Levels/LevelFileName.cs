namespace Tileburst.Game;

/// <summary>
/// A world.json may come from outside (a level pack), so the names it lists must stay plain file
/// names inside the levels folder: no absolute paths, no "..", no subfolders, no links out.
/// </summary>
internal static class LevelFileName
{
    private static readonly char[] Separators = ['/', '\\'];

    /// <summary>Why the name may not be opened, or null when it is a plain file name.</summary>
    public static string? Check(string name)
    {
        var shown = LevelText.Quote(name);
        if (Path.IsPathRooted(name) || name.IndexOfAny(Separators) == 0 || (name.Length >= 2 && name[1] == ':'))
            return $"{shown} is an absolute path; name a file in the levels folder";
        if (name.Split(Separators).Contains(".."))
            return $"{shown} leads out of the levels folder";
        if (name.IndexOfAny(Separators) >= 0)
            return $"{shown} names a subfolder; level files sit directly in the levels folder";
        if (name == "." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Any(char.IsControl))
            return $"{shown} is not a valid file name";
        return null;
    }

    /// <summary>Whether the file at <paramref name="path"/> is a link whose final target lies outside the folder.</summary>
    public static bool LeavesFolder(string path, string folder)
    {
        var file = new FileInfo(path);
        if (file.LinkTarget is null) return false;
        if (file.ResolveLinkTarget(returnFinalTarget: true) is not { } target) return true;

        var targetFolder = Path.GetDirectoryName(target.FullName);
        var realFolder = new DirectoryInfo(folder).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? folder;
        return !SameFolder(targetFolder, folder) && !SameFolder(targetFolder, realFolder);
    }

    private static bool SameFolder(string? a, string b) =>
        a is not null && string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b),
            OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
