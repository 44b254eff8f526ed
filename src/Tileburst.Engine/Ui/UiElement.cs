using System.Numerics;

namespace Tileburst.Engine;

/// <summary>
/// Base of the canvas widgets. The object's position is the widget's centre on the canvas (reference
/// pixels, origin top-left, y down); widgets later in the scene's order are drawn on top.
/// </summary>
public abstract class UiElement : Component
{
    private float width = 100f;
    private float height = 40f;
    private bool blocksPointer;

    public float Width
    {
        get => width;
        set
        {
            width = value;
            Owner?.Engine.PointerTargetsChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            Owner?.Engine.PointerTargetsChanged();
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the widget takes pointer events (and so hides what lies beneath it).</summary>
    public bool BlocksPointer
    {
        get => blocksPointer;
        set
        {
            blocksPointer = value;
            Owner?.Engine.PointerTargetsChanged();
        }
    }

    /// <summary>Corner radius in canvas pixels, for backends that draw rounded boxes.</summary>
    public float CornerRadius { get; set; }

    public bool Contains(Vector2 canvas)
    {
        var look = Animator.LookOf(Owner);
        var p = Owner.Position;
        var cx = p.X + look.Offset.X;
        var cy = p.Y + look.Offset.Y;
        return Math.Abs(canvas.X - cx) <= Width * look.Scale.X * 0.5f && Math.Abs(canvas.Y - cy) <= Height * look.Scale.Y * 0.5f;
    }
}

/// <summary>A box behind other widgets. A shown panel takes the pointer by default.</summary>
public sealed class UiPanel : UiElement
{
    public UiPanel() => BlocksPointer = true;

    public Sprite? Sprite { get; set; }
}

/// <summary>An image with a fill amount (0..1, filled from the left).</summary>
public sealed class UiImage : UiElement
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAlignment { Center, Left, Right }

/// <summary>A line of text.</summary>
public sealed class UiText : UiElement
{
    private int cachedNumber;
    private bool hasCachedNumber;

    private float fontSize = 24f;

    public string Text { get; set; } = "";

    /// <summary>The size the text is drawn at: as authored, made larger by the engine's text scale.</summary>
    public float FontSize
    {
        get => UiTextSize.Scaled(fontSize, Owner?.Engine.TextScale ?? 1f);
        set => fontSize = value;
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Shows an integer in plain decimal, formatting only when the value changes.</summary>
    public void SetNumber(int value)
    {
        if (hasCachedNumber && cachedNumber == value) return;
        cachedNumber = value;
        hasCachedNumber = true;
        Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// A button: a press and a release on it invoke <see cref="OnClick"/>. A disabled button still shows and
/// still covers what lies beneath it, but ignores presses.
/// </summary>
public sealed class UiButton : UiElement
{
    public UiButton() => BlocksPointer = true;

    public Action? OnClick { get; set; }

    /// <summary>Text drawn on the button when no separate text widget is used.</summary>
    public string Label { get; set; } = "";

    private float fontSize = 28f;

    /// <summary>The size the label is drawn at: as authored, made larger by the engine's text scale.</summary>
    public float FontSize
    {
        get => UiTextSize.Scaled(fontSize, Owner?.Engine.TextScale ?? 1f);
        set => fontSize = value;
    }

    /// <summary>True while the pointer that pressed it is still held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>
    /// Presses the button as a click does (keyboard and pointer alike), so everything that answers a
    /// click (its sound) answers this too. A disabled button ignores it.
    /// </summary>
    public void Click()
    {
        if (!Enabled) return;
        Engine.NotifyButtonClicked(this);
        OnClick?.Invoke();
    }
}

/// <summary>
/// Larger text for players who ask for it: the small and middle sizes grow by the scale, up to the
/// size of a heading; headings, already large and laid out to fill their place, stay as they are.
/// </summary>
public static class UiTextSize
{
    /// <summary>The authored size from which text counts as a heading and is not made larger.</summary>
    public const float Heading = 40f;

    public static float Scaled(float size, float scale) =>
        scale <= 1f || size >= Heading ? size : Math.Min(size * scale, Heading);
}
