using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Builds the canvas widgets of the authored scenes; positions are widget centres on the 540x864 canvas.</summary>
public static class UiFactory
{
    public static readonly Color PanelColor = Color.FromRgb(0x1B1F36, 0.94f);
    public static readonly Color PanelEdge = Color.FromRgb(0x2E3558);
    public static readonly Color TextColor = Color.FromRgb(0xF4F1E8);
    public static readonly Color MutedText = Color.FromRgb(0xA9B0CF);
    public static readonly Color Accent = Color.FromRgb(0xFFB22E);
    public static readonly Color ButtonColor = Color.FromRgb(0x3E8EF7);

    /// <summary>Buttons that go on (Play, Resume, a win) and that stop or leave (Quit, Exit, a loss).</summary>
    public static readonly Color GoColor = Color.FromRgb(0x46C46B);
    public static readonly Color StopColor = Color.FromRgb(0xE5484D);

    public static SceneObject Panel(Scene scene, SceneObject? parent, string name, float x, float y, float w, float h, Color color, float radius = 20f)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Position = new Vector3(x, y, 0);
        obj.Add(new UiPanel { Width = w, Height = h, Color = color, CornerRadius = radius });
        return obj;
    }

    public static UiText Text(Scene scene, SceneObject? parent, string name, float x, float y, string text, float size, Color? color = null, float w = 300f, TextAlignment align = TextAlignment.Center)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Position = new Vector3(x, y, 0);
        return obj.Add(new UiText { Text = text, FontSize = size, Color = color ?? TextColor, Width = w, Height = size * 1.2f, Alignment = align });
    }

    public static UiImage Image(Scene scene, SceneObject? parent, string name, float x, float y, float w, float h, Sprite? sprite, Color? color = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Position = new Vector3(x, y, 0);
        return obj.Add(new UiImage { Sprite = sprite, Width = w, Height = h, Color = color ?? Color.White });
    }

    public static UiButton Button(Scene scene, SceneObject? parent, string name, float x, float y, float w, float h, string label, Action? onClick, Color? color = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Position = new Vector3(x, y, 0);
        return obj.Add(new UiButton { Width = w, Height = h, Label = label, OnClick = onClick, Color = color ?? ButtonColor, CornerRadius = h * 0.5f, FontSize = h * 0.45f });
    }

    /// <summary>An icon button: an image that takes presses.</summary>
    public static (UiButton Button, UiImage Image) IconButton(Scene scene, SceneObject? parent, string name, float x, float y, float size, Sprite sprite, Action? onClick, Color? color = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Position = new Vector3(x, y, 0);
        var button = obj.Add(new UiButton { Width = size, Height = size, OnClick = onClick, Color = color ?? PanelEdge, CornerRadius = size * 0.5f });
        var image = obj.Add(new UiImage { Sprite = sprite, Width = size * 0.6f, Height = size * 0.6f });
        return (button, image);
    }

    /// <summary>Breaks text into lines of at most so many characters at spaces (a longer word keeps its own line).</summary>
    public static string Wrap(string text, int maxChars)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > maxChars)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return string.Join('\n', lines);
    }

    /// <summary>Fades and slides a panel away while "Out" is true.</summary>
    public static readonly AnimatorController SlideOut = new(
        new AnimationClip("Out", ClipMode.Hold, 0.6f) { Offset = new Vector2(0f, -700f), Alpha = 0f });

    /// <summary>The dimmer over the board: gone while "Out", back at the end of a game.</summary>
    public static readonly AnimatorController Fade = new(
        new AnimationClip("Out", ClipMode.Hold, 0.5f) { Alpha = 0f },
        new AnimationClip("GameOver", ClipMode.Hold, 0.5f) { Alpha = 1f });

    /// <summary>One beat of an urgent counter: it swells and settles.</summary>
    public static readonly AnimatorController Pulse = new(
        new AnimationClip(CounterUrgency.PulseParameter, ClipMode.OneShot, 0.35f) { Scale = new Vector2(1.3f, 1.3f) });

    /// <summary>A gentle pop-in for end panels.</summary>
    public static readonly AnimatorController PopIn = new(
        new AnimationClip("Shown", ClipMode.Hold, 0.25f) { Scale = new Vector2(1.04f, 1.04f) });
}

/// <summary>
/// Lays its children out in a centred row, used for the goal panels. With a width, the row closes up
/// so that it never runs past that width, however many children there are.
/// </summary>
public sealed class RowLayout : Component
{
    public float spacing = 80f;
    public float width;

    public override void Update()
    {
        var children = Owner.Children;
        var n = children.Count;
        var step = width > 0f && n > 0 ? Math.Min(spacing, width / n) : spacing;
        var start = -(n - 1) * step * 0.5f;
        var p = Owner.Position;
        for (var i = 0; i < n; i++)
        {
            children[i].Position = new Vector3(p.X + start + i * step, p.Y, 0);
        }
    }
}
