using Tileburst.Engine;

namespace Tileburst.Tests.Support;

using Tileburst.Game;

/// <summary>Headless runs of a tiny scene that holds one GameData, as the menu scene does.</summary>
internal static class SaveHosts
{
    public const string SceneName = "Progress";

    /// <summary>Starts a run; with a directory it continues an earlier run's files (not deleted on dispose).</summary>
    public static HeadlessHost Start(string? dataDirectory = null)
    {
        var host = new HeadlessHost(dataDirectory: dataDirectory);
        host.Engine.RegisterScene(SceneName, scene => scene.CreateObject("GameData").Add(new GameData()));
        host.Engine.LoadScene(SceneName);
        return host;
    }

    public static GameData GameData(this HeadlessHost host) =>
        Tileburst.Game.GameData.Retained(host.Engine) ?? throw new InvalidOperationException("No GameData was created.");

    public static string SavePath(this HeadlessHost host) => Path.Combine(host.DataDirectory, "player.dat");

    public static string AsidePath(this HeadlessHost host) => Path.Combine(host.DataDirectory, "player.dat.bad");

    /// <summary>Every GameData on a loaded object, retained ones included.</summary>
    public static List<GameData> LiveGameData(this HeadlessHost host)
    {
        var roots = host.Engine.RetainedRoots.Concat(host.Engine.CurrentScene?.Roots ?? []);
        return roots.Where(o => o.IsPresent()).Select(o => o.GetComponent<GameData>()).OfType<GameData>().ToList();
    }

    public static SaveData ReadFile(string path)
    {
        Assert.True(SaveFileDecoder.TryDecode(File.ReadAllBytes(path), out var data, out var problem), problem);
        return data;
    }
}
