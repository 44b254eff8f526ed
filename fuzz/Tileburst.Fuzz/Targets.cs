using System.Text;
using Tileburst.Desktop.Hosting;
using Tileburst.Desktop.Replay;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Fuzz;

/// <summary>
/// One harness per reader of outside input. Each writes the bytes where the game would find them and
/// calls the game's own loader, with the game's own limits. The loader's refusal (its result type or
/// its own exception) is the expected outcome of bad input; any other exception, and a refusal that
/// does not say what is wrong, is a finding: it escapes to SharpFuzz, which reports it to AFL as a crash.
/// </summary>
public static class Targets
{
    public static readonly IReadOnlyDictionary<string, Action<byte[], Scratch>> All = new Dictionary<string, Action<byte[], Scratch>>
    {
        ["level"] = Level,
        ["world"] = World,
        ["save"] = Save,
        ["replay"] = Replay,
        ["preferences"] = PreferencesFile,
        ["ads"] = Ads,
        ["commandline"] = CommandLine,
    };

    /// <summary>The input is the one level file a fixed world.json names.</summary>
    public static void Level(byte[] input, Scratch scratch)
    {
        const string name = "level.json";
        var root = scratch.Reset();
        Directory.CreateDirectory(Path.Combine(root, LevelLoader.LevelsFolderName));
        File.WriteAllText(Path.Combine(root, LevelLoader.WorldFileName), $"{{\"levels\": [\"{name}\"]}}");
        File.WriteAllBytes(Path.Combine(root, LevelLoader.LevelsFolderName, name), input);

        var result = LevelLoader.LoadWorld(root, PieceTemplates.Catalog);
        CheckErrors(result);
        if (result.World.levels.Length != 1) throw new FuzzFinding($"a world of one level loaded as {result.World.levels.Length}");
        var error = result.ErrorFor(0);
        if ((result.World.levels[0] is null) == (error is null)) throw new FuzzFinding("a level must load or have an error, not both or neither");
        if (error is not null && error.File != name) throw new FuzzFinding($"the error names {error.File}, not the level file: {error}");
    }

    /// <summary>The input is world.json, beside a levels folder holding one good level and one bad one.</summary>
    public static void World(byte[] input, Scratch scratch)
    {
        var root = scratch.Reset();
        var levels = Path.Combine(root, LevelLoader.LevelsFolderName);
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "good.json"), GoodLevel);
        File.WriteAllText(Path.Combine(levels, "bad.json"), "{\"width\": 0}");
        File.WriteAllBytes(Path.Combine(root, LevelLoader.WorldFileName), input);

        var result = LevelLoader.LoadWorld(root, PieceTemplates.Catalog);
        CheckErrors(result);
        for (var i = 0; i < result.World.levels.Length; i++)
            if ((result.World.levels[i] is null) == (result.ErrorFor(i) is null))
                throw new FuzzFinding($"level {i} must load or have an error, not both or neither");
    }

    private static void CheckErrors(LevelLoadResult result)
    {
        foreach (var error in result.Errors)
            if (string.IsNullOrWhiteSpace(error.File) || string.IsNullOrWhiteSpace(error.Field) || string.IsNullOrWhiteSpace(error.Reason))
                throw new FuzzFinding($"a level error must name the file, the field and the reason: '{error}'");
    }

    /// <summary>The input is player.dat. A record read must survive the game's own writer unchanged.</summary>
    public static void Save(byte[] input, Scratch scratch)
    {
        var path = Path.Combine(scratch.Reset(), "player.dat");
        File.WriteAllBytes(path, input);
        var status = SaveFileReader.TryRead(path, out var data, out var problem);
        switch (status)
        {
            case SaveFileStatus.Read:
                if (data.isActive is null || data.highScores is null || data.stars is null) throw new FuzzFinding("a record read with a null array");
                if (!SaveFileDecoder.TryDecode(SaveFileEncoder.Encode(data), out var again, out problem))
                    throw new FuzzFinding($"the game cannot read back what it writes of this record: {problem}");
                if (!again.isActive.SequenceEqual(data.isActive) || !again.highScores.SequenceEqual(data.highScores) || !again.stars.SequenceEqual(data.stars))
                    throw new FuzzFinding("the record changed on its way through the writer");
                break;
            case SaveFileStatus.Damaged:
                if (string.IsNullOrWhiteSpace(problem)) throw new FuzzFinding("a damaged save without a reason");
                break;
            default:
                throw new FuzzFinding($"a readable regular file came back as {status} ({problem})");
        }
    }

    /// <summary>The input is a replay file. A replay read must be written back as the same replay.</summary>
    public static void Replay(byte[] input, Scratch scratch)
    {
        var path = Path.Combine(scratch.Reset(), "game.replay");
        File.WriteAllBytes(path, input);
        ReplayFile replay;
        try
        {
            replay = ReplayFile.Load(path);
        }
        catch (ReplayFormatException e)
        {
            if (string.IsNullOrWhiteSpace(e.Message)) throw new FuzzFinding("a replay refused without a reason");
            return;
        }
        var again = ReplayFile.Parse(replay.Write());
        if (again.Seed != replay.Seed || again.Level != replay.Level || again.LevelFile != replay.LevelFile || again.LevelHash != replay.LevelHash
            || again.Ads != replay.Ads || !again.Events.SequenceEqual(replay.Events) || !again.Ending.SameAs(replay.Ending))
            throw new FuzzFinding("the replay changed on its way through the writer");
    }

    /// <summary>The input is preferences.json; a file that cannot be used is named in a warning.</summary>
    public static void PreferencesFile(byte[] input, Scratch scratch)
    {
        var path = Path.Combine(scratch.Reset(), "preferences.json");
        File.WriteAllBytes(path, input);
        var log = new Log();
        var preferences = new Preferences(path, log);
        foreach (var warning in log.Warnings)
            if (!warning.Contains(path, StringComparison.Ordinal)) throw new FuzzFinding($"a preferences warning that does not name the file: {warning}");
        // What was read must be usable and storable as the game does on every change.
        preferences.SetInt("fuzz", preferences.GetInt("fuzz") + 1);
    }

    /// <summary>The input is ads.json; settings that cannot be used are named in one log line.</summary>
    public static void Ads(byte[] input, Scratch scratch)
    {
        var path = Path.Combine(scratch.Reset(), AdSettings.FileName);
        File.WriteAllBytes(path, input);
        var log = new Log();
        var settings = AdSettings.Load(path, log);
        if (settings is null) throw new FuzzFinding("no settings at all");
        foreach (var line in log.Lines)
            if (!line.Contains(path, StringComparison.Ordinal)) throw new FuzzFinding($"an ads.json message that does not name the file: {line}");
    }

    /// <summary>The input is the command line, one argument a line; the run itself is not started.</summary>
    public static void CommandLine(byte[] input, Scratch scratch)
    {
        // Relative paths in the arguments land in the scratch folder.
        Environment.CurrentDirectory = scratch.Reset();
        var text = new UTF8Encoding(false).GetString(input);
        var args = text.Length == 0 ? [] : text.Split('\n');
        var output = new StringWriter();
        var error = new StringWriter();
        HostOptions? options = null;
        var code = new HostCommandLine(o =>
        {
            options = o;
            return 0;
        }).Invoke(args, output, error);
        if (code == ExitCodes.Usage)
        {
            if (error.ToString().Trim().Length == 0) throw new FuzzFinding("a usage error without a message");
        }
        // A first argument in brackets is a directive of the parsing library ([suggest], [diagram]):
        // it answers on its own, with codes of its own, and never reaches the game.
        else if (code != 0 && !(args.Length > 0 && args[0].StartsWith('[') && args[0].EndsWith(']')))
            throw new FuzzFinding($"the parser exited with {code}");
        if (options is { LevelsDirectory: { } levels } && !Directory.Exists(levels))
            throw new FuzzFinding($"--levels let through a folder that is not there: {levels}");
    }

    private const string GoodLevel = """
        {
          "width": 5, "height": 5,
          "dots": ["Red", "Blue", "Green"],
          "scoreGoals": [100, 200, 300],
          "endGameRequirements": {"gameType": "Moves", "counterValue": 10},
          "levelGoals": [{"numberNeeded": 5, "matchvalue": "Red"}]
        }
        """;
}

/// <summary>A condition every input must meet was broken; AFL records the input as a crash.</summary>
public sealed class FuzzFinding(string message) : Exception(message);

/// <summary>A private folder for one process's inputs, emptied before each one.</summary>
public sealed class Scratch : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), $"tileburst-fuzz-{Environment.ProcessId}");

    public string Reset()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        Directory.CreateDirectory(root);
        return root;
    }

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }
}
