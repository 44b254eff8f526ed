using SharpFuzz;

namespace Tileburst.Fuzz;

/// <summary>
/// <c>Tileburst.Fuzz TARGET</c> serves AFL (afl-fuzz starts it; see fuzz/run);
/// <c>Tileburst.Fuzz TARGET FILE...</c> runs the target once on each file and says what it made of it,
/// to look at a finding without AFL.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Targets.All.TryGetValue(args[0], out var target))
        {
            Console.Error.WriteLine($"usage: Tileburst.Fuzz TARGET [FILE...]; the targets are {string.Join(", ", Targets.All.Keys)}");
            return 2;
        }

        if (args.Length == 1)
        {
            using var scratch = new Scratch();
            Fuzzer.OutOfProcess.Run(stream => target(Read(stream), scratch));
            return 0;
        }

        var failed = 0;
        // Full paths first: the command line target moves the working folder.
        foreach (var file in args.Skip(1).Select(Path.GetFullPath).ToArray())
        {
            using var scratch = new Scratch();
            try
            {
                target(File.ReadAllBytes(file), scratch);
                Console.WriteLine($"{file}: handled");
            }
            catch (Exception e)
            {
                failed++;
                Console.WriteLine($"{file}: {e}");
            }
        }
        return failed == 0 ? 0 : 1;
    }

    private static byte[] Read(Stream stream)
    {
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
