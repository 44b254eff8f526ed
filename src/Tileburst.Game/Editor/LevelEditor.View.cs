/*
 * Brings the whole screen in line with the session after a change. Refresh reads the level and the
 * loader's problem once, works out which cell the problem points at, then redraws the grid and
 * sets each field. DrawGrid keeps its cell objects between calls and rebuilds them when the
 * board's size changes. Problems are tied to controls through the field path in the error, so the
 * path names used here must match those the loader reports.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Tileburst.Engine;

namespace Tileburst.Game.Editor;

// Showing the level: the grid of cells and every field, coloured by the loader's verdict.
public sealed partial class LevelEditor
{
    /// <summary>
    /// Captures the entry's index from a path that begins like boardLayout[12]. That index also
    /// fits level.Layout, because the level file lists the entries in the same order.
    /// </summary>
    [GeneratedRegex(@"^boardLayout\[(\d+)\]")]
    private static partial Regex LayoutField();

    /// <summary>Draws the session's level: the grid, each field's value, the problem and what can be undone.</summary>
    public void Refresh()
    {
        var level = session.Level;
        title.Text = $"Level editor: {session.FileName}{(session.HasUnsavedChanges ? " *" : "")}";
        for (var i = 0; i < toolButtons.Length; i++)
        {
            // The button after the tools lights up for rectangle mode, independently of the chosen
            // tool, so two buttons can be lit at once.
            var on = i < EditorTools.All.Count ? i == tool : rectangle;
            toolButtons[i].Color = on ? UiFactory.Accent : UiFactory.PanelEdge;
        }

        // Kept in a local because each read of the property writes out, parses and validates the
        // level again.
        var problem = session.Problem;
        MarkedCell = null;
        // TryParse and the range check leave the mark off when the number does not fit an int or
        // names no entry.
        if (problem is not null && LayoutField().Match(problem.Field) is { Success: true } m
            && int.TryParse(m.Groups[1].Value, CultureInfo.InvariantCulture, out var entry) && entry < level.Layout.Count)
            MarkedCell = (level.Layout[entry].X, level.Layout[entry].Y);
        // Comes after MarkedCell is set, since the grid draws its mark from it.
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
            // The closing bracket is part of the prefix, so that goal 1 would not match a path for
            // goal 10.
            goalTexts[i].Color = problem?.Field.StartsWith($"levelGoals[{i}]", StringComparison.Ordinal) == true ? UiFactory.StopColor : UiFactory.TextColor;
        }
        addGoal.Owner.SetShown(level.Goals.Count < goalRows.Length);
        // Rows are 42 apart from 650 down, as the scene builds them: with two goals the button
        // stands at 734.
        addGoal.Owner.Position = new Vector3(176, 650 + level.Goals.Count * 42, 0);

        foreach (var (label, field) in new[] { (sizeLabel, "width"), (sizeLabel, "height"), (colorsLabel, "dots"), (limitLabel, "endGameRequirements"), (starsLabel, "scoreGoals"), (goalsLabel, "levelGoals") })
            label.Color = problem?.Field.StartsWith(field, StringComparison.Ordinal) == true ? UiFactory.StopColor : UiFactory.MutedText;

        // A problem in the level comes first. The note about a file that could not be opened shows
        // while the new level is unchanged, and otherwise the level is reported as loading.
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

        // The numbers are positions in the command row that EditorScene builds: Undo, Redo and
        // Measure.
        commandButtons[0].Enabled = session.CanUndo;
        commandButtons[1].Enabled = session.CanRedo;
        commandButtons[4].Enabled = session.Measure is not null;
    }

    private void DrawGrid(EditorLevel level)
    {
        var area = EditorScene.GridArea;
        if (cells.GetLength(0) != level.Width || cells.GetLength(1) != level.Height)
        {
            // Loops over a copy, so that destroying a child cannot disturb the list being walked.
            foreach (var child in gridRoot.Children.ToList()) Engine.Destroy(child);
            // The tighter side decides, which keeps cells square and the board inside the area.
            // For 8 by 9 cells in 500 by 340 that is the smaller of 62.5 and about 37.8.
            cellSize = MathF.Min(area.Width / level.Width, area.Height / level.Height);
            gridOrigin = new Vector2(area.X - level.Width * cellSize * 0.5f, area.Y - level.Height * cellSize * 0.5f);
            cells = new (UiImage, UiImage, UiImage, UiPanel)[level.Width, level.Height];
            for (var x = 0; x < level.Width; x++)
                for (var y = 0; y < level.Height; y++)
                    cells[x, y] = EditorScene.Cell(Engine.CurrentScene!, gridRoot, CellCentre(x, y), cellSize);
        }
        // Drops names that have no piece picture, since a level being edited may hold some the
        // loader refuses.
        var colors = level.Dots.Where(Art.IsPieceColor).ToList();
        for (var x = 0; x < level.Width; x++)
        {
            for (var y = 0; y < level.Height; y++)
            {
                var kinds = level.KindsAt(x, y).ToList();
                var (back, piece, tile, mark) = cells[x, y];
                var hole = kinds.Contains(TileKind.Blank);
                back.Owner.SetShown(!hole);
                // Without any usable colour no piece is drawn, which also keeps the remainder
                // below from dividing by zero.
                var noPiece = kinds.Any(EditorTools.HidesPiece) || colors.Count == 0;
                piece.Owner.SetShown(!noPiece);
                // A fixed pattern, so the preview does not change between redraws. With four
                // colours the first row begins 0, 1, 2, 3 and the next 2, 3, 0, 1.
                if (!noPiece) piece.Sprite = Art.Piece(colors[(x + 2 * y) % colors.Count]);
                // A cell with several tiles shows the one that goes last, as play wears the top one first.
                var top = kinds.Where(k => k != TileKind.Blank).Select(EditorTools.TilePicture).LastOrDefault(p => p is not null);
                tile.Owner.SetShown(top is not null);
                tile.Sprite = top;
                // An entry that lies outside the board matches no cell here, so its problem shows
                // in the text alone.
                mark.Owner.SetShown(MarkedCell == (x, y));
            }
        }
    }
}
