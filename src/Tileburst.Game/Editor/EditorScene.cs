/*
 * Lays out the level editor's screen and ties its controls to one LevelEditor. Install registers
 * the builder; Build then makes the controls, stores those that change in the editor's fields and
 * gives the buttons the editor's methods as callbacks. Most values are left blank here, because
 * LevelEditor.Refresh and ShowMeasure fill them in from the session and the running measurement.
 * The measure panel and the question panel are built together with the rest but hidden, and the
 * editor shows them when it needs them.
 */
using System.Numerics;
using Tileburst.Engine;
using static Tileburst.Game.UiFactory;

namespace Tileburst.Game.Editor;

/// <summary>
/// The level editor's scene: tools over the grid, the level's fields under it, the loader's verdict,
/// and the buttons that undo, save, play and measure. All of it is drawn from the session, which the
/// <see cref="LevelEditor"/> changes.
/// </summary>
public static class EditorScene
{
    public const string SceneName = "Editor";

    public const float CentreX = Canvas.Width * 0.5f;

    /// <summary>The area the grid fits into, cells square.</summary>
    public static readonly (float X, float Y, float Width, float Height) GridArea = (CentreX, 282f, 500f, 340f);

    /// <summary>
    /// Covers the whole canvas behind the measure and question boxes; at 0.8 alpha the editor still
    /// shows faintly through it.
    /// </summary>
    private static readonly Color Dimmer = new(0.02f, 0.03f, 0.08f, 0.8f);

    /// <summary>
    /// Registers the editor on the engine: under its own name and as the menu, so that leaving a
    /// played level (OK, Exit) comes back to it.
    /// </summary>
    public static void Install(GameEngine engine, EditorSession session)
    {
        // Both registrations capture the same session, so a rebuild under either name shows the
        // level and its history as they were left, although Build makes a new LevelEditor each
        // time.
        engine.RegisterScene(SceneName, scene => Build(scene, session));
        engine.RegisterScene(TileburstGame.MenuSceneName, scene => Build(scene, session));
    }

    /// <summary>
    /// Builds from top to bottom: title, tools, grid, fields, commands, then the two overlay
    /// panels. Positions are canvas units and give the centre of a control. Arrays take their
    /// length from the table or limit they mirror, and LevelEditor's loops run over those lengths,
    /// so an index must mean the same thing in both classes.
    /// </summary>
    public static void Build(Scene scene, EditorSession session)
    {
        SoundBank.Author(scene, menu: true);
        // Made first so that the callbacks below can point at it; it joins the scene near the end,
        // once the fields set here are filled.
        var editor = new LevelEditor { session = session };

        editor.title = Text(scene, null, "Editor Title", CentreX, 24, "", 20, Accent, 520);

        var tools = EditorTools.All;
        // There is one more button than there are tools: the last one stands for rectangle mode.
        // With n tools it sits at index n and shows the number n + 1, which is RectangleKey.
        editor.toolButtons = new UiButton[tools.Count + 1];
        for (var i = 0; i <= tools.Count; i++)
        {
            // A for loop has one variable for all its rounds, so a callback that captured i would
            // see its final value. The copy gives each button its own index; star and goal below
            // do the same.
            var index = i;
            var label = i < tools.Count ? $"{i + 1} {tools[i].Name}" : $"{EditorTools.RectangleKey} Box";
            editor.toolButtons[i] = Button(scene, null, "Tool " + (i + 1), 40 + i * 76.5f, 62, 72, 36, label, () => editor.ChooseTool(index), PanelEdge);
            editor.toolButtons[i].FontSize = 13;
        }

        editor.gridRoot = scene.CreateObject("Grid");
        editor.rectangleMark = Panel(scene, null, "Box Mark", 0, 0, 10, 10, new Color(1f, 0.7f, 0.18f, 0.35f), 4);
        // The mark lies over the grid, so it must let the pointer through to what is under it.
        editor.rectangleMark.GetComponent<UiPanel>()!.BlocksPointer = false;
        editor.rectangleMark.SetShown(false);

        // The level's fields, a row each, label on the left.
        editor.sizeLabel = Label(scene, "Size Label", 474, "Size");
        // The callbacks pass a difference for each side, so a press on the width stepper sends
        // (-1, 0) or (1, 0) and leaves the height as it is.
        Stepper(scene, "Width", 170, 474, () => editor.ChangeSize(-1, 0), () => editor.ChangeSize(1, 0), out editor.widthText);
        Stepper(scene, "Height", 380, 474, () => editor.ChangeSize(0, -1), () => editor.ChangeSize(0, 1), out editor.heightText);
        Text(scene, null, "Width Name", 170, 456, "width", 13, MutedText, 80);
        Text(scene, null, "Height Name", 380, 456, "height", 13, MutedText, 80);

        editor.colorsLabel = Label(scene, "Colours Label", 518, "Colours");
        editor.colorButtons = new UiButton[Art.PieceColors.Length];
        editor.colorImages = new UiImage[Art.PieceColors.Length];
        for (var i = 0; i < Art.PieceColors.Length; i++)
        {
            // Declared inside the loop body, so each callback keeps its own colour. Refresh relies
            // on both arrays having the order of Art.PieceColors.
            var color = Art.PieceColors[i];
            var (button, image) = IconButton(scene, null, "Colour " + color, 150 + i * 60, 518, 46, Art.Piece(color), () => editor.ToggleColor(color));
            editor.colorButtons[i] = button;
            editor.colorImages[i] = image;
        }

        editor.limitLabel = Label(scene, "Limit Label", 562, "Limit");
        editor.limitKind = Button(scene, null, "Limit Kind", 160, 562, 100, 36, "Moves", editor.ToggleLimitKind, ButtonColor);
        Stepper(scene, "Limit", 330, 562, () => editor.ChangeCounter(-1), () => editor.ChangeCounter(1), out editor.counterText);

        editor.starsLabel = Label(scene, "Stars Label", 606, "Stars");
        // One text for each star goal the validator permits; a level may list fewer, and Refresh
        // then shows a dash in the rest.
        editor.starTexts = new UiText[LevelValidator.MaxScoreGoals];
        for (var i = 0; i < editor.starTexts.Length; i++)
        {
            var star = i;
            // With a half width of 46 and buttons 34 wide, a stepper reaches 46 + 17 = 63 to each
            // side. That makes 126 in all, exactly the step between stars, so a wider stepper
            // would overlap its neighbour.
            Stepper(scene, "Star " + (i + 1), 172 + i * 126, 606, () => editor.ChangeStar(star, -LevelEditor.StarStep), () => editor.ChangeStar(star, LevelEditor.StarStep), out editor.starTexts[i], 46);
        }

        editor.goalsLabel = Label(scene, "Goals Label", 650, "Goals");
        // Rows are built for the largest number of goals and then shown or hidden, so adding or
        // dropping a goal creates no objects. The four arrays share the goal's index in the level.
        editor.goalRows = new SceneObject[LevelValidator.MaxLevelGoals];
        editor.goalKinds = new UiButton[LevelValidator.MaxLevelGoals];
        editor.goalImages = new UiImage[LevelValidator.MaxLevelGoals];
        editor.goalTexts = new UiText[LevelValidator.MaxLevelGoals];
        for (var i = 0; i < editor.goalRows.Length; i++)
        {
            var goal = i;
            var y = 650 + i * 42;
            // Parent of the whole row, so that Refresh can show or hide its controls with one
            // call.
            var row = editor.goalRows[i] = scene.CreateObject("Goal Row " + (i + 1));
            editor.goalKinds[i] = Button(scene, row, "Goal Kind " + (i + 1), 176, y, 140, 36, "", () => editor.CycleGoal(goal), PanelEdge);
            editor.goalKinds[i].FontSize = 16;
            editor.goalImages[i] = Image(scene, row, "Goal Picture " + (i + 1), 124, y, 28, 28, null);
            Stepper(scene, "Goal " + (i + 1), 336, y, () => editor.ChangeGoal(goal, -1), () => editor.ChangeGoal(goal, 1), out editor.goalTexts[i], parent: row);
            Button(scene, row, "Goal Remove " + (i + 1), 470, y, 64, 34, "Drop", () => editor.RemoveGoal(goal), StopColor).FontSize = 15;
        }
        // Starts where the first goal row is; Refresh moves it to the first free row and hides it
        // when all the rows are taken.
        editor.addGoal = Button(scene, null, "Add Goal", 176, 650, 140, 36, "+ Goal", editor.AddGoal, GoColor);

        editor.problemText = Text(scene, null, "Problem", CentreX, 790, "", 16, TextColor, 520);
        editor.problemText.Height = 44;

        // The row of commands along the bottom.
        string[] labels = ["Undo", "Redo", "Save", "Play", "Measure", "Exit"];
        // Runs parallel to labels and colors. Refresh enables Undo, Redo and Measure by their
        // positions 0, 1 and 4, so a change of order here has to be made there too.
        Action[] actions = [editor.Undo, editor.Redo, editor.Save, editor.Play, editor.StartMeasure, editor.Leave];
        Color[] colors = [PanelEdge, PanelEdge, ButtonColor, GoColor, Accent, StopColor];
        editor.commandButtons = new UiButton[labels.Length];
        for (var i = 0; i < labels.Length; i++)
        {
            editor.commandButtons[i] = Button(scene, null, labels[i] + " Button", 47 + i * 89, 836, 84, 42, labels[i], actions[i], colors[i]);
            editor.commandButtons[i].FontSize = 17;
        }

        BuildMeasurePanel(scene, editor);
        BuildQuestion(scene, editor);
        scene.CreateObject("Level Editor").Add(editor);
        SaveNotice.Author(scene);
    }

    private static UiText Label(Scene scene, string name, float y, string text) =>
        Text(scene, null, name, 52, y, text, 18, MutedText, 90, TextAlignment.Left);

    /// <summary>A value between a minus and a plus button.</summary>
    private static void Stepper(Scene scene, string name, float x, float y, Action down, Action up, out UiText value, float half = 54, SceneObject? parent = null)
    {
        Button(scene, parent, name + " Less", x - half, y, 34, 34, "-", down, PanelEdge);
        // The gap between the two buttons is half * 2 - 34, and the text takes 2 less, which
        // leaves 1 free on each side. The default half of 54 gives a text 72 wide.
        value = Text(scene, parent, name + " Value", x, y, "", 20, TextColor, half * 2 - 36);
        Button(scene, parent, name + " More", x + half, y, 34, 34, "+", up, PanelEdge);
    }

    /// <summary>
    /// Builds the overlay that StartMeasure opens. The canvas-sized panel is the parent of
    /// everything in it, so showing or hiding that one object is enough. ShowMeasure fills in the
    /// bar, the texts and the button labels.
    /// </summary>
    private static void BuildMeasurePanel(Scene scene, LevelEditor editor)
    {
        var panel = Panel(scene, null, "Measure Panel", CentreX, 432, Canvas.Width, Canvas.Height, Dimmer, 0);
        Panel(scene, panel, "Measure Box", CentreX, 432, 470, 520, PanelColor, 28);
        Text(scene, panel, "Measure Title", CentreX, 216, "Difficulty", 38, Accent, 420);
        Image(scene, panel, "Measure Bar Back", CentreX, 270, 380, 18, null, Color.FromRgb(0x0E1124));
        editor.measureBar = Image(scene, panel, "Measure Bar", CentreX, 270, 380, 18, Art.Bar);
        editor.measureProgress = Text(scene, panel, "Measure Progress", CentreX, 302, "", 18, MutedText, 420);
        editor.measureText = Text(scene, panel, "Measure Result", CentreX, 420, "", 20, TextColor, 430);
        editor.measureText.Height = 200;
        editor.suggestButton = Button(scene, panel, "Use Stars", CentreX, 566, 380, 50, "", editor.AcceptSuggestion, GoColor);
        editor.suggestButton.FontSize = 18;
        editor.measureCancel = Button(scene, panel, "Measure Cancel", CentreX, 636, 220, 54, "Cancel", editor.CloseMeasure, StopColor);
        editor.measurePanel = panel;
        panel.SetShown(false);
    }

    /// <summary>
    /// Builds the one question box that every Ask call reuses, with three buttons as the upper
    /// limit on answers. Ask sets the texts, hides spare buttons and centres the ones in use.
    /// </summary>
    private static void BuildQuestion(Scene scene, LevelEditor editor)
    {
        var panel = Panel(scene, null, "Question Panel", CentreX, 432, Canvas.Width, Canvas.Height, Dimmer, 0);
        Panel(scene, panel, "Question Box", CentreX, 432, 460, 380, PanelColor, 28);
        editor.questionTitle = Text(scene, panel, "Question Title", CentreX, 290, "", 30, Accent, 420);
        editor.questionText = Text(scene, panel, "Question Text", CentreX, 380, "", 18, TextColor, 420);
        editor.questionText.Height = 110;
        editor.questionButtons = new UiButton[3];
        for (var i = 0; i < 3; i++)
        {
            var answer = i;
            // The colour follows the position, not the meaning: the first answer is green, the
            // second red and the third neutral. Callers of Ask should order their choices with
            // that in mind.
            editor.questionButtons[i] = Button(scene, panel, "Answer " + (i + 1), CentreX + (i - 1) * 140, 530, 130, 54, "", () => editor.Answer(answer), i == 2 ? PanelEdge : i == 0 ? GoColor : StopColor);
            editor.questionButtons[i].FontSize = 19;
        }
        editor.questionPanel = panel;
        panel.SetShown(false);
    }

    /// <summary>The picture of one cell: its tile, the piece a game would put there, the tile on top and a problem mark.</summary>
    internal static (UiImage Back, UiImage Piece, UiImage Tile, UiPanel Mark) Cell(Scene scene, SceneObject parent, Vector2 at, float size)
    {
        // Groups the four layers of a cell, so that destroying this object clears the cell. Each
        // layer has an owner of its own, which lets DrawGrid show or hide it separately.
        var obj = scene.CreateObject("Cell", parent);
        obj.Position = new Vector3(at, 0);
        var back = Image(scene, obj, "Back", at.X, at.Y, size * 0.94f, size * 0.94f, Art.CellBackground);
        var piece = Image(scene, obj, "Piece", at.X, at.Y, size * 0.72f, size * 0.72f, null);
        var tile = Image(scene, obj, "Tile", at.X, at.Y, size * 0.94f, size * 0.94f, null);
        var mark = Panel(scene, obj, "Mark", at.X, at.Y, size, size, new Color(0.9f, 0.28f, 0.3f, 0.55f), size * 0.18f).GetComponent<UiPanel>()!;
        mark.BlocksPointer = false;
        return (back, piece, tile, mark.Owner.GetComponent<UiPanel>()!);
    }
}
