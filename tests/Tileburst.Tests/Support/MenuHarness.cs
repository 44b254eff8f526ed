using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Tests.Support;

/// <summary>
/// The real menu scene "Splash" in a headless host, on a world of so many levels, with a save file
/// written beforehand so that the menu's own GameData loads it.
/// </summary>
internal sealed class MenuHarness : IDisposable
{
    private MenuHarness(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;
    public LevelSelectManager Pages => Engine.FindSingle<LevelSelectManager>()!;
    public SceneObject ConfirmObject => Find("Confirm Panel");
    public ConfirmPanel Confirm => ConfirmObject.GetComponent<ConfirmPanel>()!;

    /// <summary>With a data directory, a run after another one on the same folder: a restart.</summary>
    public static MenuHarness Start(int levelCount, Tileburst.Game.SaveData? save = null, string? dataDirectory = null)
    {
        var host = new HeadlessHost(dataDirectory: dataDirectory);
        if (save is not null) File.WriteAllBytes(Path.Combine(host.DataDirectory, "player.dat"), SaveFileEncoder.Encode(save));
        var world = new World { levels = Enumerable.Range(0, levelCount).Select(_ => (Level?)GameHarness.MakeLevel(5, 5)).ToArray() };
        TileburstGame.Install(host.Engine, GameContent.FromWorld(world));
        host.Engine.LoadScene(TileburstGame.MenuSceneName);
        return new MenuHarness(host);
    }

    /// <summary>A fresh record with these level indices unlocked as well as index 0.</summary>
    public static Tileburst.Game.SaveData SaveWith(params int[] unlocked)
    {
        var save = Tileburst.Game.SaveData.CreateFresh();
        foreach (var index in unlocked) save.isActive[index] = true;
        return save;
    }

    /// <summary>Presses the start panel's Play, which opens the level panel.</summary>
    public void OpenLevelPanel() => Host.Click(Find("Play Button"));

    public SceneObject ButtonObject(int number) => Find("Level " + number);

    public LevelButton Button(int number) => ButtonObject(number).GetComponent<LevelButton>()!;

    public UiText Text(SceneObject under, string name) => FindUnder(under, name)!.GetComponent<UiText>()!;

    public int StarsOn(IEnumerable<UiImage> stars) => stars.Count(s => s.Enabled);

    /// <summary>The star images in order with which are switched on, for example "++-".</summary>
    public static string StarPattern(IEnumerable<UiImage> stars) => string.Concat(stars.Select(s => s.Enabled ? '+' : '-'));

    public SceneObject Find(string name) => Engine.FindObject(name) ?? throw new InvalidOperationException($"No object named {name}.");

    /// <summary>An object on the page now on display (arrows and page labels exist once per page).</summary>
    public SceneObject FindOnPage(string name) => FindUnder(Pages.currentPanel!, name) ?? throw new InvalidOperationException($"No {name} on this page.");

    private static SceneObject? FindUnder(SceneObject parent, string name) =>
        parent.Children.Select(c => c.FindInTree(name)).FirstOrDefault(found => found is not null);

    public void Dispose() => Host.Dispose();
}
