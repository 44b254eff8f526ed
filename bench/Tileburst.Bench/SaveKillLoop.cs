using System.Diagnostics;
using System.Globalization;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Bench;

/// <summary>
/// Kills a saving game at random moments and checks what it leaves: `dotnet run -c Release -- kill-loop
/// [kills] [dir]`. Each round starts a child that saves through a real GameData without pause, kills it
/// (SIGKILL) after a random delay, checks that player.dat is there and reads as a save record, then
/// starts a run the way the game does and checks that no temporary file is left.
/// </summary>
internal static class SaveKillLoop
{
    private const string ChildMode = "save-forever";

    public static void Run(string[] args)
    {
        var kills = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100;
        var directory = Path.GetFullPath(args.Length > 2 ? args[2] : Path.Combine(Environment.CurrentDirectory, "kill-loop-data"));
        Directory.CreateDirectory(directory);
        var random = new Random(7);
        int damaged = 0, missing = 0, tempsAfterKill = 0, tempsAfterStart = 0, savesSeen = 0;
        for (var round = 0; round < kills; round++)
        {
            using var child = Process.Start(new ProcessStartInfo(Environment.ProcessPath!, [ChildMode, directory])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            // Wait until it saves, then kill it somewhere in the middle of its stream of saves.
            if (child.StandardOutput.ReadLine() != "saving") throw new InvalidOperationException("the child did not start saving");
            Thread.Sleep(random.Next(1, 120));
            child.Kill();
            child.WaitForExit();

            var path = Path.Combine(directory, "player.dat");
            tempsAfterKill += Directory.GetFiles(directory, ".player.dat.*.tmp").Length;
            if (!File.Exists(path)) missing++;
            else if (!SaveFileDecoder.TryDecode(File.ReadAllBytes(path), out var read, out _) || read.highScores.Length != 1000) damaged++;
            else savesSeen = Math.Max(savesSeen, read.highScores[0]);

            using (var host = new HeadlessHost(dataDirectory: directory))
            {
                host.Engine.RegisterScene("Progress", scene => scene.CreateObject("GameData").Add(new GameData()));
                host.Engine.LoadScene("Progress");
            }
            tempsAfterStart += Directory.GetFiles(directory, ".player.dat.*.tmp").Length;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{kills} kills during saves in {directory}: player.dat missing {missing}, damaged {damaged}; temporary files left by the kills {tempsAfterKill}, left after the next start {tempsAfterStart}; most saves one child made {savesSeen}"));
    }

    /// <summary>The child: saves a changing record through GameData as fast as it can until it is killed.</summary>
    public static void SaveForever(string[] args)
    {
        using var host = new HeadlessHost(dataDirectory: args[1]);
        host.Engine.RegisterScene("Progress", scene => scene.CreateObject("GameData").Add(new GameData()));
        host.Engine.LoadScene("Progress");
        var data = GameData.Retained(host.Engine)!;
        data.saveData = SaveData.CreateFresh();
        Console.WriteLine("saving");
        Console.Out.Flush();
        for (var n = 1; ; n++)
        {
            data.saveData.highScores[0] = n;
            data.saveData.stars[n % 1000] = n % 4;
            data.Save();
            // The frame step is where a quick save gets its flush to disk.
            if (n % 8 == 0) host.Frame();
        }
    }
}
