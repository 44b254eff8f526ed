/*
 * Drives the level editor through its keys, buttons and grid, then checks the level text it holds,
 * the problem it shows and the file it writes. A test opens an EditorHarness on some text, acts
 * through Key, Click, Stroke or Paint, and reads the result back from the session, the scene or
 * the disk. The named theories pass a string that a switch turns into editor actions, so a new
 * case needs both a data row and a switch arm. Many expected numbers follow from IcedLevel, the
 * shared starting level. The last tests go on into the game scene and check that the editor's
 * state and the player's own progress survive it.
 */
using System.Text.Json;
using Json.Schema;
using Tileburst.Desktop.Bot;
using Tileburst.Engine;
using Tileburst.Game;
using Tileburst.Game.Editor;
using GameBoard = Tileburst.Game.Board;

namespace Tileburst.Tests.Game.Editor;

public sealed class EditorTests
{
    private static readonly string ShippedLevels = Path.Combine(GameContent.ShippedLevelsDirectory, LevelLoader.LevelsFolderName);

    /// <summary>
    /// Rows come from the folder itself, so a newly shipped level is covered with no change here.
    /// Ordinal order keeps the list the same whatever the file system returns or the culture sorts
    /// by.
    /// </summary>
    public static TheoryData<string> ShippedLevelFiles => new(
        Directory.GetFiles(ShippedLevels, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal)!);

    [Theory]
    [MemberData(nameof(ShippedLevelFiles))]
    public void A_shipped_level_opened_and_saved_unchanged_is_written_back_byte_for_byte(string name)
    {
        // Kept as bytes, so a changed line ending or a lost final newline fails as well as a
        // changed value.
        var original = File.ReadAllBytes(Path.Combine(ShippedLevels, name));
        using var editor = EditorHarness.Open(name, System.Text.Encoding.UTF8.GetString(original));
        Assert.False(editor.Session.HasUnsavedChanges);
        // Nothing has been edited, so a save that did nothing would leave the right bytes in
        // place. Emptying the file first proves that the bytes compared below come from the save.
        File.WriteAllText(editor.Path, "");

        editor.Key(Key.Save);

        Assert.Equal(original, File.ReadAllBytes(editor.Path));
        Assert.Null(editor.Session.Problem);
    }

    [Fact]
    public void A_level_made_only_in_the_editor_loads_from_a_levels_folder_meets_the_schema_and_plays()
    {
        // No text is given, so the level starts from the editor's own defaults. The asserts rely
        // on these: a first goal of 20 Red is already there, and one click on the limit kind gives
        // Time.
        using var editor = EditorHarness.Open("made.json");
        editor.Key(Key.Digit2);
        editor.Stroke(0, (1, 1), (2, 1), (3, 1), (3, 2));
        editor.Key(Key.Digit4);
        editor.Paint(6, 7);
        editor.Click("Add Goal");
        // The second goal cycles from the level's colours to the tiles: Red Blue Green Yellow, then Breakable.
        for (var i = 0; i < 4; i++) editor.Click("Goal Kind 2");
        // Brings the count down to 4, the number of Breakable tiles painted above. A goal that
        // asks for more tiles than are laid is refused by the loader.
        for (var i = 0; i < 6; i++) editor.Click("Goal 2 Less");
        editor.Click("Limit Kind");
        editor.Key(Key.Save);

        var result = editor.LoadAsLevelsFolder();
        Assert.Empty(result.Errors);
        var level = result.World.levels[0]!;
        Assert.Equal([(1, 1), (2, 1), (3, 1), (3, 2)], level.boardLayout.Where(t => t.tileKind == TileKind.Breakable).Select(t => (t.x, t.y)));
        // The "is var c" pattern always matches and only names the tile, so that both coordinates
        // can be compared in one expression.
        Assert.Equal((6, 7), level.boardLayout.Single(t => t.tileKind == TileKind.Concrete) is var c ? (c.x, c.y) : default);
        Assert.Equal(["Red 20", "Breakable 4"], level.levelGoals.Select(g => $"{g.matchvalue} {g.numberNeeded}"));
        Assert.Equal(GameType.Time, level.endGameRequirements.gameType);

        // A registry of its own keeps the schema out of the library's global one, where loading
        // the same schema again in this process could clash.
        var schema = JsonSchema.FromFile(Path.Combine(GameContent.ShippedLevelsDirectory, "level.schema.json"), new BuildOptions { SchemaRegistry = new SchemaRegistry() });
        using (var document = JsonDocument.Parse(File.ReadAllText(editor.Path)))
            Assert.True(schema.Evaluate(document.RootElement).IsValid);

        // Winning or losing both pass, since the level only has to be playable to an end. A game
        // that stops at the 400 move limit with any other result fails.
        var game = ParallelGames.PlayOne(0, 1, new GameRunSettings { LevelsDirectory = editor.Folder }, maxMoves: 400);
        Assert.Contains(game.Result, new[] { BotGame.Win, BotGame.Lose });
        Assert.Equal(0, game.Violations);
    }

    /// <summary>One edit each, made through the scene's buttons, keys or grid.</summary>
    public static TheoryData<string> Edits => new() { "paint", "erase", "box", "size", "colour", "limit", "counter", "star", "goal", "drop goal" };

    /// <summary>
    /// Makes one named edit that must end up as a single undo step, even when it takes several
    /// inputs or covers several cells. An unknown name makes no edit, and the caller then fails
    /// because the text has not changed.
    /// </summary>
    private static void Make(EditorHarness editor, string edit)
    {
        switch (edit)
        {
            case "paint": editor.Key(Key.Digit3); editor.Stroke(0, (0, 0), (1, 0), (2, 0)); break;
            // Mouse button 1 erases. These two cells hold the only tiles of IcedLevel, so there is
            // something to take away.
            case "erase": editor.Stroke(1, (1, 1), (2, 1)); break;
            // Digit7 turns on box mode, so the stroke from (0, 8) to (2, 6) fills 3 x 3 cells, and
            // all nine must come back with one undo.
            case "box": editor.Key(Key.Digit5, Key.Digit7); editor.Stroke(0, (0, 8), (2, 6)); break;
            case "size": editor.Click("Width Less"); break;
            case "colour": editor.Click("Colour Purple"); break;
            case "limit": editor.Click("Limit Kind"); break;
            case "counter": editor.Click("Limit More"); break;
            case "star": editor.Click("Star 2 Less"); break;
            case "goal": editor.Click("Add Goal"); break;
            case "drop goal": editor.Click("Goal Remove 1"); break;
        }
    }

    /// <summary>
    /// A level with no problems that sits close to several: the Breakable goal asks for exactly the
    /// 2 tiles laid, so one more is refused. The blank line at the end gives the text its final
    /// newline. The test for doubled entries replaces the second tile's line by its exact spelling,
    /// so a change of spacing there would make that replacement do nothing.
    /// </summary>
    private const string IcedLevel = """
        {
          "$schema": "../level.schema.json",
          "width": 8,
          "height": 9,
          "boardLayout": [
            {"x": 1, "y": 1, "tileKind": "Breakable"},
            {"x": 2, "y": 1, "tileKind": "Breakable"}
          ],
          "dots": ["Red", "Blue", "Green", "Yellow"],
          "scoreGoals": [1000, 2000, 3000],
          "endGameRequirements": {"gameType": "Moves", "counterValue": 20},
          "levelGoals": [
            {"numberNeeded": 20, "matchvalue": "Red"},
            {"numberNeeded": 2, "matchvalue": "Breakable"}
          ]
        }

        """;

    [Theory]
    [MemberData(nameof(Edits))]
    public void Every_edit_is_one_step_that_undo_takes_back_and_redo_makes_again(string edit)
    {
        using var editor = EditorHarness.Open(text: IcedLevel);
        var before = editor.Session.Text;

        Make(editor, edit);
        var after = editor.Session.Text;
        Assert.NotEqual(before, after);
        Assert.True(editor.Session.HasUnsavedChanges);

        editor.Key(Key.Undo);
        Assert.Equal(before, editor.Session.Text);
        // Being unsaved depends on the level's present state, so undoing the edit clears the mark
        // although a redo is still waiting.
        Assert.False(editor.Session.HasUnsavedChanges);
        editor.Key(Key.Redo);
        Assert.Equal(after, editor.Session.Text);
        // This undo goes through the button, where the first went through the key, so both routes
        // are covered.
        editor.Click("Undo Button");
        Assert.Equal(before, editor.Session.Text);
        // One undo has emptied the history, which shows that the edit was recorded as a single
        // step.
        Assert.False(editor.Session.CanUndo);
    }

    [Fact]
    public void The_grid_paints_while_held_the_right_button_erases_and_a_box_fills_its_rectangle()
    {
        using var editor = EditorHarness.Open(text: IcedLevel);
        editor.Key(Key.Digit1);
        editor.Stroke(0, (0, 0), (1, 0), (2, 0));
        // Erases both Breakable tiles of IcedLevel, so none of them appear in the expected layout.
        editor.Stroke(1, (2, 1), (1, 1));
        editor.Key(Key.Digit4, Key.Digit7);
        // In box mode only the corners count: from (5, 8) to (7, 7) gives columns 5 to 7 in rows 7
        // and 8, six cells. The cell (6, 8) passed on the way adds nothing of its own.
        editor.Stroke(0, (5, 8), (6, 8), (7, 7));
        // A box whose corners are the same cell erases just that cell, leaving five of the six
        // Concrete tiles.
        editor.Stroke(1, (7, 8), (7, 8));

        var level = editor.Session.Level;
        // The order is checked too: the three painted blanks come first, then the box row by row
        // from row 7, each from left to right.
        Assert.Equal([(0, 0, TileKind.Blank), (1, 0, TileKind.Blank), (2, 0, TileKind.Blank), (5, 7, TileKind.Concrete), (6, 7, TileKind.Concrete),
            (7, 7, TileKind.Concrete), (5, 8, TileKind.Concrete), (6, 8, TileKind.Concrete)], level.Layout.Select(e => (e.X, e.Y, e.Kind)));
        // Tools are counted from 0, so Digit4 gives 3. Erasing with the right button must leave
        // both the tool and the box mode as they were.
        Assert.Equal(3, editor.Editor.Tool);
        Assert.True(editor.Editor.RectangleMode);
        // Each of the four strokes is one step, and Undo must return true four times. Choosing a
        // tool or a mode in between adds no step that would be undone in place of a stroke.
        Assert.Equal(4, Enumerable.Range(0, 4).Count(_ => editor.Session.Undo()));
    }

    /// <summary>Edits that make the level one the loader refuses, and the field and words it refuses it with.</summary>
    public static TheoryData<string, string, string> Problems => new()
    {
        { "a goal for tiles the layout lacks", "levelGoals[2].matchvalue", "counts Lock tiles, but boardLayout has none" },
        { "more ice asked for than laid", "levelGoals[1].numberNeeded", "needs 3 Breakable tiles, but boardLayout has 2" },
        { "a board too small to move on", "width", "a 2 x 2 board leaves no room for any move" },
        { "no colours", "dots", "needs at least one piece colour" },
        { "stars out of order", "scoreGoals[1]", "1000 is not above the goal before it (1000)" },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void A_problem_shows_live_in_the_loaders_own_words_and_goes_with_undo(string edit, string field, string reason)
    {
        using var editor = EditorHarness.Open(text: IcedLevel);
        var problemText = editor.Host.Engine.FindObject("Problem")!.GetComponent<UiText>()!;
        Assert.StartsWith("No problems", problemText.Text);
        var steps = 0;
        // Counts the clicks so that the loop at the end can undo exactly as many. This works only
        // while each click makes one undo step.
        void Step(string name, int times = 1)
        {
            for (var i = 0; i < times; i++) editor.Click(name);
            steps += times;
        }
        switch (edit)
        {
            // The new goal starts at Red. Five clicks pass Blue, Green, Yellow and Breakable and
            // stop at Lock, which the layout does not have.
            case "a goal for tiles the layout lacks": Step("Add Goal"); Step("Goal Kind 3", 5); break;
            case "more ice asked for than laid": Step("Goal 2 More"); break;
            // Takes the 8 x 9 board down to 2 x 2: 8 - 6 and 9 - 7.
            case "a board too small to move on": Step("Width Less", 6); Step("Height Less", 7); break;
            case "no colours": foreach (var c in new[] { "Red", "Blue", "Green", "Yellow" }) Step("Colour " + c); break;
            // Twenty clicks take the second goal from 2000 to 1000, equal to the first. Equal is
            // already refused, because each goal must be above the one before.
            case "stars out of order": Step("Star 2 Less", 20); break;
        }

        // Saves through the session, because the save key would stop to ask before writing a level
        // with a problem over a good file.
        editor.Session.Save();
        var loaded = editor.LoadAsLevelsFolder().ErrorFor(0);
        Assert.NotNull(loaded);
        Assert.Equal(field, loaded.Field);
        Assert.StartsWith(reason, loaded.Reason);
        // The text on screen must be the loader's own error, wrapped at 62, so the editor cannot
        // drift into wording of its own.
        Assert.Equal(UiFactory.Wrap(loaded.ToString(), 62), problemText.Text);

        for (var i = 0; i < steps; i++) editor.Key(Key.Undo);
        Assert.StartsWith("No problems", problemText.Text);
    }

    [Fact]
    public void A_layout_entry_the_loader_refuses_is_marked_on_its_cell()
    {
        // Adds two entries for the cell (6, 4) behind the two Breakable ones. The entries are
        // counted from 0, so the second Lock is boardLayout[3], the one that gets refused.
        var doubled = IcedLevel.Replace("{\"x\": 2, \"y\": 1, \"tileKind\": \"Breakable\"}",
            "{\"x\": 2, \"y\": 1, \"tileKind\": \"Breakable\"},\n    {\"x\": 6, \"y\": 4, \"tileKind\": \"Lock\"},\n    {\"x\": 6, \"y\": 4, \"tileKind\": \"Lock\"}");
        using var editor = EditorHarness.Open(text: doubled);

        Assert.Equal("boardLayout[3]", editor.Session.Problem?.Field);
        Assert.Equal((6, 4), editor.Editor.MarkedCell);
        var marks = ShownMarks(editor);
        Assert.Equal(editor.Editor.CellCentre(6, 4), EditorHarness.Centre(Assert.Single(marks)));

        editor.Key(Key.Digit3);
        // Painting the cell replaces both entries with one, which removes the problem and its mark
        // together.
        editor.Paint(6, 4);
        Assert.Null(editor.Session.Problem);
        Assert.Null(editor.Editor.MarkedCell);
        Assert.Empty(ShownMarks(editor));
    }

    /// <summary>
    /// Searches the whole scene tree, going on below objects that do not match. Hidden or removed
    /// marks are left out, so the result is what a player would see.
    /// </summary>
    private static List<SceneObject> ShownMarks(EditorHarness editor)
    {
        var found = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            if (o.Name == "Mark" && o.Shown && !o.IsRemoved) found.Add(o);
            foreach (var child in o.Children) Walk(child);
        }
        foreach (var root in editor.Host.Engine.CurrentScene!.Roots) Walk(root);
        return found;
    }

    /// <summary>Escape with changes not saved, then an answer: whether the editor leaves and what the file then holds.</summary>
    [Theory]
    [InlineData("Stay", false, false)]
    [InlineData("Leave", true, false)]
    [InlineData("Save", true, true)]
    [InlineData("Escape", false, false)]
    public void Escape_with_unsaved_changes_asks_before_leaving(string answer, bool leaves, bool saved)
    {
        using var editor = EditorHarness.Open(text: IcedLevel);
        editor.Click("Limit More");

        editor.Key(Key.Escape);
        Assert.True(editor.Editor.QuestionShown);
        Assert.False(editor.Host.Engine.QuitRequested);
        // The grid waits while the question shows.
        editor.Paint(4, 4);
        // The answer buttons are numbered from 1 in the order Save, Leave, Stay, so "Leave" clicks
        // "Answer 2". A second Escape must act like Stay.
        if (answer == "Escape") editor.Key(Key.Escape);
        else editor.Click($"Answer {Array.IndexOf(new[] { "Save", "Leave", "Stay" }, answer) + 1}");

        Assert.False(editor.Editor.QuestionShown);
        Assert.Equal(leaves, editor.Host.Engine.QuitRequested);
        Assert.Equal(saved ? editor.Session.Text : IcedLevel, File.ReadAllText(editor.Path));
        // Shows that the paint made while the question was up never reached the level, whichever
        // answer followed.
        Assert.Empty(editor.Session.Level.KindsAt(4, 4));
    }

    [Fact]
    public void Escape_without_changes_leaves_at_once()
    {
        using var editor = EditorHarness.Open(text: IcedLevel);
        // An edit that was undone must count as no change, so the question depends on the level's
        // state and not on whether anything was ever edited.
        editor.Click("Limit More");
        editor.Key(Key.Undo);

        editor.Key(Key.Escape);

        Assert.False(editor.Editor.QuestionShown);
        Assert.True(editor.Host.Engine.QuitRequested);
    }

    /// <summary>
    /// A null answer means that no question is expected: the file there is not a level, so there is
    /// nothing good to protect.
    /// </summary>
    [Theory]
    [InlineData(true, "Save", true)]
    [InlineData(true, "Cancel", false)]
    [InlineData(false, null, true)]
    public void A_level_with_a_problem_is_saved_over_a_good_file_only_when_confirmed(bool goodFileThere, string? answer, bool written)
    {
        using var editor = EditorHarness.Open(text: goodFileThere ? IcedLevel : "{ not a level");
        var before = File.ReadAllText(editor.Path);
        for (var i = 0; i < 6; i++) editor.Click("Width Less");
        for (var i = 0; i < 7; i++) editor.Click("Height Less");
        Assert.NotNull(editor.Session.Problem);

        editor.Key(Key.Save);
        Assert.Equal(answer is not null, editor.Editor.QuestionShown);
        if (answer is not null) editor.Click(answer == "Save" ? "Answer 1" : "Answer 2");

        Assert.Equal(written ? editor.Session.Text : before, File.ReadAllText(editor.Path));
        Assert.Equal(!written, editor.Session.HasUnsavedChanges);
        // AttributesToSkip is 0 because the default skips hidden and system files, and a leftover
        // temporary file of either kind would go unseen.
        Assert.Empty(Directory.GetFiles(editor.LevelsFolder, "*.tmp", new EnumerationOptions { AttributesToSkip = 0 }));
    }

    [Fact]
    public void Play_opens_the_level_in_the_game_scene_and_its_exit_comes_back_to_the_editor_as_it_was()
    {
        using var editor = EditorHarness.Open(text: IcedLevel);
        // Left unsaved on purpose: the file still says width 8, so a board 7 wide shows that the
        // game plays the level as edited.
        editor.Click("Width Less");
        var text = editor.Session.Text;

        editor.Click("Play Button");
        editor.Host.Frames(2);
        var board = editor.Host.Engine.FindSingle<GameBoard>();
        Assert.NotNull(board);
        Assert.Equal((7, 9), (board.width, board.height));
        // Narrowing the board cuts off only column 7, so the tiles at x 1 and 2 both remain.
        Assert.Equal(2, board.boardLayout.Length);
        editor.Host.Engine.FindSingle<PauseManager>()!.ExitGame();
        editor.Host.Frames(2);

        Assert.Null(editor.Host.Engine.FindSingle<GameBoard>());
        Assert.Equal(text, editor.Session.Text);
        Assert.True(editor.Session.HasUnsavedChanges);
        // The undo history must also come through the trip to the game and back.
        editor.Key(Key.Undo);
        Assert.Equal(8, editor.Session.Level.Width);
    }

    [Fact]
    public void A_level_played_from_the_editor_writes_nothing_to_the_players_progress()
    {
        using var player = new TempDirectory();
        var saveFile = player.File("player.dat");
        var editOptions = new Tileburst.Desktop.Hosting.HostOptions { DataDirectory = player.Path, EditPath = "x.json" };
        var engineOptions = Tileburst.Desktop.Hosting.GameStartup.EngineOptionsFor(editOptions);
        // While a level is being edited, the data directory must be a different one from the
        // player's. The rest of the test shows that this keeps the progress file unchanged.
        Assert.NotEqual(Path.GetFullPath(player.Path), Path.GetFullPath(engineOptions.DataDirectory!));
        // Writes a real progress file to compare with later. Two null levels are enough, because
        // only the menu is opened and no level is played.
        using (var game = new HeadlessHost(1, player.Path))
        {
            TileburstGame.Install(game.Engine, GameContent.FromWorld(new World { levels = [null, null] }));
            game.Engine.LoadScene(TileburstGame.MenuSceneName);
            game.Frames(2);
            game.Engine.FindSingle<GameData>()!.Save();
            game.Engine.Shutdown();
        }
        var progress = File.ReadAllBytes(saveFile);

        using var editor = EditorHarness.Open(text: IcedLevel, dataDirectory: engineOptions.DataDirectory);
        editor.Click("Play Button");
        editor.Host.Frames(2);
        editor.Host.Engine.FindSingle<BackToSplash>()!.WinOK();
        editor.Host.Frames(2);
        Assert.NotNull(editor.Host.Engine.FindSingle<LevelEditor>());
        editor.Host.Engine.Shutdown();

        // Without this check, a win that was not recorded at all would also leave the player's
        // file unchanged, and the last assert would prove nothing.
        Assert.True(File.Exists(Path.Combine(engineOptions.DataDirectory!, "player.dat")), "the win was saved nowhere");
        Assert.Equal(progress, File.ReadAllBytes(saveFile));
    }
}
