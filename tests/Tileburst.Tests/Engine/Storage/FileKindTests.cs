/*
 * Checks FileKinds.Of against real entries on disk, one for each row of Kinds. A row's text is
 * both the test's label and the instruction to Make, which prepares the entry and returns the path
 * to ask about; for a link it first calls itself to make the target. A separate test reflects over
 * the engine assembly and expects no P/Invoke method in it.
 */
using System.Reflection;
using Tileburst.Engine;
using Tileburst.Tests.Game.Menus.SaveFile;

namespace Tileburst.Tests.Engine.Storage;

/// <summary>The file-type check every reader asks before opening: links are followed, as the open would.</summary>
public sealed class FileKindTests : IDisposable
{
    private readonly TempDirectory folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, FileKind> Kinds() => new()
    {
        { "a regular file", FileKind.Regular },
        { "an empty regular file", FileKind.Regular },
        { "a directory", FileKind.Directory },
        { "a FIFO", FileKind.Other },
        { "a device", FileKind.Other },
        { "a link to a regular file", FileKind.Regular },
        { "a link to a directory", FileKind.Directory },
        { "a link to a FIFO", FileKind.Other },
        { "a link to a device", FileKind.Other },
        { "a link that leads nowhere", FileKind.Other },
        { "nothing", FileKind.Missing },
        { "a name under a regular file", FileKind.Missing },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Each_kind_of_path_is_told_without_opening_it(string kind, FileKind expected)
    {
        // Contains also matches the link rows, so "a link to a FIFO" is skipped on Windows
        // together with "a FIFO".
        if (OperatingSystem.IsWindows() && (kind.Contains("FIFO", StringComparison.Ordinal) || kind.Contains("device", StringComparison.Ordinal))) return;
        var path = Make(kind);

        // A FIFO opened for reading blocks until a writer comes: a hang here means the check opened it.
        var found = await Task.Run(() => FileKinds.Of(path)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(expected, found);
    }

    [Fact]
    public void The_engine_calls_no_native_code_of_its_own()
    {
        // NonPublic is needed because P/Invoke methods are often private. DeclaredOnly keeps
        // inherited methods from being listed again under each derived type.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var native = typeof(GameEngine).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(all))
            .Where(m => m.Attributes.HasFlag(MethodAttributes.PinvokeImpl))
            .Select(m => $"{m.DeclaringType}.{m.Name}");

        Assert.Empty(native);
    }

    private string Make(string kind)
    {
        var path = folder.File("entry");
        switch (kind)
        {
            case "a regular file": File.WriteAllText(path, "{}"); break;
            case "an empty regular file": File.WriteAllBytes(path, []); break;
            case "a directory": Directory.CreateDirectory(path); break;
            case "a FIFO": SaveFileFaultTests.MakeFifo(path); break;
            case "a device": return "/dev/null";
            case "nothing": break;
            // The parent of "entry/inside" is a regular file, so the lookup fails differently from
            // a plain absent name, yet the answer expected is still Missing.
            case "a name under a regular file":
                File.WriteAllText(path, "{}");
                return Path.Combine(path, "inside");
            default:
                // "a link to a FIFO" becomes "a FIFO" and is made first. "a link that leads
                // nowhere" lacks the prefix, so it is mapped to "nothing", whose path comes back
                // without being created. A new kind needs a case above or that prefix, or Make
                // would call itself with the same text without end.
                var target = Make(kind.Replace("a link to ", "", StringComparison.Ordinal) is var led and not "a link that leads nowhere" ? led : "nothing");
                var link = folder.File("link");
                // Windows tells directory links from file links, so the call must match the
                // target. A missing target takes the file branch.
                if (Directory.Exists(target)) Directory.CreateSymbolicLink(link, target);
                else File.CreateSymbolicLink(link, target);
                return link;
        }
        return path;
    }
}
