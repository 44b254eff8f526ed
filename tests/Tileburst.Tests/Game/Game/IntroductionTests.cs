/*
 * Checks the rows on the level information panel that introduce a tile or goal kind, each with a
 * name, a line and a picture. Some tests open the shipped levels through Shipped and Open, others
 * build levels in which chosen kinds are new. They compare the kinds listed by LevelInfoPanel with
 * the rows in the scene, and AssertTidy checks the layout by turning scene objects into
 * rectangles. Other tests cover what is remembered between runs, the help button and the keyboard.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using GameBoard = Tileburst.Game.Board;

namespace Tileburst.Tests.Game.Game;

public sealed class IntroductionTests
{
    /// <summary>
    /// The vertical limit that AssertTidy sets for the panel, which grows when rows are shown.
    /// </summary>
    private const int CanvasHeight = 864;

    /// <summary>The shipped game, opened directly on a level index, as `--level N` does.</summary>
    private static HeadlessHost Shipped(int levelIndex, string? dataDirectory = null)
    {
        var host = new HeadlessHost(dataDirectory: dataDirectory);
        TileburstGame.Install(host.Engine, new GameSetup { AdsEnabled = false });
        Open(host, levelIndex);
        return host;
    }

    /// <summary>
    /// Runs two frames after the level starts, so that the panel is filled and laid out before a
    /// test reads it. Called on a running host, it also leaves the current level, which writes the
    /// save file.
    /// </summary>
    private static void Open(HeadlessHost host, int levelIndex)
    {
        TileburstGame.StartLevel(host.Engine, levelIndex);
        host.Frames(2);
    }

    /// <summary>
    /// Throws with the missing name, so a renamed object fails with a clear message instead of a
    /// null reference later on.
    /// </summary>
    private static SceneObject Find(HeadlessHost host, string name) =>
        host.Engine.FindObject(name) ?? throw new InvalidOperationException($"No object named {name}.");

    /// <summary>
    /// Filters on Shown because hidden rows can remain as children of the container, so counting
    /// the children would not tell how many the player sees.
    /// </summary>
    private static List<SceneObject> ShownRows(HeadlessHost host) => Find(host, "Introductions").Children.Where(r => r.Shown).ToList();

    private static string Text(SceneObject row, string part) => row.FindChild(part)!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// An object's position is its centre, so half the size is taken off to get the corner. An
    /// element 100 wide at X 200 spans 150 to 250.
    /// </summary>
    private static RectangleF Rect(SceneObject obj)
    {
        var e = obj.GetComponent<UiElement>()!;
        return new RectangleF(obj.Position.X - e.Width / 2, obj.Position.Y - e.Height / 2, e.Width, e.Height);
    }

    /// <summary>A shown row sits inside the panel, clear of the limit line, the Play and help buttons and the other rows.</summary>
    private static void AssertTidy(HeadlessHost host)
    {
        var panel = Rect(Find(host, "Level Info"));
        Assert.InRange(panel.Top, 0f, CanvasHeight);
        Assert.InRange(panel.Bottom, 0f, CanvasHeight);
        // Flattens the rows into their parts, so the pair check below compares the parts of one
        // row with each other as well as with those of other rows.
        var parts = ShownRows(host).SelectMany(r => r.Children).Select(Rect).ToList();
        string[] others = ["Level Title", "Goals Title", "Limit", "Play Button", "Help Button"];
        foreach (var part in parts)
        {
            Assert.True(panel.Contains(part), $"{part} runs out of the panel {panel}");
            foreach (var other in others) Assert.False(part.IntersectsWith(Rect(Find(host, other))), $"{part} overlaps {other}");
        }
        // Starting j at i + 1 visits each pair once and keeps a part from being compared with
        // itself, which would count as an overlap.
        for (var i = 0; i < parts.Count; i++)
        {
            for (var j = i + 1; j < parts.Count; j++) Assert.False(parts[i].IntersectsWith(parts[j]), $"{parts[i]} overlaps {parts[j]}");
        }
        // The goals' own pictures and texts must also stay inside the panel and clear of the rows.
        // Hidden parts are left out, as they take no visible room.
        var goals = Find(host, "Intro Goals").Children.SelectMany(g => g.Children).Where(p => p.Shown).Select(Rect).ToList();
        Assert.All(goals, g => Assert.True(panel.Contains(g)));
        Assert.All(goals, g => Assert.DoesNotContain(parts, p => p.IntersectsWith(g)));
    }

    /// <summary>
    /// The numbers are zero-based level indexes. Each level is opened directly on a new profile, so
    /// the empty cases show that a kind first used by an earlier level gets no row, even though
    /// this profile has not seen it. Index 10 is such a case: it holds ice, locks and a colour
    /// goal.
    /// </summary>
    public static TheoryData<int, IntroKind[]> ShippedFirsts => new()
    {
        { 0, [IntroKind.ColourGoal] },
        { 4, [IntroKind.Breakable] },
        { 6, [IntroKind.Lock] },
        { 8, [IntroKind.Concrete] },
        { 9, [IntroKind.Slime] },
        // Nothing new: more colour goals, a hole-cut board, ice and locks together, a sixth colour.
        { 1, [] },
        { 3, [] },
        { 10, [] },
        { 11, [] },
    };

    [Theory]
    [MemberData(nameof(ShippedFirsts))]
    public void On_a_fresh_profile_the_level_where_a_kind_first_appears_shows_its_line_and_picture(int levelIndex, IntroKind[] expected)
    {
        using var host = Shipped(levelIndex);

        var rows = ShownRows(host);
        Assert.Equal(expected, host.Engine.FindSingle<LevelInfoPanel>()!.Shown);
        // Zip stops at the shorter list, so without this check a missing row would go unnoticed in
        // the loop below.
        Assert.Equal(expected.Length, rows.Count);
        foreach (var (kind, row) in expected.Zip(rows))
        {
            var intro = Introductions.Of(kind);
            Assert.Equal(intro.Name, Text(row, "Intro Name"));
            // The row's text is broken into lines to fit its width. Turning the breaks back into
            // spaces gives the unbroken line to compare with.
            Assert.Equal(intro.Line, Text(row, "Intro Line").Replace('\n', ' '));
            Assert.Same(ExpectedPicture(kind), row.FindChild("Intro Picture")!.GetComponent<UiImage>()!.Sprite);
        }
        AssertTidy(host);
    }

    /// <summary>
    /// Red is right for a colour goal because the one shipped case that shows it is index 0. The
    /// last arm takes Slime and would also take any kind added later, so a new kind needs its own
    /// arm.
    /// </summary>
    private static Sprite ExpectedPicture(IntroKind kind) => kind switch
    {
        IntroKind.ColourGoal => Art.Piece("Red"),
        IntroKind.Breakable => Art.Breakable,
        IntroKind.Lock => Art.LockGoal,
        IntroKind.Concrete => Art.Concrete,
        _ => Art.Slime,
    };

    [Theory]
    [InlineData(4, IntroKind.Breakable, "on the ice")]
    [InlineData(6, IntroKind.Lock, "line others up with it")]
    [InlineData(8, IntroKind.Concrete, "next to it")]
    [InlineData(9, IntroKind.Slime, "next to it")]
    public void Each_tile_line_names_where_the_match_goes_and_as_many_hits_as_the_tile_takes(int levelIndex, IntroKind kind, string where)
    {
        using var host = Shipped(levelIndex);
        var board = host.Engine.FindSingle<GameBoard>()!;
        var grid = kind switch
        {
            IntroKind.Breakable => board.breakableTiles,
            IntroKind.Lock => board.lockTiles,
            IntroKind.Concrete => board.concreteTiles,
            _ => board.slimeTiles,
        };
        // Reads the hit points from a tile on the loaded board, so the wording is held against the
        // real rule. First throws if the level has no such tile, which also guards the indexes
        // above.
        var hits = grid.Cast<TileBackground?>().First(t => t.IsPresent())!.hitPoints;
        var line = Introductions.Of(kind).Line;

        // The comparison below works both ways: a two-hit tile must say so, and a one-hit tile
        // must not.
        Assert.Contains(where, line);
        // A tile that takes one hit goes with its first match; one that takes two says so.
        Assert.Equal(hits == 2, line.Contains("twice") || line.Contains("two hits"));
        Assert.InRange(hits, 1, 2);
    }

    [Fact]
    public void Once_seen_an_introduction_is_kept_in_the_preferences_and_not_shown_again_nor_written_to_the_save_file()
    {
        // Both runs use this directory, which is how the second one finds what the first one
        // stored. It is declared outside the inner using block so that it outlives the first host.
        using var scratch = new TempDirectory();
        byte[] saved;
        using (var host = Shipped(3, scratch.Path))
        {
            // Leaving a level saves the record; the first such save is the one to compare with.
            Open(host, 3);
            var save = Path.Combine(host.DataDirectory, "player.dat");
            saved = File.ReadAllBytes(save);

            Open(host, 4);
            Assert.Equal([IntroKind.Breakable], host.Engine.FindSingle<LevelInfoPanel>()!.Shown);

            // The same level again, in the same run: nothing to introduce.
            Open(host, 4);
            Assert.Empty(ShownRows(host));
            // Byte equality covers both visits to the level: neither showing the introduction nor
            // opening the level again may change the save file.
            Assert.Equal(saved, File.ReadAllBytes(save));
        }

        // A new Preferences object, made after the first host is disposed, reads the file itself,
        // so the values checked are those that reached the disk.
        var stored = new Preferences(Path.Combine(scratch.Path, "preferences.json"));
        Assert.Equal(1, stored.GetInt(Introductions.Of(IntroKind.Breakable).SeenKey));
        Assert.False(stored.HasKey(Introductions.Of(IntroKind.Lock).SeenKey));

        // A later run on the same profile, on the level and on a later one with ice: still nothing.
        using var again = Shipped(4, scratch.Path);
        Assert.Empty(ShownRows(again));
        Open(again, 10);
        Assert.Empty(ShownRows(again));
        // The lock has not been seen: its level still introduces it.
        Open(again, 6);
        Assert.Equal([IntroKind.Lock], again.Engine.FindSingle<LevelInfoPanel>()!.Shown);
    }

    [Fact]
    public void The_help_button_shows_every_introduction_of_the_level_again_and_hides_them_and_Play_stays_put()
    {
        // Everything on this level was introduced by earlier ones, so no row shows at first and
        // those seen later come from the help button.
        using var host = Shipped(10);
        Assert.Empty(ShownRows(host));
        // The panel changes height when rows appear. The position is kept from before that, to
        // show that the button does not move under the player's pointer.
        var play = Find(host, "Play Button").Position;
        var help = Find(host, "Help Button");
        Assert.True(help.Shown);

        host.Click(help);
        // In the order of the goals above them.
        Assert.Equal([IntroKind.Breakable, IntroKind.Lock, IntroKind.ColourGoal], host.Engine.FindSingle<LevelInfoPanel>()!.Shown);
        Assert.Equal(["Ice", "Lock", "Colour goal"], ShownRows(host).Select(r => Text(r, "Intro Name")));
        AssertTidy(host);
        Assert.Equal(play, Find(host, "Play Button").Position);
        Assert.Equal(help.Position, Find(host, "Help Button").Position);

        // The same button works as a toggle: the second click removes the rows and brings the
        // panel back to its height without them.
        host.Click(help);
        Assert.Empty(ShownRows(host));
        Assert.Equal(430f, Find(host, "Level Info").GetComponent<UiPanel>()!.Height);

        // Help again, then Play: the game starts as ever.
        host.Click(help);
        host.Click(Find(host, "Play Button"));
        var board = host.Engine.FindSingle<GameBoard>()!;
        Assert.True(host.RunUntil(() => board.currentState == GameState.move, 600));
    }

    [Fact]
    public void Two_kinds_new_on_one_level_each_get_a_row_and_a_level_that_brings_in_everything_still_fits()
    {
        // Comes first in the list so that the colour goal belongs to an earlier level. The second
        // level then has just two new kinds, Lock and Concrete.
        var colours = MakeLevel(5, 5, goals: [new BlankGoal { numberNeeded = 3, matchvalue = "Red" }]);
        var both = MakeLevel(6, 6, layout: [Cell(1, 1, TileKind.Lock), Cell(4, 4, TileKind.Concrete)],
            goals: [new BlankGoal { numberNeeded = 1, matchvalue = "Lock" }, new BlankGoal { numberNeeded = 1, matchvalue = "Concrete" }]);
        using (var game = Start(currentLevel: 1, levels: [colours, both]))
        {
            game.Host.Frames(2);
            Assert.Equal([IntroKind.Lock, IntroKind.Concrete], game.Engine.FindSingle<LevelInfoPanel>()!.Shown);
            Assert.Equal(2, ShownRows(game.Host).Count);
            AssertTidy(game.Host);
        }

        // As the first level in its list it has nothing before it, so its four tile kinds and the
        // Blue goal are all new. Enum.GetValues returns the kinds in ascending order, so the rows
        // must follow the enum's order too.
        var everything = MakeLevel(7, 7,
            layout: [Cell(0, 0, TileKind.Breakable), Cell(1, 1, TileKind.Lock), Cell(6, 6, TileKind.Concrete), Cell(6, 0, TileKind.Slime)],
            goals: [new BlankGoal { numberNeeded = 9, matchvalue = "Blue" }]);
        using var crowded = Start(levels: everything);
        crowded.Host.Frames(2);
        Assert.Equal(Enum.GetValues<IntroKind>(), crowded.Engine.FindSingle<LevelInfoPanel>()!.Shown);
        AssertTidy(crowded.Host);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    [InlineData(true, 4)]
    public void With_larger_text_or_without_every_introduction_line_fits_its_row_and_the_panel_stays_tidy(bool larger, int kinds)
    {
        TileType[] tiles = [Cell(1, 1, TileKind.Lock), Cell(0, 0, TileKind.Breakable), Cell(6, 6, TileKind.Concrete), Cell(6, 0, TileKind.Slime)];
        // Take(1) leaves just the lock and Take(4) all four tiles. The goal asks for locks, not a
        // colour, so it adds no row of its own and the number of rows equals kinds.
        var level = MakeLevel(7, 7, layout: tiles.Take(kinds).ToArray(), goals: [new BlankGoal { numberNeeded = 1, matchvalue = "Lock" }]);
        using var game = Start(beforeLoad: e =>
        {
            // The setting is stored and applied before the level loads, so the panel is built with
            // the chosen text size.
            e.Preferences.SetInt(GameSettings.LargerTextKey, larger ? 1 : 0);
            GameSettings.ApplyTo(e);
        }, levels: level);
        game.Host.Frames(2);
        Assert.Equal(kinds, ShownRows(game.Host).Count);
        AssertTidy(game.Host);
        foreach (var row in ShownRows(game.Host))
        {
            // Each broken line is measured by itself. At font size 20, a line of 30 characters
            // needs about 30 x 0.52 x 20 = 312 of width.
            var line = row.FindChild("Intro Line")!.GetComponent<UiText>()!;
            // The font is about 0.52 of its size wide a character.
            Assert.All(line.Text.Split('\n'), l => Assert.True(l.Length * 0.52f * line.FontSize <= line.Width, $"'{l}' at {line.FontSize} is wider than {line.Width}"));
        }
    }

    [Fact]
    public void A_level_with_nothing_to_introduce_has_no_help_button()
    {
        using var game = Start(levels: MakeLevel(5, 5));
        game.Host.Frames(2);

        // The button depends on what the level holds, not on whether rows are showing: index 10
        // opens without rows and still has it.
        Assert.False(game.Find("Help Button").Shown);
        Assert.Empty(ShownRows(game.Host));
    }

    [Fact]
    public void The_keyboard_starts_on_Play_over_an_introduction_and_reaches_the_help_button()
    {
        // This level opens with its ice row already showing, so the first press of the help button
        // hides rows instead of bringing them up.
        using var host = Shipped(4);
        var keys = host.Engine.FindSingle<KeyboardControl>()!;

        host.PressKey(Key.Tab);
        Assert.Equal("Play Button", keys.Focused!.Name);
        host.PressKey(Key.Right);
        Assert.Equal("Help Button", keys.Focused!.Name);
        host.PressKey(Key.Enter);
        Assert.Empty(ShownRows(host));
        // Moves the focus back from help to Play and presses it, which proves that the level can
        // be started by keyboard alone.
        host.PressKey(Key.Left, Key.Enter);
        var board = host.Engine.FindSingle<GameBoard>()!;
        Assert.True(host.RunUntil(() => board.currentState == GameState.move, 600));
    }

    /// <summary>
    /// Holds a corner and a size, with Y growing downwards, so Top is the smaller number and Bottom
    /// the larger.
    /// </summary>
    private readonly record struct RectangleF(float X, float Y, float Width, float Height)
    {
        public float Top => Y;
        public float Bottom => Y + Height;
        /// <summary>
        /// Allows half a unit on each side, so that rounding in the layout does not fail a part
        /// that sits flush with the panel's edge.
        /// </summary>
        public bool Contains(RectangleF o) => o.X >= X - 0.5f && o.Y >= Y - 0.5f && o.X + o.Width <= X + Width + 0.5f && o.Bottom <= Bottom + 0.5f;
        /// <summary>
        /// The comparisons are strict, so rectangles that just touch do not overlap: one ending at
        /// X 100 and one starting at X 100 are clear of each other.
        /// </summary>
        public bool IntersectsWith(RectangleF o) => o.X < X + Width && X < o.X + o.Width && o.Y < Bottom && Y < o.Bottom;
        /// <summary>
        /// Rounds to whole numbers for the failure messages, so a part that is out by less than one
        /// unit can look as if it fits.
        /// </summary>
        public override string ToString() => $"({X:0},{Y:0} {Width:0}x{Height:0})";
    }
}
