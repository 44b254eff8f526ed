using System.Globalization;
using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// Fills the level-information panel: the level's number and its limit (its goals come from the goal
/// manager), and one line with a picture for each thing the level brings in that the player has not
/// been shown yet. A shown introduction is remembered in the stored preferences; the help button
/// shows the level's introductions again, and hides them.
/// </summary>
public sealed class LevelInfoPanel : Component
{
    public UiText? levelText;
    public UiText? limitText;

    /// <summary>The panel itself; it grows upwards to make room for the introductions.</summary>
    public SceneObject? panel;

    /// <summary>The panel's children above the introductions (title, goals, limit), moved up with its top edge.</summary>
    public SceneObject[] upper = [];

    /// <summary>Holds one row per introduction, between the limit and the Play button.</summary>
    public SceneObject? introParent;

    public SceneObject? helpButton;

    // The Play and help buttons never move: a press recorded on a profile that had seen the
    // introductions lands on the same button when played back on one that has not.
    private const float TopMargin = 12f;
    private const float RowGap = 8f;
    private const float RowsBelowLimit = 24f;
    private const float RowsAbovePlay = 14f;

    private readonly List<(IntroKind Kind, SceneObject Row)> rows = new();
    private readonly List<(SceneObject Child, Vector3 Position)> home = new();
    private readonly List<IntroKind> shown = new();
    private float baseHeight;
    private float bottom;
    private float playTop;

    /// <summary>The introductions on the panel now, in panel order.</summary>
    public IReadOnlyList<IntroKind> Shown => shown;

    public override void Start()
    {
        var board = FindSingle<Board>();
        var endGame = FindSingle<EndGameManager>();
        if (board is not null && levelText is not null)
        {
            levelText.Text = "Level " + (board.level + 1).ToString(CultureInfo.InvariantCulture);
        }
        if (endGame is not null && limitText is not null)
        {
            var r = endGame.requirements;
            var unit = r.gameType == GameType.Time ? "second" : "move";
            var n = r.counterValue.ToString(CultureInfo.InvariantCulture);
            limitText.Text = $"Beat it in {n} {unit}{(r.counterValue == 1 ? "" : "s")}";
        }
        if (panel?.GetComponent<UiPanel>() is not { } box || introParent is null) return;
        baseHeight = box.Height;
        bottom = panel.Position.Y + baseHeight * 0.5f;
        foreach (var child in panel.Children) home.Add((child, child.Position));
        playTop = bottom - 110f;
        foreach (var child in panel.Children)
        {
            if (child.GetComponent<UiButton>() is { } button && child != helpButton) playTop = Math.Min(playTop, child.Position.Y - button.Height * 0.5f);
        }

        var level = board?.world is { } world && board.level >= 0 && board.level < world.levels.Length ? world.levels[board.level] : null;
        var kinds = level is null ? [] : Introductions.KindsOf(level);
        foreach (var kind in kinds) rows.Add((kind, MakeRow(Introductions.Of(kind), Introductions.PictureFor(kind, level!))));
        helpButton?.SetShown(kinds.Count > 0);

        var fresh = new List<IntroKind>();
        if (level is not null)
        {
            foreach (var kind in Introductions.NewOn(board!.world!, board.level))
            {
                var key = Introductions.Of(kind).SeenKey;
                if (Preferences.HasKey(key) && Preferences.GetInt(key) != 0) continue;
                fresh.Add(kind);
                Preferences.SetInt(key, 1);
            }
        }
        Show(fresh);
    }

    /// <summary>The help button: shows every introduction of this level, or hides them when some are shown.</summary>
    public void ToggleIntroductions() => Show(shown.Count > 0 ? [] : rows.Select(r => r.Kind).ToList());

    private void Show(IReadOnlyList<IntroKind> kinds)
    {
        shown.Clear();
        shown.AddRange(kinds);
        Layout();
    }

    private SceneObject MakeRow(Introduction intro, Sprite picture)
    {
        var row = introParent!.CreateChild("Intro " + intro.Name);
        row.CreateChild("Intro Picture").Add(new UiImage { Sprite = picture });
        row.CreateChild("Intro Name").Add(new UiText { Text = intro.Name, Color = UiFactory.Accent, Alignment = TextAlignment.Left });
        row.CreateChild("Intro Line").Add(new UiText { Color = UiFactory.TextColor, Alignment = TextAlignment.Left });
        row.SetShown(false);
        return row;
    }

    /// <summary>Grows the panel upwards by what the shown rows need, smaller type when they would not fit otherwise.</summary>
    private void Layout()
    {
        if (panel?.GetComponent<UiPanel>() is not { } box || introParent is null) return;
        var limitY = home.FirstOrDefault(h => h.Child == limitText?.Owner).Position.Y;
        // The room the base layout leaves between the limit and the Play button, and the most the top may rise.
        var free = playTop - RowsAbovePlay - (limitY + RowsBelowLimit);
        var rise = bottom - baseHeight - TopMargin;
        // Larger text makes the rows' type larger; the layout shrinks it back only where it must.
        var type = Engine.TextScale;
        var scale = type;
        var heights = RowHeights(scale);
        while (heights.Sum() - free > rise && scale > 0.7f * type)
        {
            scale -= 0.05f;
            heights = RowHeights(scale);
        }
        var shift = shown.Count == 0 ? 0f : Math.Max(0f, heights.Sum() - free);

        var height = baseHeight + shift;
        var centre = new Vector3(panel.Position.X, bottom - height * 0.5f, 0);
        panel.Position = centre;
        box.Height = height;
        foreach (var (child, position) in home)
        {
            child.Position = upper.Contains(child) ? position - new Vector3(0, shift, 0) : position;
        }

        var left = centre.X - box.Width * 0.5f + 24f;
        var right = centre.X + box.Width * 0.5f - 24f;
        var top = limitY - shift + RowsBelowLimit;
        foreach (var (kind, row) in rows) row.SetShown(shown.Contains(kind));
        for (var i = 0; i < shown.Count; i++)
        {
            PlaceRow(rows.First(r => r.Kind == shown[i]).Row, Introductions.Of(shown[i]), left, right, top, heights[i], scale, type);
            top += heights[i];
        }
    }

    private List<float> RowHeights(float scale) =>
        shown.Select(k => RowHeight(LineCount(Introductions.Of(k), scale), scale)).ToList();

    private static float NameSize(float scale) => 20f * scale;

    private static float LineSize(float scale) => 17f * scale;

    private static float PictureSize(float scale) => 44f * scale;

    // About 9 canvas pixels a character at size 17 leaves the line inside the row's text column.
    private static int CharsPerLine(float scale) => (int)(35f / scale);

    private static int LineCount(Introduction intro, float scale) => UiFactory.Wrap(intro.Line, CharsPerLine(scale)).Split('\n').Length;

    private static float RowHeight(int lines, float scale) =>
        Math.Max(PictureSize(scale), NameSize(scale) * 1.2f + lines * LineSize(scale) * 1.15f) + RowGap * scale;

    /// <summary>Lays a row out at the type's scale; its texts are given at their authored size, which the larger text grows by <paramref name="type"/>.</summary>
    private static void PlaceRow(SceneObject row, Introduction intro, float left, float right, float top, float height, float scale, float type)
    {
        var picture = row.FindChild("Intro Picture")!;
        var side = PictureSize(scale);
        var image = picture.GetComponent<UiImage>()!;
        image.Width = side;
        image.Height = side;
        picture.Position = new Vector3(left + side * 0.5f, top + (height - RowGap * scale) * 0.5f, 0);

        var textLeft = left + side + 14f * scale;
        var width = right - textLeft;
        var name = row.FindChild("Intro Name")!;
        var nameText = name.GetComponent<UiText>()!;
        nameText.FontSize = NameSize(scale) / type;
        nameText.Width = width;
        nameText.Height = NameSize(scale) * 1.2f;
        name.Position = new Vector3(textLeft + width * 0.5f, top + nameText.Height * 0.5f, 0);

        var line = row.FindChild("Intro Line")!;
        var lineText = line.GetComponent<UiText>()!;
        lineText.Text = UiFactory.Wrap(intro.Line, CharsPerLine(scale));
        var lines = lineText.Text.Split('\n').Length;
        lineText.FontSize = LineSize(scale) / type;
        lineText.Width = width;
        lineText.Height = lines * LineSize(scale) * 1.15f;
        line.Position = new Vector3(textLeft + width * 0.5f, top + nameText.Height + lineText.Height * 0.5f, 0);
    }
}
