/*
 * Turns keys, pointer strokes and button calls into new EditorLevel values and hands them to the
 * session, which holds the current one. Single-step changes (size, colours, stars, goals) build a
 * changed copy and go through Edit, which applies it and redraws. Pointer strokes instead call
 * session.Preview as they go and session.Commit once at the end, with the level from before the
 * stroke. Update runs keys, then pointer, then the measuring panel each frame; an open question or
 * measuring panel blocks painting and all keys but Escape.
 */
using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game.Editor;

/// <summary>
/// The editor's behaviour: paints cells while a button is held (the right one erases), changes the
/// level's fields from its buttons and keys, shows the loader's verdict live, and saves, plays and
/// measures the level. Every change goes through the session, so it can be undone.
/// </summary>
public sealed partial class LevelEditor : Component
{
    public const int StarStep = 50;
    /// <summary>How many games Measure plays, on seeds 1 to this.</summary>
    public int measureGames = 200;

    public EditorSession session = null!;
    public UiText title = null!, sizeLabel = null!, widthText = null!, heightText = null!, colorsLabel = null!, limitLabel = null!,
        counterText = null!, starsLabel = null!, goalsLabel = null!, problemText = null!;
    public UiText measureProgress = null!, measureText = null!, questionTitle = null!, questionText = null!;
    public UiText[] starTexts = [], goalTexts = [];
    public UiButton[] toolButtons = [], colorButtons = [], goalKinds = [], commandButtons = [], questionButtons = [];
    public UiImage[] colorImages = [], goalImages = [];
    public UiButton limitKind = null!, addGoal = null!, suggestButton = null!, measureCancel = null!;
    public SceneObject gridRoot = null!, rectangleMark = null!, measurePanel = null!, questionPanel = null!;
    public SceneObject[] goalRows = [];
    public UiImage measureBar = null!;

    private int tool;
    private bool rectangle;
    private (UiImage Back, UiImage Piece, UiImage Tile, UiPanel Mark)[,] cells = new (UiImage, UiImage, UiImage, UiPanel)[0, 0];
    /// <summary>
    /// Zero means the grid has no layout yet; CellAt then answers null, so no stroke can start.
    /// </summary>
    private float cellSize;
    /// <summary>
    /// The grid's corner with the smallest canvas x and y, where column 0 meets the level's highest
    /// row.
    /// </summary>
    private Vector2 gridOrigin;
    /// <summary>
    /// The button that began the stroke under way, or -1 for none. It is set together with
    /// strokeStart, and EndStroke clears both.
    /// </summary>
    private int strokeButton = -1;
    private EditorLevel? strokeStart;
    /// <summary>
    /// Set only for a stroke begun in rectangle mode. Because the mode is read at the press,
    /// switching it in mid-stroke does not change the stroke under way.
    /// </summary>
    private (int X, int Y)? boxStart;
    private MeasureRun? run;
    private readonly Action?[] answers = new Action?[3];

    /// <summary>The chosen tool's index in <see cref="EditorTools.All"/>.</summary>
    public int Tool => tool;

    public bool RectangleMode => rectangle;
    public bool QuestionShown => questionPanel.Shown;
    public bool MeasureShown => measurePanel.Shown;
    public MeasureRun? Measuring => run;

    /// <summary>The cell the loader's problem concerns, marked on the grid; null when none.</summary>
    public (int X, int Y)? MarkedCell { get; private set; }

    public override void Start() => Refresh();

    public override void Update()
    {
        // Keys come first, so a panel they open or close already counts when ReadPointer checks
        // for one in the same frame.
        ReadKeys();
        ReadPointer();
        ShowMeasure();
    }

    private void ReadKeys()
    {
        foreach (var key in Engine.Keyboard.Pressed)
        {
            if (key == Key.Escape)
            {
                // Escape backs out one layer at a time: the question first, then the measuring
                // panel, and only then the editor itself.
                if (QuestionShown) Answer(LastAnswer());
                else if (MeasureShown) CloseMeasure();
                else Leave();
                continue;
            }
            if (QuestionShown || MeasureShown) continue;
            switch (key)
            {
                case >= Key.Digit1 and <= Key.Digit9:
                    // Counts from zero, so Digit1 is tool 0. With six tools, Digit7 gives 6, which
                    // equals the count and reaches ChooseTool as the rectangle switch; Digit8
                    // gives 7 and is ignored.
                    var number = key - Key.Digit1;
                    if (number <= EditorTools.All.Count) ChooseTool(number);
                    break;
                case Key.Undo: Undo(); break;
                case Key.Redo: Redo(); break;
                case Key.Save: Save(); break;
            }
        }
    }

    public void ChooseTool(int index)
    {
        // The index just past the last tool toggles rectangle mode and leaves the chosen tool
        // alone; other values are clamped to a real tool.
        if (index == EditorTools.All.Count) rectangle = !rectangle;
        else tool = Math.Clamp(index, 0, EditorTools.All.Count - 1);
        Refresh();
    }

    private void ReadPointer()
    {
        var input = Engine.Input;
        if (QuestionShown || MeasureShown)
        {
            // A panel that opens in mid-stroke ends the stroke. Cells painted so far are
            // committed, while an unreleased box is dropped, since it reaches the session only on
            // release.
            EndStroke();
            return;
        }
        var cell = CellAt(input.CanvasPosition);
        if (strokeButton < 0)
        {
            for (var b = 0; b < PointerInput.ButtonCount; b++)
            {
                // A press off the grid starts nothing. If several buttons go down in one frame the
                // lowest index wins, and the others are ignored until this stroke ends.
                if (!input.GetButtonDown(b) || cell is null) continue;
                strokeButton = b;
                strokeStart = session.Level;
                boxStart = rectangle ? cell : null;
                break;
            }
        }
        if (strokeButton < 0) return;
        // Only button 0 paints with the tool; the others pass null, which empties the cell. The
        // tool is read each frame, so changing it in mid-stroke changes what is painted next.
        var kind = strokeButton == 0 ? EditorTools.All[tool].Kind : null;
        if (boxStart is { } from)
        {
            // Off the grid the box shrinks back to its starting cell, so letting go there fills
            // just that one.
            var to = cell ?? from;
            ShowBox(from, to);
            if (!input.GetButton(strokeButton))
            {
                // Fills from the level at the press, both corners included: dragging from (4,1) to
                // (2,3) covers x 2 to 4 and y 1 to 3, nine cells, shown by one Preview.
                var level = strokeStart!;
                for (var x = Math.Min(from.X, to.X); x <= Math.Max(from.X, to.X); x++)
                    for (var y = Math.Min(from.Y, to.Y); y <= Math.Max(from.Y, to.Y); y++)
                        level = level.WithCell(x, y, kind);
                session.Preview(level);
                EndStroke();
            }
            return;
        }
        if (cell is { } at && input.GetButton(strokeButton))
        {
            var next = session.Level.WithCell(at.X, at.Y, kind);
            // The same instance back from WithCell means nothing changed, so there is no preview
            // or redraw.
            if (!ReferenceEquals(next, session.Level))
            {
                session.Preview(next);
                Refresh();
            }
        }
        if (!input.GetButton(strokeButton)) EndStroke();
    }

    /// <summary>
    /// Does nothing without a stroke, so ReadPointer may call it every frame a panel is open.
    /// Commit gets the level from before the first preview, which makes the whole stroke one
    /// change; strokeStart may be cleared only after that.
    /// </summary>
    private void EndStroke()
    {
        if (strokeButton < 0) return;
        strokeButton = -1;
        boxStart = null;
        rectangleMark.SetShown(false);
        session.Commit(strokeStart!);
        strokeStart = null;
        Refresh();
    }

    private void ShowBox((int X, int Y) from, (int X, int Y) to)
    {
        // Level y grows opposite to canvas y, so the largest y gives the corner with the smallest
        // canvas y.
        var a = CellCentre(Math.Min(from.X, to.X), Math.Max(from.Y, to.Y));
        var b = CellCentre(Math.Max(from.X, to.X), Math.Min(from.Y, to.Y));
        rectangleMark.Position = new Vector3((a + b) * 0.5f, 0);
        var panel = rectangleMark.GetComponent<UiPanel>()!;
        // The distance runs between centres, so one more cell covers the outer halves: columns 2
        // to 4 at size 40 give 80 + 40 = 120.
        panel.Width = Math.Abs(b.X - a.X) + cellSize;
        panel.Height = Math.Abs(b.Y - a.Y) + cellSize;
        rectangleMark.SetShown(true);
    }

    /// <summary>The cell under a canvas point (x from the left, y from the bottom, as the file counts), or null off the grid.</summary>
    public (int X, int Y)? CellAt(Vector2 canvas)
    {
        var level = session.Level;
        if (cellSize <= 0) return null;
        // Floor, not a bare cast, which rounds toward zero: half a cell left of the grid must give
        // -1 and be refused, not 0.
        var column = (int)MathF.Floor((canvas.X - gridOrigin.X) / cellSize);
        var fromTop = (int)MathF.Floor((canvas.Y - gridOrigin.Y) / cellSize);
        if (column < 0 || fromTop < 0 || column >= level.Width || fromTop >= level.Height) return null;
        // Flips the row: at height 9, fromTop 0 is y 8 and fromTop 8 is y 0. CellCentre does the
        // reverse, so the two must change together.
        return (column, level.Height - 1 - fromTop);
    }

    /// <summary>Where a cell's centre lies on the canvas.</summary>
    public Vector2 CellCentre(int x, int y) =>
        gridOrigin + new Vector2((x + 0.5f) * cellSize, (session.Level.Height - 1 - y + 0.5f) * cellSize);

    public void ChangeSize(int dw, int dh) => Edit(session.Level.Resized(session.Level.Width + dw, session.Level.Height + dh));

    public void ToggleColor(string color)
    {
        // Works on a copy, so the list held by the earlier level stays as it was for undo. A
        // colour switched on again goes to the end, which also moves it in CycleGoal's order.
        var dots = session.Level.Dots.ToList();
        if (!dots.Remove(color)) dots.Add(color);
        Edit(session.Level with { Dots = dots });
    }

    public void ToggleLimitKind() =>
        Edit(session.Level with { GameType = session.Level.GameType == GameType.Moves ? GameType.Time : GameType.Moves });

    public void ChangeCounter(int by) =>
        Edit(session.Level with { CounterValue = Math.Clamp(session.Level.CounterValue + by, 1, LevelValidator.MaxCounterValue) });

    /// <summary>
    /// Lowering a star that does not exist yet does nothing. Raising one appends goals StarStep
    /// apart until it exists, whatever the size of the step asked for: [100] with index 2 becomes
    /// [100, 150, 200], and an empty list starts at 50.
    /// </summary>
    public void ChangeStar(int index, int by)
    {
        var goals = session.Level.ScoreGoals.ToList();
        if (index >= goals.Count)
        {
            if (by < 0) return;
            while (goals.Count <= index) goals.Add((goals.Count == 0 ? 0 : goals[^1]) + StarStep);
        }
        else goals[index] = Math.Clamp(goals[index] + by, 1, LevelValidator.MaxScoreGoal);
        Edit(session.Level with { ScoreGoals = goals });
    }

    public void AddGoal()
    {
        var goals = session.Level.Goals.ToList();
        if (goals.Count >= LevelValidator.MaxLevelGoals) return;
        // A new goal asks for 10 of the level's first colour, or of the first piece colour when
        // the level has none.
        goals.Add(new GoalEntry(10, session.Level.Dots.FirstOrDefault() ?? Art.PieceColors[0]));
        Edit(session.Level with { Goals = goals });
    }

    public void RemoveGoal(int index) => EditGoals(goals => goals.RemoveAt(index), index);

    public void ChangeGoal(int index, int by) => EditGoals(goals =>
        goals[index] = goals[index] with { NumberNeeded = Math.Clamp(goals[index].NumberNeeded + by, 1, LevelValidator.MaxNumberNeeded) }, index);

    /// <summary>The goal counts the next thing the level has: its colours, then the obstacle tiles.</summary>
    public void CycleGoal(int index) => EditGoals(goals =>
    {
        var kinds = session.Level.Dots.Concat(EditorTools.GoalTiles).Distinct().ToList();
        // Wraps from the last kind to the first. A goal whose kind is no longer listed has IndexOf
        // -1, so it moves to index 0. Sprite is cleared so the old kind's picture does not stay
        // with the new one.
        var next = kinds[(kinds.IndexOf(goals[index].Matchvalue) + 1) % kinds.Count];
        goals[index] = goals[index] with { Matchvalue = next, Sprite = null };
    }, index);

    /// <summary>
    /// Ignores an index outside the list, and runs the change on a copy so the current level's own
    /// list is untouched.
    /// </summary>
    private void EditGoals(Action<List<GoalEntry>> change, int index)
    {
        var goals = session.Level.Goals.ToList();
        if (index < 0 || index >= goals.Count) return;
        change(goals);
        Edit(session.Level with { Goals = goals });
    }

    private void Edit(EditorLevel next)
    {
        session.Apply(next);
        Refresh();
    }

    public void Undo()
    {
        session.Undo();
        Refresh();
    }

    public void Redo()
    {
        session.Redo();
        Refresh();
    }
}
