/*
 * Checks FrameKey by capturing a key, changing one thing and capturing again: the two must differ,
 * while an idle menu must keep its key. The nested Keys class does the capturing and keeps the
 * lists of widgets and sprites that were collected, from which the tests pick what to change. Menu
 * and board changes come from two dictionaries of named actions, and the settings of the drawn
 * kinds are found by reflection. A capture therefore has to come before a change that picks its
 * target from those lists.
 */
using System.Numerics;
using System.Reflection;
using Tileburst.Desktop.Rendering;
using Tileburst.Engine;
using Tileburst.Game;
using Tileburst.Tests.Game;
using EngineColor = Tileburst.Engine.Color;

namespace Tileburst.Tests.Desktop;

/// <summary>
/// The window skips drawing a frame whose key equals the last drawn one's, so a key that misses
/// anything drawn would leave a stale picture on screen. These change one drawn thing at a time in
/// real scenes and check that the key sees it, and that an untouched screen keeps its key.
/// </summary>
public sealed class FrameKeyTests
{
    /// <summary>
    /// Matches the default width and height of Capture, so keys taken with the defaults can differ
    /// only by what the engine shows.
    /// </summary>
    private static readonly Letterbox Window = Letterbox.Fit(540, 864);

    /// <summary>Captures keys the way the renderer does before drawing a frame.</summary>
    private sealed class Keys(GameEngine engine)
    {
        /// <summary>
        /// Both lists are empty until the first Capture fills them, so First and World[^1] throw if
        /// used earlier.
        /// </summary>
        private readonly List<WorldSprite> world = new();
        private readonly List<UiElement> widgets = new();

        public IReadOnlyList<UiElement> Widgets => widgets;
        public IReadOnlyList<WorldSprite> World => world;

        public FrameKey Capture(Letterbox? box = null, int width = 540, int height = 864)
        {
            // A new key for each call leaves the earlier one untouched for the comparison.
            var key = new FrameKey();
            key.Capture(engine, box ?? Window, width, height, world, widgets);
            return key;
        }
    }

    private static HeadlessHost MenuOnLevelPage()
    {
        var host = new HeadlessHost(seed: 3);
        var world = new World { levels = [GameHarness.MakeLevel(5, 5, "RBGYP"), GameHarness.MakeLevel(6, 6, "RBGYP")] };
        TileburstGame.Install(host.Engine, GameContent.FromWorld(world));
        host.Engine.LoadScene(TileburstGame.MenuSceneName);
        host.Frames(2);
        host.Click(host.Engine.FindObject("Play Button")!);
        // Gives the page time to come to rest, since the idle test fails on anything still moving.
        // The caller owns the returned host and must dispose it.
        host.Seconds(2);
        return host;
    }

    private static T First<T>(Keys keys) where T : UiElement => keys.Widgets.OfType<T>().First();

    /// <summary>
    /// Evaluated on demand, after the static fields are set. As an initialised field above the
    /// dictionary it would read MenuChange while that is still null.
    /// </summary>
    public static TheoryData<string> MenuChanges => new(MenuChange.Keys);

    /// <summary>
    /// The names serve both as test data and as lookup keys, so the theory passes plain strings
    /// instead of delegates. Most actions set a widget directly; holding a button down and pointing
    /// at it go through the host's input instead.
    /// </summary>
    private static readonly Dictionary<string, Action<HeadlessHost, Keys>> MenuChange = new()
    {
        ["a button's label"] = (_, k) => First<UiButton>(k).Label += "!",
        ["a button's colour"] = (_, k) => First<UiButton>(k).Color = new EngineColor(0.3f, 0.9f, 0.2f),
        ["a button's font size"] = (_, k) => First<UiButton>(k).FontSize += 1f,
        ["a button disabled"] = (_, k) => First<UiButton>(k).Enabled = false,
        ["a button held down"] = (h, k) => h.PressCanvas(new Vector2(First<UiButton>(k).Owner.Position.X, First<UiButton>(k).Owner.Position.Y)),
        ["the pointer over a button"] = (h, k) => h.Engine.Input.SetCanvasPosition(new Vector2(First<UiButton>(k).Owner.Position.X, First<UiButton>(k).Owner.Position.Y)),
        ["a text"] = (_, k) => First<UiText>(k).Text += "1",
        ["a text's alignment"] = (_, k) => First<UiText>(k).Alignment = First<UiText>(k).Alignment == TextAlignment.Left ? TextAlignment.Right : TextAlignment.Left,
        ["a text's colour"] = (_, k) => First<UiText>(k).Color = new EngineColor(1f, 0f, 0f),
        ["an image's fill"] = (_, k) => First<UiImage>(k).FillAmount = 0.5f,
        ["an image's picture"] = (_, k) => First<UiImage>(k).Sprite = Art.Lock,
        ["a panel's colour"] = (_, k) => First<UiPanel>(k).Color = new EngineColor(0.5f, 0.5f, 0.1f),
        ["a panel's corner"] = (_, k) => First<UiPanel>(k).CornerRadius += 3f,
        ["a widget moved by a pixel"] = (_, k) => First<UiButton>(k).Owner.Position += new Vector3(1f, 0f, 0f),
        ["a widget wider"] = (_, k) => First<UiPanel>(k).Width += 1f,
        ["a widget hidden"] = (_, k) => k.Widgets[^1].Owner.SetShown(false),
    };

    [Fact]
    public void An_untouched_menu_keeps_its_key_frame_after_frame()
    {
        using var host = MenuOnLevelPage();
        var keys = new Keys(host.Engine);
        var before = keys.Capture();
        // An empty screen would keep its key as well, so this makes sure that there is something
        // to compare.
        Assert.True(before.Count > 10, $"only {before.Count} things drawn");
        for (var i = 0; i < 120; i++)
        {
            host.Frame();
            Assert.True(keys.Capture().SameAs(before), $"frame {i} of an idle menu has a new key");
        }
    }

    [Theory]
    [MemberData(nameof(MenuChanges))]
    public void A_change_on_the_menu_gives_a_new_key(string change)
    {
        using var host = MenuOnLevelPage();
        var keys = new Keys(host.Engine);
        var before = keys.Capture();

        MenuChange[change](host, keys);
        // Input only reaches a button when a frame is run. The direct changes have to outlast that
        // frame to be seen.
        host.Frame();

        Assert.False(keys.Capture().SameAs(before));
    }

    [Theory]
    [InlineData(541, 864)]
    [InlineData(540, 865)]
    [InlineData(1080, 1728)]
    public void A_new_window_size_gives_a_new_key(int width, int height)
    {
        using var host = MenuOnLevelPage();
        var keys = new Keys(host.Engine);
        var before = keys.Capture();

        // No frame runs between the captures, so only the window differs. Two cases grow it by a
        // single pixel, and 1080 x 1728 is exactly double, with the same proportions.
        Assert.False(keys.Capture(Letterbox.Fit(width, height), width, height).SameAs(before));
    }

    /// <summary>Every public setting of the drawn kinds, except those that never reach the picture.</summary>
    public static TheoryData<string, string> DrawnProperties()
    {
        // The main camera is found and drawn through whether or not it is enabled.
        string[] notDrawn = ["UiElement.BlocksPointer", "UiButton.OnClick", "Camera.Enabled"];
        var data = new TheoryData<string, string>();
        // A new setting on these types is picked up by itself, but a new drawn type has to be
        // added here.
        foreach (var type in new[] { typeof(UiPanel), typeof(UiImage), typeof(UiText), typeof(UiButton), typeof(SpriteRenderer), typeof(Camera) })
        {
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // An exception may name the declaring class or the type under test.
                // "UiElement.BlocksPointer" thus covers the widgets that inherit it, while
                // "Camera.Enabled" leaves the Enabled of buttons and other kinds in the test.
                if (p.SetMethod is not { IsPublic: true } || notDrawn.Contains($"{p.DeclaringType!.Name}.{p.Name}") || notDrawn.Contains($"{type.Name}.{p.Name}")) continue;
                data.Add(type.Name, p.Name);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(DrawnProperties))]
    public void Every_drawn_setting_of_a_widget_a_sprite_or_the_camera_is_in_the_key(string typeName, string propertyName)
    {
        // The level screen with its pause panel open shows every kind of widget over the board.
        using var game = GameHarness.Quiet(GameHarness.MakeLevel(5, 5));
        game.Host.Click(game.Find("Pause Button"));
        game.Host.Seconds(1);
        var keys = new Keys(game.Engine);
        var before = keys.Capture();
        // Widgets are matched by their exact runtime type name. First throws if the open panel
        // shows none of that kind, so such a case fails instead of passing unseen.
        object target = typeName switch
        {
            nameof(Camera) => game.Engine.MainCamera!,
            nameof(SpriteRenderer) => keys.World[^1].Renderer,
            _ => keys.Widgets.First(w => w.GetType().Name == typeName),
        };
        var property = target.GetType().GetProperty(propertyName)!;

        // The key is captured again without a frame in between, so no tick can put the old value
        // back first.
        property.SetValue(target, Changed(property.GetValue(target)));

        Assert.False(keys.Capture().SameAs(before), $"{typeName}.{propertyName} changed and the key did not");
    }

    /// <summary>
    /// Must return something other than what it got, or the test would blame the key. Adding 0.1
    /// matters for zero, which halving alone would leave as it is: 0 becomes 0.1 and 1 becomes 0.6.
    /// A null is taken for a missing sprite, so a null setting of another type fails when it is
    /// set. A type without a case throws, which asks for a new case here.
    /// </summary>
    private static object Changed(object? value) => value switch
    {
        float f => f * 0.5f + 0.1f,
        int i => i + 1,
        bool b => !b,
        string s => s + "x",
        EngineColor c => new EngineColor(c.R * 0.5f + 0.1f, c.G, c.B, c.A),
        Vector2 v => v + new Vector2(0.25f, 0.5f),
        Enum e => Enum.GetValues(e.GetType()).Cast<object>().First(x => !x.Equals(e)),
        null or Sprite => new Sprite("another picture"),
        _ => throw new InvalidOperationException($"no change known for a {value.GetType().Name}"),
    };

    public static TheoryData<string> BoardChanges => new(BoardChange.Keys);

    /// <summary>
    /// Moves of 0.01 and 0.02 check that the key notices small shifts, not only large ones. The
    /// last entry adds an object where the others alter what is already drawn.
    /// </summary>
    private static readonly Dictionary<string, Action<GameHarness>> BoardChange = new()
    {
        ["a piece moved a little"] = g => g.Piece(2, 2).Owner.Position += new Vector3(0.01f, 0f, 0f),
        ["a piece scaled"] = g => g.Piece(2, 2).Owner.Scale = new Vector2(0.9f, 0.9f),
        ["a piece's colour"] = g => g.Piece(2, 2).Owner.GetComponent<SpriteRenderer>()!.Color = new EngineColor(1f, 1f, 1f, 0.5f),
        ["a piece hidden"] = g => g.Piece(2, 2).Owner.SetShown(false),
        ["the camera shaken"] = g => g.Engine.MainCamera!.ShakeOffset = new Vector2(0.02f, 0f),
        ["the camera moved"] = g => g.Engine.MainCamera!.Owner.Position += new Vector3(0f, 0.01f, 0f),
        ["a new sprite"] = g => g.Engine.CurrentScene!.CreateObject("Spark").Add(new SpriteRenderer { Sprite = Art.Concrete, SortingOrder = 50 }),
    };

    [Theory]
    [MemberData(nameof(BoardChanges))]
    public void A_change_on_the_board_gives_a_new_key(string change)
    {
        using var game = GameHarness.Quiet(GameHarness.MakeLevel(5, 5));
        var keys = new Keys(game.Engine);
        var before = keys.Capture();

        // Captured straight after the change, as a frame's last step would leave it: pieces glide
        // back to their cells on the next tick.
        BoardChange[change](game);

        Assert.False(keys.Capture().SameAs(before));
    }
}
