/*
 * Runs the packaging bash scripts on small made-up inputs and checks the exit code, the printed
 * text and the files left behind. Each test builds its input under a temporary root, calls Run,
 * which starts bash with the user's home and data folders pointed inside that root, and then reads
 * the results from disk. PackagingFolder finds the scripts from the place of this source file.
 * xUnit makes a new instance for each test, so tests share no root, and Dispose deletes it
 * afterwards.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Xml.Linq;
using Tileburst.Tests.Desktop.Art;

namespace Tileburst.Tests.Desktop.Hosting;

/// <summary>
/// The packaging scripts run on a stand-in for the published file (CI runs them on the real ones).
/// They are bash scripts, so these tests run where bash is.
/// </summary>
public sealed class PackagingScriptTests : IDisposable
{
    /// <summary>
    /// The space at the end of the prefix puts a space into every path the scripts receive, so a
    /// script that expands a path without quotes fails here.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("tileburst-packaging ").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void The_macOS_bundle_holds_the_program_the_icon_and_a_plist_naming_both()
    {
        // Returning early makes the test count as passed on Windows, not as skipped.
        if (OperatingSystem.IsWindows()) return;
        var publish = Directory.CreateDirectory(Path.Combine(root, "publish")).FullName;
        // A 64-bit Mach-O file begins with these four bytes; the rest stands in for the program.
        byte[] program = [0xCF, 0xFA, 0xED, 0xFE, 1, 2, 3, 4];
        File.WriteAllBytes(Path.Combine(publish, "Tileburst"), program);

        // The out folder does not exist yet, so the script has to create it.
        var (code, output) = Run("make-macos-app.sh", [publish, Path.Combine(root, "out"), "2.3.1"]);
        // The script's own text is the assertion message, so a failed run shows what bash printed.
        Assert.True(code == 0, output);

        var contents = Path.Combine(root, "out", "Tileburst.app", "Contents");
        var exe = Path.Combine(contents, "MacOS", "Tileburst");
        Assert.Equal(program, File.ReadAllBytes(exe));
        // HasFlag with two bits combined is true only if both are set. The input was written
        // without execute bits, so the script has to add them.
        Assert.True(File.GetUnixFileMode(exe).HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute));
        Assert.Equal(File.ReadAllBytes(Path.Combine(PackagingFolder(), "icons", "tileburst.icns")), File.ReadAllBytes(Path.Combine(contents, "Resources", "Tileburst.icns")));

        var plist = Plist(Path.Combine(contents, "Info.plist"));
        Assert.Equal("Tileburst", plist["CFBundleExecutable"]);
        Assert.Equal("Tileburst.icns", plist["CFBundleIconFile"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("2.3.1", plist["CFBundleShortVersionString"]);
        Assert.Equal("true", plist["NSHighResolutionCapable"]);
        // Needs at least two parts joined by dots, each of letters, digits or hyphens: "a.b-c"
        // passes, "a" and "a..b" do not.
        Assert.Matches(@"^[A-Za-z0-9-]+(\.[A-Za-z0-9-]+)+$", plist["CFBundleIdentifier"]);
    }

    [Theory]
    [InlineData("\u007FELF", "is not a macOS program")]
    [InlineData(null, "is missing")]
    public void The_macOS_bundle_is_refused_for_anything_but_a_published_macOS_file(string? start, string complaint)
    {
        if (OperatingSystem.IsWindows()) return;
        var publish = Directory.CreateDirectory(Path.Combine(root, "publish")).FullName;
        // WriteAllText writes UTF-8 without a byte order mark, so the file begins with exactly 7F
        // 45 4C 46, the mark of a Linux ELF program. The null row leaves the publish folder empty.
        if (start is not null) File.WriteAllText(Path.Combine(publish, "Tileburst"), start + "rest of a Linux program");

        var (code, output) = Run("make-macos-app.sh", [publish, Path.Combine(root, "out")]);

        Assert.NotEqual(0, code);
        Assert.Contains(complaint, output);
        // A refusal must not leave a half-made bundle that could be taken for a good one.
        Assert.False(Directory.Exists(Path.Combine(root, "out", "Tileburst.app")));
    }

    [Fact]
    public void The_Linux_install_puts_the_icons_and_an_entry_starting_the_file_by_its_full_path_and_uninstall_takes_them_away()
    {
        if (OperatingSystem.IsWindows()) return;
        // A folder with a space: the entry's Exec must quote the path.
        var folder = Directory.CreateDirectory(Path.Combine(root, "my games")).FullName;
        var exe = Path.Combine(folder, "Tileburst");
        File.WriteAllText(exe, "#!/bin/sh\n");
        // WriteAllText sets no execute bit, and the install refuses a path that is not an
        // executable file.
        File.SetUnixFileMode(exe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var data = Path.Combine(root, "data");

        // A relative path is made absolute: the desktop starts programs from anywhere.
        var (code, output) = Run("install-linux.sh", [Path.Combine("my games", "Tileburst")], data);
        Assert.True(code == 0, output);

        var entry = File.ReadAllLines(Path.Combine(data, "applications", "tileburst.desktop"));
        // Contains on an array compares whole lines, so the entry must hold this line exactly,
        // with the path absolute and in double quotes.
        Assert.Contains($"Exec=\"{exe}\"", entry);
        Assert.Contains("Icon=tileburst", entry);
        // The sizes come from the icon tests, so one added there is expected here too. Decoding
        // each file shows that the picture has the size its folder name claims: a 64 must lie in
        // 64x64.
        foreach (var size in AppIconTests.PngSizes)
        {
            var icon = Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "tileburst.png");
            Assert.Equal(size, IconFiles.ReadPng(File.ReadAllBytes(icon)).Size);
        }

        (code, output) = Run("install-linux.sh", ["--uninstall"], data);
        Assert.True(code == 0, output);
        // Only files are searched for, so folders made by the install may stay.
        Assert.Empty(Directory.EnumerateFiles(data, "tileburst*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("price$5", "cannot quote")]
    [InlineData("missing", "is not an executable file")]
    public void The_Linux_install_refuses_a_file_it_cannot_name_in_an_entry(string folderName, string complaint)
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateDirectory(Path.Combine(root, folderName)).FullName;
        var exe = Path.Combine(folder, "Tileburst");
        // The "missing" row gets its folder but no program. The other row gets a good executable,
        // so only the dollar sign in its path can cause the refusal.
        if (folderName != "missing")
        {
            File.WriteAllText(exe, "#!/bin/sh\n");
            File.SetUnixFileMode(exe, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        var data = Path.Combine(root, "data");

        var (code, output) = Run("install-linux.sh", [exe], data);

        Assert.NotEqual(0, code);
        Assert.Contains(complaint, output);
        // The refusal has to come before anything is written to the applications folder.
        Assert.False(Directory.Exists(Path.Combine(data, "applications")));
    }

    /// <summary>The plist's top-level keys and their values as text (booleans as "true" or "false").</summary>
    private static Dictionary<string, string> Plist(string path)
    {
        // A plist dict is a flat run of key, value, key, value, which is why the loop steps by
        // two. With five elements it stops after the second pair, so a last key without a value is
        // dropped.
        var dict = XDocument.Load(path).Root!.Element("dict")!.Elements().ToList();
        var result = new Dictionary<string, string>();
        for (var i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            var value = dict[i + 1];
            // A boolean is an empty element such as true, whose text would be "", so its name is
            // taken instead.
            result[dict[i].Value] = value.Name.LocalName is "true" or "false" ? value.Name.LocalName : value.Value;
        }
        return result;
    }

    /// <summary>
    /// Joins standard output and standard error, in that order, so a test can look for a complaint
    /// without knowing which stream carried it.
    /// </summary>
    private (int Code, string Output) Run(string script, string[] arguments, string? dataHome = null)
    {
        // Arguments go over as a list, one by one, so paths with spaces need no quoting here.
        var start = new ProcessStartInfo("bash", [Path.Combine(PackagingFolder(), script), .. arguments])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = root,
        };
        // Keeps an install away from the desktop entries and icons of whoever runs the tests.
        start.Environment["XDG_DATA_HOME"] = dataHome ?? Path.Combine(root, "data");
        start.Environment["HOME"] = root;
        using var process = Process.Start(start)!;
        // Both streams are read while the script runs. Waiting for the exit first could hang,
        // since a script blocks once a pipe nobody reads is full.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// The compiler fills in the path of this source file. Four steps up from Hosting pass Desktop,
    /// Tileburst.Tests and tests and reach the repository root, so moving the file to another depth
    /// breaks the lookup, as does running where the sources are not at their build path.
    /// </summary>
    private static string PackagingFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "..", "packaging"));
}
