using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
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
    private float cellSize;
    private Vector2 gridOrigin;
    private int strokeButton = -1;
    private EditorLevel? strokeStart;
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
                if (QuestionShown) Answer(LastAnswer());
                else if (MeasureShown) CloseMeasure();
                else Leave();
                continue;
            }
            if (QuestionShown || MeasureShown) continue;
            switch (key)
            {
                case >= Key.Digit1 and <= Key.Digit9:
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
        if (index == EditorTools.All.Count) rectangle = !rectangle;
        else tool = Math.Clamp(index, 0, EditorTools.All.Count - 1);
        Refresh();
    }

    private void ReadPointer()
    {
        var input = Engine.Input;
        if (QuestionShown || MeasureShown)
        {
            EndStroke();
            return;
        }
        var cell = CellAt(input.CanvasPosition);
        if (strokeButton < 0)
        {
            for (var b = 0; b < PointerInput.ButtonCount; b++)
            {
                if (!input.GetButtonDown(b) || cell is null) continue;
                strokeButton = b;
                strokeStart = session.Level;
                boxStart = rectangle ? cell : null;
                break;
            }
        }
        if (strokeButton < 0) return;
        var kind = strokeButton == 0 ? EditorTools.All[tool].Kind : null;
        if (boxStart is { } from)
        {
            var to = cell ?? from;
            ShowBox(from, to);
            if (!input.GetButton(strokeButton))
            {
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
            if (!ReferenceEquals(next, session.Level))
            {
                session.Preview(next);
                Refresh();
            }
        }
        if (!input.GetButton(strokeButton)) EndStroke();
    }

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
        var a = CellCentre(Math.Min(from.X, to.X), Math.Max(from.Y, to.Y));
        var b = CellCentre(Math.Max(from.X, to.X), Math.Min(from.Y, to.Y));
        rectangleMark.Position = new Vector3((a + b) * 0.5f, 0);
        var panel = rectangleMark.GetComponent<UiPanel>()!;
        panel.Width = Math.Abs(b.X - a.X) + cellSize;
        panel.Height = Math.Abs(b.Y - a.Y) + cellSize;
        rectangleMark.SetShown(true);
    }

    /// <summary>The cell under a canvas point (x from the left, y from the bottom, as the file counts), or null off the grid.</summary>
    public (int X, int Y)? CellAt(Vector2 canvas)
    {
        var level = session.Level;
        if (cellSize <= 0) return null;
        var column = (int)MathF.Floor((canvas.X - gridOrigin.X) / cellSize);
        var fromTop = (int)MathF.Floor((canvas.Y - gridOrigin.Y) / cellSize);
        if (column < 0 || fromTop < 0 || column >= level.Width || fromTop >= level.Height) return null;
        return (column, level.Height - 1 - fromTop);
    }

    /// <summary>Where a cell's centre lies on the canvas.</summary>
    public Vector2 CellCentre(int x, int y) =>
        gridOrigin + new Vector2((x + 0.5f) * cellSize, (session.Level.Height - 1 - y + 0.5f) * cellSize);

    public void ChangeSize(int dw, int dh) => Edit(session.Level.Resized(session.Level.Width + dw, session.Level.Height + dh));

    public void ToggleColor(string color)
    {
        var dots = session.Level.Dots.ToList();
        if (!dots.Remove(color)) dots.Add(color);
        Edit(session.Level with { Dots = dots });
    }

    public void ToggleLimitKind() =>
        Edit(session.Level with { GameType = session.Level.GameType == GameType.Moves ? GameType.Time : GameType.Moves });

    public void ChangeCounter(int by) =>
        Edit(session.Level with { CounterValue = Math.Clamp(session.Level.CounterValue + by, 1, LevelValidator.MaxCounterValue) });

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
        var next = kinds[(kinds.IndexOf(goals[index].Matchvalue) + 1) % kinds.Count];
        goals[index] = goals[index] with { Matchvalue = next, Sprite = null };
    }, index);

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

    /// <summary>Saves; a level with a problem asks first when it would replace a file the game loads.</summary>
    public void Save() => Save(null);

    private void Save(Action? then)
    {
        if (session.Problem is { } problem && session.FileOnDiskIsGood())
        {
            Ask("Save with a problem?", $"{problem}\n\n{session.FileName} loads as it is now; saved, the game would refuse it.",
                ("Save", () => Write(then)), ("Cancel", null));
            return;
        }
        Write(then);
    }

    private void Write(Action? then)
    {
        try
        {
            session.Save();
            Engine.Log.Write($"Saved {session.FilePath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Ask("Not saved", LevelLoader.ReadFailure(e), ("OK", null));
            return;
        }
        Refresh();
        then?.Invoke();
    }

    /// <summary>Leaves the editor, asking first when there are changes not saved.</summary>
    public void Leave()
    {
        if (!session.HasUnsavedChanges)
        {
            Engine.Quit();
            return;
        }
        Ask("Unsaved changes", $"Leave without saving your changes to {session.FileName}?",
            ("Save", () => Save(Engine.Quit)), ("Leave", Engine.Quit), ("Stay", null));
    }

    /// <summary>Plays the level in the game scene as the game plays a levels folder; its OK and Exit come back here.</summary>
    public void Play()
    {
        if (session.Problem is { } problem)
        {
            Ask("Not playable yet", problem.ToString(), ("OK", null));
            return;
        }
        var content = GameContent.Load(session.WriteLevelsFolder(ScratchFolder("play")), Engine.Log);
        Engine.RegisterScene(TileburstGame.GameSceneName, scene => GameScene.Build(scene, content));
        TileburstGame.StartLevel(Engine, 0);
    }

    private static string ScratchFolder(string use)
    {
        var folder = Path.Combine(Path.GetTempPath(), string.Create(CultureInfo.InvariantCulture, $"tileburst-editor-{Environment.ProcessId}"), use);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        return folder;
    }

    public void StartMeasure()
    {
        if (session.Measure is not { } measure) return;
        if (session.Problem is { } problem)
        {
            Ask("Not playable yet", problem.ToString(), ("OK", null));
            return;
        }
        run?.Cancel();
        // Each run has a folder of its own: the last run's games may still be reading theirs.
        run = measure.Start(session.WriteLevelsFolder(ScratchFolder("measure-" + Guid.NewGuid().ToString("N")[..8])), measureGames);
        measurePanel.SetShown(true);
        ShowMeasure();
    }

    public void CloseMeasure()
    {
        if (run is { Finished: false }) run.Cancel();
        measurePanel.SetShown(false);
    }

    public void AcceptSuggestion()
    {
        if (run?.Result is not { SuggestedScoreGoals.Length: > 0 } result) return;
        Edit(session.Level with { ScoreGoals = result.SuggestedScoreGoals });
        suggestButton.Owner.SetShown(false);
    }

    private void ShowMeasure()
    {
        if (!MeasureShown || run is null) return;
        measureBar.FillAmount = run.Total == 0 ? 0f : (float)run.Played / run.Total;
        measureProgress.Text = run.Cancelled ? "Cancelled" : $"{run.Played} / {run.Total} games";
        var result = run.Result;
        measureCancel.Label = run.Finished ? "Close" : "Cancel";
        if (run.Failure is { } failure) measureText.Text = UiFactory.Wrap(failure, 44);
        else if (result is null) measureText.Text = run.Cancelled ? "" : "The bot is playing the level...";
        else measureText.Text = Describe(result, session.Level.GameType);
        var suggest = result is { SuggestedScoreGoals.Length: > 0 } && !result.SuggestedScoreGoals.SequenceEqual(session.Level.ScoreGoals);
        if (suggest) suggestButton.Label = "Use stars " + string.Join(" / ", result!.SuggestedScoreGoals);
        suggestButton.Owner.SetShown(suggest);
    }

    private static string Describe(MeasureResult r, GameType limit)
    {
        var unit = limit == GameType.Moves ? "moves" : "s";
        var left = r.MeanLeftOnWin is { } l ? $"{N(l)} {unit}" : "-";
        return $"Wins: {N(r.WinsPercent)} % of {r.Games} games\nLeft on a win: {left}\n"
            + $"Stars 0/1/2/3: {string.Join("/", r.StarsPercentOfWins.Select(N))} % of wins\nShuffles: {r.Shuffles}\n"
            + $"({N(r.WallSeconds)} s)";
    }

    private static string N(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>Shows a question with up to three answers; the last one is what Escape picks.</summary>
    private void Ask(string heading, string text, params (string Label, Action? Then)[] choices)
    {
        questionTitle.Text = heading;
        questionText.Text = UiFactory.Wrap(text, 44);
        for (var i = 0; i < questionButtons.Length; i++)
        {
            var shown = i < choices.Length;
            questionButtons[i].Owner.SetShown(shown);
            answers[i] = shown ? choices[i].Then : null;
            if (!shown) continue;
            questionButtons[i].Label = choices[i].Label;
            questionButtons[i].Owner.Position = new Vector3(EditorScene.CentreX + (i - (choices.Length - 1) * 0.5f) * 140f, 530, 0);
        }
        questionPanel.SetShown(true);
    }

    private int LastAnswer()
    {
        var last = 0;
        for (var i = 0; i < questionButtons.Length; i++)
            if (questionButtons[i].Owner.Shown) last = i;
        return last;
    }

    public void Answer(int index)
    {
        questionPanel.SetShown(false);
        var then = answers[index];
        Array.Clear(answers);
        then?.Invoke();
    }

    [GeneratedRegex(@"^boardLayout\[(\d+)\]")]
    private static partial Regex LayoutField();

    /// <summary>Draws the session's level: the grid, each field's value, the problem and what can be undone.</summary>
    public void Refresh()
    {
        var level = session.Level;
        title.Text = $"Level editor: {session.FileName}{(session.HasUnsavedChanges ? " *" : "")}";
        for (var i = 0; i < toolButtons.Length; i++)
        {
            var on = i < EditorTools.All.Count ? i == tool : rectangle;
            toolButtons[i].Color = on ? UiFactory.Accent : UiFactory.PanelEdge;
        }

        var problem = session.Problem;
        MarkedCell = null;
        if (problem is not null && LayoutField().Match(problem.Field) is { Success: true } m
            && int.TryParse(m.Groups[1].Value, CultureInfo.InvariantCulture, out var entry) && entry < level.Layout.Count)
            MarkedCell = (level.Layout[entry].X, level.Layout[entry].Y);
        DrawGrid(level);

        widthText.SetNumber(level.Width);
        heightText.SetNumber(level.Height);
        for (var i = 0; i < colorButtons.Length; i++)
        {
            var on = level.Dots.Contains(Art.PieceColors[i]);
            colorButtons[i].Color = on ? UiFactory.ButtonColor : UiFactory.PanelEdge;
            colorImages[i].Color = on ? Color.White : new Color(1f, 1f, 1f, 0.3f);
        }
        limitKind.Label = level.GameType == GameType.Moves ? "Moves" : "Seconds";
        counterText.SetNumber(level.CounterValue);
        for (var i = 0; i < starTexts.Length; i++)
            starTexts[i].Text = i < level.ScoreGoals.Count ? level.ScoreGoals[i].ToString(CultureInfo.InvariantCulture) : "-";
        for (var i = 0; i < goalRows.Length; i++)
        {
            var shown = i < level.Goals.Count;
            goalRows[i].SetShown(shown);
            if (!shown) continue;
            var goal = level.Goals[i];
            goalKinds[i].Label = "   " + goal.Matchvalue;
            goalImages[i].Sprite = Art.ForTag(goal.Matchvalue);
            goalTexts[i].SetNumber(goal.NumberNeeded);
            goalTexts[i].Color = problem?.Field.StartsWith($"levelGoals[{i}]", StringComparison.Ordinal) == true ? UiFactory.StopColor : UiFactory.TextColor;
        }
        addGoal.Owner.SetShown(level.Goals.Count < goalRows.Length);
        addGoal.Owner.Position = new Vector3(176, 650 + level.Goals.Count * 42, 0);

        foreach (var (label, field) in new[] { (sizeLabel, "width"), (sizeLabel, "height"), (colorsLabel, "dots"), (limitLabel, "endGameRequirements"), (starsLabel, "scoreGoals"), (goalsLabel, "levelGoals") })
            label.Color = problem?.Field.StartsWith(field, StringComparison.Ordinal) == true ? UiFactory.StopColor : UiFactory.MutedText;

        if (problem is not null)
        {
            problemText.Text = UiFactory.Wrap(problem.ToString(), 62);
            problemText.Color = UiFactory.StopColor;
        }
        else if (session.OpenProblem is { } open && !session.HasUnsavedChanges)
        {
            problemText.Text = UiFactory.Wrap($"Could not open it, so this is a new level. {open}", 62);
            problemText.Color = UiFactory.Accent;
        }
        else
        {
            problemText.Text = "No problems: the game loads this level.";
            problemText.Color = UiFactory.GoColor;
        }

        commandButtons[0].Enabled = session.CanUndo;
        commandButtons[1].Enabled = session.CanRedo;
        commandButtons[4].Enabled = session.Measure is not null;
    }

    private void DrawGrid(EditorLevel level)
    {
        var area = EditorScene.GridArea;
        if (cells.GetLength(0) != level.Width || cells.GetLength(1) != level.Height)
        {
            foreach (var child in gridRoot.Children.ToList()) Engine.Destroy(child);
            cellSize = MathF.Min(area.Width / level.Width, area.Height / level.Height);
            gridOrigin = new Vector2(area.X - level.Width * cellSize * 0.5f, area.Y - level.Height * cellSize * 0.5f);
            cells = new (UiImage, UiImage, UiImage, UiPanel)[level.Width, level.Height];
            for (var x = 0; x < level.Width; x++)
                for (var y = 0; y < level.Height; y++)
                    cells[x, y] = EditorScene.Cell(Engine.CurrentScene!, gridRoot, CellCentre(x, y), cellSize);
        }
        var colors = level.Dots.Where(Art.IsPieceColor).ToList();
        for (var x = 0; x < level.Width; x++)
        {
            for (var y = 0; y < level.Height; y++)
            {
                var kinds = level.KindsAt(x, y).ToList();
                var (back, piece, tile, mark) = cells[x, y];
                var hole = kinds.Contains(TileKind.Blank);
                back.Owner.SetShown(!hole);
                var noPiece = kinds.Any(EditorTools.HidesPiece) || colors.Count == 0;
                piece.Owner.SetShown(!noPiece);
                if (!noPiece) piece.Sprite = Art.Piece(colors[(x + 2 * y) % colors.Count]);
                // A cell with several tiles shows the one that goes last, as play wears the top one first.
                var top = kinds.Where(k => k != TileKind.Blank).Select(EditorTools.TilePicture).LastOrDefault(p => p is not null);
                tile.Owner.SetShown(top is not null);
                tile.Sprite = top;
                mark.Owner.SetShown(MarkedCell == (x, y));
            }
        }
    }
}
