using Tileburst.Engine;
using Tileburst.Game;
using Tileburst.Game.Ads;

namespace Tileburst.Tests.Support;

/// <summary>
/// The real scenes with advertising in a headless host. Loads finish on the layer's schedule of game
/// time, their events on the layer's thread: <see cref="Step"/> runs frames and then waits until every
/// event raised so far (and whatever its handlers started) has been delivered.
/// </summary>
internal sealed class AdHarness : IDisposable
{
    private AdHarness(HeadlessHost host, Advertising advertising)
    {
        Host = host;
        Advertising = advertising;
    }

    public HeadlessHost Host { get; }
    public Advertising Advertising { get; }
    public GameEngine Engine => Host.Engine;
    public AdLayer Layer => Advertising.Layer;
    public AdOverlay Overlay => Engine.FindSingle<AdOverlay>()!;

    /// <summary>How many times the save record was written ("Saved" lines).</summary>
    public int Saves => Engine.Log.Count("Saved");

    /// <summary>A run that starts at the menu scene, whose retained "Game Data" carries the AdsManager.</summary>
    public static AdHarness Menu(AdLayerOptions? options = null) => Start(TileburstGame.MenuSceneName, options);

    /// <summary>A run opened directly on the game scene, whose retained "Game Data" carries the BannerAdManager.</summary>
    public static AdHarness Game(AdLayerOptions? options = null) => Start(TileburstGame.GameSceneName, options);

    /// <summary>
    /// A game scene on level 0, opened either as a player does (the menu first, then the level) or
    /// directly as with --level; no frame has run in the game scene yet.
    /// </summary>
    public static AdHarness Level(bool throughMenu, AdLayerOptions? options = null)
    {
        if (!throughMenu) return Game(options);
        var ads = Menu(options);
        ads.Host.Frame();
        TileburstGame.StartLevel(ads.Engine, 0);
        return ads;
    }

    private static AdHarness Start(string sceneName, AdLayerOptions? options)
    {
        var host = new HeadlessHost();
        var advertising = new Advertising(new AdLayer(options, host.Engine.Log), AdSettings.Default);
        var world = new World { levels = Enumerable.Range(0, 3).Select(_ => (Level?)GameHarness.MakeLevel(5, 5)).ToArray() };
        TileburstGame.Install(host.Engine, GameContent.FromWorld(world), advertising);
        if (sceneName == TileburstGame.GameSceneName) TileburstGame.StartLevel(host.Engine, 0);
        else host.Engine.LoadScene(sceneName);
        return new AdHarness(host, advertising);
    }

    public void Step(int frames = 1)
    {
        Host.Frames(frames);
        Assert.True(Layer.WaitForEvents(), "the ad layer's events were not delivered in time");
    }

    public void Click(string name)
    {
        Host.Click(Find(name));
        Assert.True(Layer.WaitForEvents(), "the ad layer's events were not delivered in time");
    }

    public bool Shown(string name) => Find(name).Shown;

    public string[] EventsOf(AdFormat format) => Layer.DeliveredEvents.Where(e => e.Format == format).Select(e => e.Name).ToArray();

    public SceneObject Find(string name) =>
        FindIn(Engine.RetainedRoots.Concat(Engine.CurrentScene!.Roots), name) ?? throw new InvalidOperationException($"No object named {name}.");

    public static SceneObject? FindIn(IEnumerable<SceneObject> objects, string name)
    {
        foreach (var o in objects)
        {
            if (o.IsRemoved) continue;
            if (o.Name == name) return o;
            var inner = FindIn(o.Children, name);
            if (inner is not null) return inner;
        }
        return null;
    }

    public void Dispose()
    {
        Advertising.Dispose();
        GameData.Retained(Engine)?.Flush();
        Host.Dispose();
    }
}
