/*
 * Builds real scenes without a window, captures a FrameKey before and after a change and compares
 * the two. SameAs tells whether the picture stayed the same, Damage which parts of the window to
 * repaint, and OnlyAmbientChanged whether just idle effects, such as a shine, differ. The changes
 * sit in dictionaries under readable names; a theory passes the name and looks up the action. A
 * capture must come before the change, as the baseline and because it fills the lists of widgets
 * and sprites from which many changes pick their target.
 */
using System.Numerics;
using System.Reflection;
using Tileburst.Desktop.Rendering;
using Tileburst.Engine;
using Tileburst.Game;
using EngineColor = Tileburst.Engine.Color;
using GameArt = Tileburst.Game.Art;

namespace Tileburst.Tests.Desktop.Rendering;

/// <summary>
/// The window skips drawing a frame whose key equals the last drawn one's, so a key that misses
/// anything drawn would leave a stale picture on screen. These change one drawn thing at a time in
/// real scenes and check that the key sees it, and that an untouched screen keeps its key.
/// </summary>
public sealed class FrameKeyTests
{
    private static readonly Letterbox Window = Letterbox.Fit(540, 864);

    /// <summary>Captures keys the way the renderer does before drawing a frame.</summary>
    private sealed class Keys(GameEngine engine)
    {
        /// <summary>
        /// Both lists are handed to each Capture, which fills them, so they describe the last
        /// captured frame. Before the first capture they are empty, and picking a target from them
        /// throws.
        /// </summary>
        private readonly List<WorldSprite> world = new();
        private readonly List<UiElement> widgets = new();

        public IReadOnlyList<UiElement> Widgets => widgets;
        public IReadOnlyList<WorldSprite> World => world;

        /// <summary>
        /// A caller testing another window size has to pass the letterbox and the matching width
        /// and height together; nothing here ties them to each other.
        /// </summary>
        public FrameKey Capture(Letterbox? box = null, int width = 540, int height = 864)
        {
            // A new key for each capture, so that an earlier one can still be compared with it.
            var key = new FrameKey();
            key.Capture(engine, box ?? Window, width, height, world, widgets);
            return key;
        }
    }

    /// <summary>
    /// Starts the game on a small two-level world, opens the menu and clicks Play. The caller owns
    /// the host and must dispose it.
    /// </summary>
    private static HeadlessHost MenuOnLevelPage()
    {
        var host = new HeadlessHost(seed: 3);
        var world = new World { levels = [GameHarness.MakeLevel(5, 5, "RBGYP"), GameHarness.MakeLevel(6, 6, "RBGYP")] };
        TileburstGame.Install(host.Engine, GameContent.FromWorld(world));
        host.Engine.LoadScene(TileburstGame.MenuSceneName);
        host.Frames(2);
        host.Click(host.Engine.FindObject("Play Button")!);
        // Gives the page time to come to rest. The idle test relies on that, as any movement left
        // over would change the key.
        host.Seconds(2);
        return host;
    }

    /// <summary>
    /// Looks through the last captured widgets, in captured order, and counts derived types as
    /// well. It throws if the screen shows none of the kind.
    /// </summary>
    private static T First<T>(Keys keys) where T : UiElement => keys.Widgets.OfType<T>().First();

    /// <summary>
    /// Worked out on access, when MenuChange further down has been initialised. The same holds for
    /// the other name lists in this class.
    /// </summary>
    public static TheoryData<string> MenuChanges => new(MenuChange.Keys);

    /// <summary>
    /// Entries that add to a value, or flip it like the alignment, are a change whatever the widget
    /// had. Those that set a fixed value work only while the menu uses another one, so a redesign
    /// of the menu may call for new values here.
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
        ["an image's picture"] = (_, k) => First<UiImage>(k).Sprite = GameArt.Lock,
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
        // Guards against an empty key, which would stay the same for ever and let the loop pass
        // without testing anything.
        Assert.True(before.Count > 10, $"only {before.Count} things drawn");
        for (var i = 0; i < 120; i++)
        {
            host.Frame();
            // Compared with the first key and not with the previous frame's, so a slow drift is
            // caught too.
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
        // Pointer and press changes show on a button only after a frame has handled the input.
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

        // No frame runs between the two captures, so the window size is the only difference. 1080
        // by 1728 is exactly twice the default, so that row has the same shape and differs in
        // scale alone.
        Assert.False(keys.Capture(Letterbox.Fit(width, height), width, height).SameAs(before));
    }

    /// <summary>Every public setting of the drawn kinds, except those that never reach the picture.</summary>
    public static TheoryData<string, string> DrawnProperties()
    {
        // The main camera is found and drawn through whether or not it is enabled.
        string[] notDrawn = ["UiElement.BlocksPointer", "UiButton.OnClick", "Camera.Enabled"];
        var data = new TheoryData<string, string>();
        foreach (var type in new[] { typeof(UiPanel), typeof(UiImage), typeof(UiText), typeof(UiButton), typeof(SpriteRenderer), typeof(Camera) })
        {
            // Inherited properties are listed too, so a setting of UiElement is tested on each
            // widget kind, and a property added later gets its test without a change here.
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // Skips what has no public setter. An exclusion matches either the declaring type,
                // so UiElement.BlocksPointer goes for each kind that inherits it, or the type
                // being listed, so Camera.Enabled goes for the camera while Enabled stays for the
                // other kinds that have it.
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
        // The level screen with its pause panel open shows every kind of widget; its backdrop is made
        // see-through so that the board and the camera show too.
        using var game = Paused("see-through");
        var keys = new Keys(game.Engine);
        var before = keys.Capture();
        // Widgets are matched by exact type name, and the sprite is the last one captured. Both
        // come from the capture just made.
        object target = typeName switch
        {
            nameof(Camera) => game.Engine.MainCamera!,
            nameof(SpriteRenderer) => keys.World[^1].Renderer,
            _ => keys.Widgets.First(w => w.GetType().Name == typeName),
        };
        var property = target.GetType().GetProperty(propertyName)!;

        // No frame runs after this, so the game has no chance to set the property back before the
        // key reads it.
        property.SetValue(target, Changed(property.GetValue(target)));

        Assert.False(keys.Capture().SameAs(before), $"{typeName}.{propertyName} changed and the key did not");
    }

    /// <summary>
    /// Gives a value of the same type that differs from the old one. Floats are halved and raised
    /// by 0.1, which keeps anything from 0 to 1 in that range: 1 becomes 0.6 and 0 becomes 0.1.
    /// Only 0.2 maps to itself, and the same goes for a colour's red. Null is taken for a missing
    /// sprite, so a null string property would fail when set. An unknown type throws, so a new kind
    /// of setting has to be added here.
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
    /// The movements are small, a hundredth of a world unit for a piece, so a key that rounded
    /// positions coarsely would miss them.
    /// </summary>
    private static readonly Dictionary<string, Action<GameHarness>> BoardChange = new()
    {
        ["a piece moved a little"] = g => g.Piece(2, 2).Owner.Position += new Vector3(0.01f, 0f, 0f),
        ["a piece scaled"] = g => g.Piece(2, 2).Owner.Scale = new Vector2(0.9f, 0.9f),
        ["a piece's colour"] = g => g.Piece(2, 2).Owner.GetComponent<SpriteRenderer>()!.Color = new EngineColor(1f, 1f, 1f, 0.5f),
        ["a piece hidden"] = g => g.Piece(2, 2).Owner.SetShown(false),
        ["the camera shaken"] = g => g.Engine.MainCamera!.ShakeOffset = new Vector2(0.02f, 0f),
        ["the camera moved"] = g => g.Engine.MainCamera!.Owner.Position += new Vector3(0f, 0.01f, 0f),
        ["a new sprite"] = g => g.Engine.CurrentScene!.CreateObject("Spark").Add(new SpriteRenderer { Sprite = GameArt.Concrete, SortingOrder = 50 }),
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

    /// <summary>
    /// Edges that touch count as covered: an area at 10, 10 of size 20 by 20 covers 10, 10 to 30,
    /// 30. With min equal to max it asks whether a single point lies inside.
    /// </summary>
    private static bool Covers((int X, int Y, int Width, int Height) area, Vector2 min, Vector2 max) =>
        area.X <= min.X && area.Y <= min.Y && area.X + area.Width >= max.X && area.Y + area.Height >= max.Y;

    /// <summary>Where a board cell's sprite and its tray margin lie in the window.</summary>
    private static (Vector2 Min, Vector2 Max) WindowArea(GameEngine engine, Vector2 world, Letterbox box)
    {
        var camera = engine.MainCamera!;
        var centre = box.CanvasToWindow(camera.WorldToDrawn(world));
        // Cells are one world unit apart, so 0.64 is half a cell plus 0.14 of margin on each side.
        // PixelsPerUnit leads to canvas units and Scale to window pixels: at 60 units and a scale
        // of 2, half is 76.8 pixels.
        var half = new Vector2(camera.PixelsPerUnit * box.Scale * 0.64f);
        return (centre - half, centre + half);
    }

    [Fact]
    public void A_frame_drawn_again_unchanged_repaints_nothing()
    {
        // The window redraws once a second even when nothing changed; painting that frame whole would
        // hide a part a repaint had missed, and cost a whole frame for nothing.
        using var game = GameHarness.Quiet(GameHarness.MakeLevel(7, 7));
        var keys = new Keys(game.Engine);
        var drawn = keys.Capture();
        var areas = new List<(int X, int Y, int Width, int Height)>();

        var now = keys.Capture();

        // True with an empty list means there is nothing to paint, while false would mean the
        // whole frame has to be drawn.
        Assert.True(now.Damage(drawn, areas));
        Assert.Empty(areas);
        // The overload without a list returns one rectangle: zero wide when nothing changed, null
        // when the whole window is due.
        Assert.Equal(0, now.Damage(drawn)!.Value.Width);
    }

    [Theory]
    [InlineData(540, 864)]
    [InlineData(1080, 1728)]
    public void A_piece_that_shines_or_moves_repaints_only_around_where_it_was_and_is(int width, int height)
    {
        using var game = GameHarness.Quiet(GameHarness.MakeLevel(7, 7));
        var box = Letterbox.Fit(width, height);
        var keys = new Keys(game.Engine);
        var drawn = keys.Capture(box, width, height);
        // Pieces shine one at a time every few seconds: run until the picture changes.
        FrameKey now = drawn;
        // The lambda stores each capture in now, so when the wait ends now is the first key that
        // differs from drawn.
        Assert.True(game.Host.RunUntil(() => !(now = keys.Capture(box, width, height)).SameAs(drawn), 1200), "no piece shone");
        // World still holds the sprites of that last capture, so the piece found is the one that
        // made the key differ.
        var shining = keys.World.First(s => Animator.LookOf(s.Renderer.Owner).Glint > 0f).Renderer.Owner.Position;
        var shine = now.Damage(drawn);
        Assert.NotNull(shine);
        var (min, max) = WindowArea(game.Engine, new Vector2(shining.X, shining.Y), box);
        Assert.True(Covers(shine.Value, min, max), $"{shine} misses the shining piece at {shining}");
        // Keeps the test from passing by repainting everything. For a picture of 540 by 864 the
        // limit is 23328 square pixels, a square of about 152 pixels a side.
        Assert.True(shine.Value.Width * shine.Value.Height < box.Width * box.Height / 20f, $"{shine} is far larger than a piece");

        // A piece pulled from one cell toward another: both places are repainted.
        var piece = game.Piece(3, 3).Owner;
        // A fresh baseline, so that the shine found above is not counted as part of the move.
        var before = keys.Capture(box, width, height);
        piece.Position += new Vector3(0.5f, 0f, 0f);
        var moved = keys.Capture(box, width, height).Damage(before);
        Assert.NotNull(moved);
        // The piece goes from x 3 to x 3.5 in the same row, so the least corner of the old place
        // and the greatest corner of the new one enclose both.
        var (fromMin, _) = WindowArea(game.Engine, new Vector2(3f, 3f), box);
        var (_, toMax) = WindowArea(game.Engine, new Vector2(3.5f, 3f), box);
        Assert.True(Covers(moved.Value, fromMin, toMax), $"{moved} misses the piece's old or new place");
    }

    public static TheoryData<string> WholeFrameChanges => new(WholeFrameChange.Keys);

    /// <summary>
    /// Changes for which Damage must give up and return null. Moving the camera's owner is one of
    /// them, while its ShakeOffset, tested separately, must still be handled in parts.
    /// </summary>
    private static readonly Dictionary<string, Action<GameHarness, Keys>> WholeFrameChange = new()
    {
        ["a text of two lines"] = (g, _) => g.Find("Score").GetComponent<UiText>()!.Text = "12\n34",
        ["a widget over most of the canvas"] = (g, _) => g.Find("Hud").GetComponent<UiPanel>()!.Height = 900f,
        ["the camera moved"] = (g, _) => g.Engine.MainCamera!.Owner.Position += new Vector3(0f, 0.01f, 0f),
        ["a text of two lines shown"] = (g, _) =>
        {
            var label = g.Engine.CurrentScene!.CreateObject("Note");
            label.Add(new UiText { Text = "a\nb", Width = 100f, Height = 40f });
        },
    };

    public static TheoryData<string> ComingAndGoing => new(ComeOrGo.Keys);

    /// <summary>Something that comes or goes, and where it draws (canvas units, before and after).</summary>
    private static readonly Dictionary<string, Func<GameHarness, (Vector2 Min, Vector2 Max)>> ComeOrGo = new()
    {
        ["a piece gone"] = g =>
        {
            // The piece is hidden before the key is captured, and its place is worked out from the
            // cell it stood in.
            var piece = g.Piece(2, 4).Owner;
            piece.SetShown(false);
            return CellOnCanvas(g.Engine, new Vector2(2f, 4f));
        },
        ["a new sprite over the board"] = g =>
        {
            var spark = g.Engine.CurrentScene!.CreateObject("Spark");
            spark.Position = new Vector3(5f, 1f, 0f);
            spark.Add(new SpriteRenderer { Sprite = GameArt.Concrete, SortingOrder = 50 });
            return CellOnCanvas(g.Engine, new Vector2(5f, 1f));
        },
        ["a widget gone"] = g =>
        {
            var button = g.Find("Pause Button");
            var widget = button.GetComponent<UiElement>()!;
            button.SetShown(false);
            // Position is the centre of a widget, so half its size lies on each side. Hiding the
            // button leaves its position and size readable.
            var p = new Vector2(button.Position.X, button.Position.Y);
            return (p - new Vector2(widget.Width, widget.Height) * 0.5f, p + new Vector2(widget.Width, widget.Height) * 0.5f);
        },
    };

    private static (Vector2 Min, Vector2 Max) CellOnCanvas(GameEngine engine, Vector2 world)
    {
        var camera = engine.MainCamera!;
        var centre = camera.WorldToDrawn(world);
        // Exactly one cell in canvas units, without the margin that WindowArea adds and without
        // the letterbox, which the caller applies.
        var half = new Vector2(camera.PixelsPerUnit * 0.5f);
        return (centre - half, centre + half);
    }

    [Theory]
    [MemberData(nameof(ComingAndGoing))]
    public void A_thing_that_comes_or_goes_repaints_where_it_draws_and_little_else(string change)
    {
        // Pieces come and go in every cascade: drawing those frames whole cost most of a frame at large sizes.
        using var game = GameHarness.Quiet(GameHarness.MakeLevel(7, 7));
        var keys = new Keys(game.Engine);
        var drawn = keys.Capture();

        var (min, max) = ComeOrGo[change](game);
        var now = keys.Capture();
        var areas = new List<(int X, int Y, int Width, int Height)>();

        // Makes sure that the number of drawn things changed; otherwise the test would only repeat
        // the case of a thing altered in place.
        Assert.NotEqual(drawn.Count, now.Count);
        Assert.True(now.Damage(drawn, areas), "the frame was to be drawn whole");
        Assert.Contains(areas, a => Covers(a, Window.CanvasToWindow(min), Window.CanvasToWindow(max)));
        // The areas are added up one by one, so overlapping ones count twice and the limit also
        // works against needless overlap.
        Assert.True(areas.Sum(a => a.Width * a.Height) < Window.Width * Window.Height / 20f, $"{string.Join(", ", areas)} are far larger than what changed");
    }

    [Theory]
    [InlineData(540, 864)]
    [InlineData(1080, 1728)]
    public void A_board_shake_repaints_the_board_where_it_was_and_is_and_not_the_hud(int width, int height)
    {
        using var game = GameHarness.Quiet(GameHarness.MakeLevel(7, 7));
        var box = Letterbox.Fit(width, height);
        var keys = new Keys(game.Engine);
        var camera = game.Engine.MainCamera!;
        // The first key is taken with the board already shaken, so the old place to repaint is not
        // simply the resting one.
        camera.ShakeOffset = new Vector2(-0.05f, 0.03f);
        var drawn = keys.Capture(box, width, height);
        // Two opposite corner cells of the 7 by 7 board, numbered 0 to 6, stand for its whole
        // extent.
        var corners = new[] { new Vector2(0f, 0f), new Vector2(6f, 6f) };
        // ToList is needed: it works out the areas now, under the first shake. A lazy query would
        // run in the loop below and see the second one.
        var before = corners.Select(c => WindowArea(game.Engine, c, box)).ToList();

        camera.ShakeOffset = new Vector2(0.06f, -0.02f);
        var now = keys.Capture(box, width, height);
        var areas = new List<(int X, int Y, int Width, int Height)>();

        Assert.True(now.Damage(drawn, areas), "the frame was to be drawn whole");
        // The areas after the change are worked out here, with the new shake in force. Each corner
        // must lie wholly inside one repainted area, both where it was and where it is.
        foreach (var (min, max) in before.Concat(corners.Select(c => WindowArea(game.Engine, c, box))))
        {
            Assert.Contains(areas, a => Covers(a, min, max));
        }
        var (scoreMin, scoreMax) = Drawn(game.Find("Score").GetComponent<UiElement>()!, Vector4.Zero);
        // The middle of the score serves as a probe for the hud, which the shake does not move.
        var score = box.CanvasToWindow((scoreMin + scoreMax) * 0.5f);
        Assert.DoesNotContain(areas, a => Covers(a, score, score));
    }

    [Theory]
    [MemberData(nameof(WholeFrameChanges))]
    public void A_change_beyond_a_few_sprites_repaints_the_whole_window(string change)
    {
        using var game = GameHarness.Quiet(GameHarness.MakeLevel(7, 7));
        var keys = new Keys(game.Engine);
        var before = keys.Capture();

        WholeFrameChange[change](game, keys);

        var now = keys.Capture();
        Assert.False(now.SameAs(before));
        // Null asks for the whole window; an unchanged frame would have given a rectangle of no
        // width.
        Assert.Null(now.Damage(before));
    }

    /// <summary>
    /// Where a widget draws beyond its rectangle, at least (left, top, right, bottom, in canvas units):
    /// a button's shadow under its lip, a card's shadow, a text's shadow; and for a text the width its
    /// glyphs take at the least (half the size for each digit, whatever the box).
    /// </summary>
    public static TheoryData<string> WidgetChanges => new(WidgetChange.Keys);

    /// <summary>
    /// Each entry names the object, changes it and tells Drawn how far its painting reaches past
    /// its rectangle. The casts throw if the level screen ever makes that object from another kind
    /// of widget, and a renamed object breaks its row too.
    /// </summary>
    private static readonly Dictionary<string, (string Widget, Action<GameHarness, UiElement> Change, Vector4 Beyond)> WidgetChange = new()
    {
        ["the score grows past its box"] = ("Score", (_, w) => ((UiText)w).Text = new string('8', 24), new Vector4(0f, 0f, 0f, 2f)),
        ["the score shrinks"] = ("Score", (_, w) => ((UiText)w).Text = "", new Vector4(0f, 0f, 0f, 0f)),
        ["the counter's colour"] = ("Counter", (_, w) => w.Color = new EngineColor(1f, 0.2f, 0.2f), new Vector4(0f, 0f, 0f, 2f)),
        ["the score bar fills"] = ("Score Bar", (_, w) => ((UiImage)w).FillAmount = 0.6f, new Vector4(0f, 0f, 0f, 0f)),
        ["a button's colour"] = ("Pause Button", (_, w) => w.Color = new EngineColor(0.9f, 0.1f, 0.1f), new Vector4(6f, 0f, 6f, 14f)),
        ["a button held down"] = ("Pause Button", (g, w) => g.Host.PressCanvas(new Vector2(w.Owner.Position.X, w.Owner.Position.Y)), new Vector4(6f, 0f, 6f, 14f)),
        ["a button moved aside"] = ("Pause Button", (_, w) => w.Owner.Position -= new Vector3(30f, 0f, 0f), new Vector4(6f, 0f, 6f, 14f)),
        ["a panel's colour"] = ("Hud", (_, w) => w.Color = new EngineColor(0.3f, 0.1f, 0.3f), new Vector4(9f, 0f, 9f, 14f)),
    };

    /// <summary>A widget's rectangle on the canvas, widened by <paramref name="beyond"/>, and by a text's least width.</summary>
    private static (Vector2 Min, Vector2 Max) Drawn(UiElement w, Vector4 beyond)
    {
        // An animation can shift or scale a widget without touching its Position, Width or Height,
        // so the look is applied to find where it is really drawn.
        var look = Animator.LookOf(w.Owner);
        var centre = new Vector2(w.Owner.Position.X + look.Offset.X, w.Owner.Position.Y + look.Offset.Y);
        var half = new Vector2(w.Width * look.Scale.X, w.Height * look.Scale.Y) * 0.5f;
        if (w is UiText { Text.Length: > 0 } label && label.Alignment == TextAlignment.Center)
        {
            // The first 0.5 is the least width of a digit relative to the font size, the second
            // halves the total: 24 digits at size 30 take 360 units, so 180 on each side of the
            // centre. The box's own half stays if it is larger. Only centred text is handled, as
            // only that grows evenly both ways.
            half.X = Math.Max(half.X, label.Text.Length * label.FontSize * 0.5f * 0.5f);
        }
        // A held button is drawn 2.1 canvas units lower, so its rectangle moves down with it.
        if (w is UiButton { IsPressed: true }) centre.Y += 3f * 0.7f;
        return (centre - half - new Vector2(beyond.X, beyond.Y), centre + half + new Vector2(beyond.Z, beyond.W));
    }

    [Theory]
    [MemberData(nameof(WidgetChanges))]
    [InlineData("the score grows past its box", 1080, 1728)]
    [InlineData("a button held down", 1080, 1728)]
    public void A_changed_widget_repaints_all_it_drew_and_draws_and_little_else(string change, int width = 540, int height = 864)
    {
        using var game = GameHarness.Quiet(GameHarness.MakeLevel(7, 7));
        var box = Letterbox.Fit(width, height);
        var keys = new Keys(game.Engine);
        var (name, act, beyond) = WidgetChange[change];
        var widget = game.Find(name).GetComponent<UiElement>()!;
        var drawn = keys.Capture(box, width, height);
        // Has to be worked out before the change, since Drawn reads the widget as it is at that
        // moment.
        var was = Drawn(widget, beyond);

        act(game, widget);
        var now = keys.Capture(box, width, height);
        Assert.False(now.SameAs(drawn));
        var areas = new List<(int X, int Y, int Width, int Height)>();

        Assert.True(now.Damage(drawn, areas));
        var isNow = Drawn(widget, beyond);
        foreach (var (min, max) in new[] { was, isNow })
        {
            // Cut to the canvas, because a long score can reach past its edge, where nothing is
            // repainted: a left edge of -20 counts as 0.
            var windowMin = box.CanvasToWindow(Vector2.Max(min, Vector2.Zero));
            var windowMax = box.CanvasToWindow(Vector2.Min(max, new Vector2(Canvas.Width, Canvas.Height)));
            // The old and the new rectangle are checked in turn, and each must fit inside one
            // area; two areas that cover it only together do not count.
            Assert.True(areas.Any(a => Covers(a, windowMin, windowMax)), $"{string.Join(", ", areas)} miss {windowMin}-{windowMax}");
        }
        // A quarter of the picture, looser than the twentieth allowed for a single piece, because
        // widgets such as the hud panel are much larger.
        Assert.True(areas.Sum(a => a.Width * a.Height) < box.Width * box.Height / 4f, $"{string.Join(", ", areas)} are most of the window");
    }

    [Fact]
    public void A_new_score_and_a_falling_piece_far_apart_repaint_two_small_parts_not_the_window_between()
    {
        using var game = GameHarness.Quiet(GameHarness.MakeLevel(7, 7));
        var keys = new Keys(game.Engine);
        var drawn = keys.Capture();
        var score = game.Find("Score").GetComponent<UiText>()!;
        score.Text = "1234";
        var piece = game.Piece(3, 0).Owner;
        piece.Position += new Vector3(0f, 0.4f, 0f);
        var now = keys.Capture();
        var areas = new List<(int X, int Y, int Width, int Height)>();

        Assert.True(now.Damage(drawn, areas));
        var (textMin, textMax) = Drawn(score, Vector4.Zero);
        Assert.Contains(areas, a => Covers(a, Window.CanvasToWindow(textMin), Window.CanvasToWindow(textMax)));
        var (pieceMin, _) = WindowArea(game.Engine, new Vector2(3f, 0f), Window);
        var (_, pieceMax) = WindowArea(game.Engine, new Vector2(3f, 0.4f), Window);
        Assert.Contains(areas, a => Covers(a, pieceMin, pieceMax));
        // Nothing between the score and the bottom row is repainted.
        var between = Window.CanvasToWindow(new Vector2(score.Owner.Position.X, (textMax.Y + (pieceMin.Y - Window.OffsetY) / Window.Scale) * 0.5f));
        // The probe lies halfway between the bottom of the score and the top of the piece. The
        // piece's corner is in window pixels, so it is taken back to canvas units before the two
        // are averaged. One area joined across both changes would contain the probe.
        Assert.DoesNotContain(areas, a => Covers(a, between, between));
    }

    /// <summary>The level paused with its panel shown, the backdrop made as <paramref name="backdrop"/> says.</summary>
    private static GameHarness Paused(string backdrop)
    {
        // Clicks the real pause button and lets a second pass, so the panel is open before its
        // backdrop is altered. The caller disposes the game.
        var game = GameHarness.Quiet(GameHarness.MakeLevel(7, 7));
        game.Host.Click(game.Find("Pause Button"));
        game.Host.Seconds(1);
        var sheet = game.Find("Pause Panel").GetComponent<UiPanel>()!;
        // Any other word, such as "opaque", matches no case and leaves the panel as the game made
        // it, so a misspelt name would silently test the opaque backdrop.
        switch (backdrop)
        {
            // The alterations are as slight as can be: one percent of transparency, a pixel of
            // width or place, or a small corner is enough to let something beneath show.
            case "see-through": sheet.Color = sheet.Color with { A = 0.99f }; break;
            case "a pixel narrower": sheet.Width -= 1f; break;
            case "moved a pixel aside": sheet.Owner.Position += new Vector3(1f, 0f, 0f); break;
            case "rounded": sheet.CornerRadius = 4f; break;
        }
        return game;
    }

    [Theory]
    [InlineData("opaque", false)]
    [InlineData("see-through", true)]
    [InlineData("a pixel narrower", true)]
    [InlineData("moved a pixel aside", true)]
    [InlineData("rounded", true)]
    public void Pieces_shining_under_the_pause_panel_change_the_key_only_when_its_backdrop_lets_them_show(string backdrop, bool shows)
    {
        using var game = Paused(backdrop);
        var keys = new Keys(game.Engine);
        var before = keys.Capture();
        var shone = false;
        var changed = false;
        for (var i = 0; i < 600; i++)
        {
            game.Host.Frame();
            // The |= operator always evaluates its right side, so Capture runs in every frame and
            // refreshes World for the next line. With || it would stop after the first change.
            changed |= !keys.Capture().SameAs(before);
            shone |= keys.World.Any(s => Animator.LookOf(s.Renderer.Owner).Glint > 0f);
        }

        // Without a shine the opaque row would pass for the wrong reason, as there would have been
        // nothing to hide. The check also needs World to go on listing pieces that the panel
        // covers.
        Assert.True(shone, "no piece shone under the pause panel");
        Assert.Equal(shows, changed);
    }

    /// <summary>
    /// True marks what belongs to the pause panel and lies above its backdrop, false what the
    /// backdrop hides.
    /// </summary>
    public static TheoryData<string, bool> PausedChanges => new()
    {
        { "Resume Button", true },
        { "Paused Title", true },
        { "Music Switch", true },
        { "the pointer over Resume", true },
        { "Score", false },
        { "Pause Button", false },
        { "a piece", false },
        { "the camera", false },
    };

    [Theory]
    [MemberData(nameof(PausedChanges))]
    public void Under_the_opaque_pause_panel_only_what_lies_above_its_backdrop_is_keyed(string change, bool keyed)
    {
        using var game = Paused("opaque");
        var keys = new Keys(game.Engine);
        var before = keys.Capture();

        switch (change)
        {
            case "the pointer over Resume":
                var resume = game.Find("Resume Button").Position;
                game.Engine.Input.SetCanvasPosition(new Vector2(resume.X, resume.Y));
                // The hover reaches the button only when a frame handles the pointer. The other
                // changes are captured at once, without a frame.
                game.Host.Frame();
                break;
            case "a piece": game.Piece(3, 3).Owner.Position += new Vector3(0.3f, 0f, 0f); break;
            case "the camera": game.Engine.MainCamera!.ShakeOffset = new Vector2(0.05f, 0f); break;
            default:
                // The name of the change is the name of the object here, and a new colour is the
                // change for all of them.
                var widget = game.Find(change).GetComponent<UiElement>()!;
                widget.Color = new EngineColor(0.3f, 0.9f, 0.2f);
                break;
        }

        Assert.Equal(keyed, !keys.Capture().SameAs(before));
    }

    public static TheoryData<string, bool> WithAShine => new()
    {
        { "nothing more", true },
        { "a piece moved", false },
        { "a piece faded", false },
        { "a piece scaled", false },
        { "the pointer over the pause button", false },
        { "the score", false },
    };

    [Theory]
    [MemberData(nameof(WithAShine))]
    public void Only_a_shine_on_a_resting_piece_counts_as_a_shine_alone(string change, bool onlyShines)
    {
        using var game = GameHarness.Quiet(GameHarness.MakeLevel(7, 7));
        var keys = new Keys(game.Engine);
        var drawn = keys.Capture();
        // Two equal pictures count as no ambient change, so the result is false and not trivially
        // true.
        Assert.False(drawn.OnlyAmbientChanged(keys.Capture()), "an unchanged picture has no shine to wait for");
        Assert.True(game.Host.RunUntil(() => !keys.Capture().SameAs(drawn), 1200), "no piece shone");
        // Confirms that the key changed because of a shine, which is what the rest of the test
        // builds on.
        Assert.Contains(keys.World, s => Animator.LookOf(s.Renderer.Owner).Glint > 0f);

        // "nothing more" matches no case and leaves the shine alone. The other rows add one
        // ordinary change on top of it.
        switch (change)
        {
            case "a piece moved": game.Piece(1, 1).Owner.Position += new Vector3(0.02f, 0f, 0f); break;
            case "a piece scaled": game.Piece(1, 1).Owner.Scale = new Vector2(1.1f, 1.1f); break;
            case "a piece faded": game.Piece(1, 1).Owner.GetComponent<SpriteRenderer>()!.Color = new EngineColor(1f, 1f, 1f, 0.5f); break;
            case "the pointer over the pause button":
                var pause = game.Find("Pause Button").Position;
                game.Engine.Input.SetCanvasPosition(new Vector2(pause.X, pause.Y));
                game.Host.Frame();
                break;
            case "the score": game.Find("Score").GetComponent<UiText>()!.Text = "10"; break;
        }

        // Compared with the key from before the shine, so both the shine and the added change are
        // in the difference. One ordinary change must be enough to turn the answer to false.
        Assert.Equal(onlyShines, keys.Capture().OnlyAmbientChanged(drawn));
    }

    [Fact]
    public void The_hint_ring_breathing_in_place_is_ambient_and_its_coming_is_not()
    {
        using var game = GameHarness.Quiet(GameHarness.MakeLevel(7, 7));
        // One move on the board (the top row's G swapped right), for the hint to show.
        game.Paint("RRGRBYB");
        var keys = new Keys(game.Engine);
        // The key of the last frame before the ring came.
        var before = keys.Capture();
        // The baseline is renewed on each turn until the ring exists, so shines from earlier in
        // the wait do not pile up in the comparison.
        Assert.True(game.Host.RunUntil(() =>
        {
            var shows = game.Engine.FindObject("Hint") is not null;
            if (!shows) before = keys.Capture();
            return shows;
        }, 1200), "no hint came");
        Assert.False(keys.Capture().OnlyAmbientChanged(before), "the ring's coming must show at once");

        // A second baseline with the ring already there, so that only its breathing lies between
        // the two keys.
        var drawn = keys.Capture();
        game.Host.Frames(3);
        var now = keys.Capture();
        // Checked first because OnlyAmbientChanged is also false for an unchanged picture; this
        // tells a ring that stood still from a change put in the wrong class.
        Assert.False(now.SameAs(drawn), "the ring did not breathe");
        Assert.True(now.OnlyAmbientChanged(drawn));
    }
}
