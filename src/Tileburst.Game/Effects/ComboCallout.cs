/*
 * Announces a cascade's multiplier with three objects, a pill, a shade and the words, which Start
 * makes once and each call-out reuses. The board's PassStarted event sets the text, puts age back
 * to 0 and shows all three. Update then advances age, and Place derives position, scale and colour
 * from it until life is reached and they are hidden. Start hooks the board last, because the
 * handler writes to those objects.
 */
using System.Globalization;
using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// A call-out over the board for every pass after the first of a cascade: "Combo x2", "Combo x3"...
/// It pops in, holds, drifts up a little and fades.
/// </summary>
public sealed class ComboCallout : BoardListener
{
    public float life = 1.1f;
    public float fontSize = 52f;

    private static readonly Color Main = Color.FromRgb(0xFFD23F);
    private static readonly Color Shade = Color.FromRgb(0x9C4A12);
    private static readonly Color Hot = Color.FromRgb(0xFF8A3D);
    private static readonly Color BackColor = Color.FromRgb(0x0E1124, 0.62f);

    private readonly Dictionary<int, string> texts = new();
    private Camera? camera;
    private SceneObject backObject = null!;
    private UiPanel back = null!;
    private SceneObject shadeObject = null!;
    private SceneObject mainObject = null!;
    private UiText shadeText = null!;
    private UiText mainText = null!;
    /// <summary>
    /// Seconds since the call-out began; below 0 means idle, which is what Update and Showing test.
    /// </summary>
    private float age = -1f;
    /// <summary>
    /// Copied as the pass starts, so the colour holds even if the board's StreakValue changes
    /// during the fade.
    /// </summary>
    private int multiplier;

    /// <summary>The call-out showing now, or null.</summary>
    public string? Showing => age >= 0f ? mainText.Text : null;

    public override void Start()
    {
        camera = Engine.MainCamera;
        // A dark pill behind the words keeps them readable over any pieces; it takes no presses.
        backObject = Owner.CreateChild("Combo Back");
        back = backObject.Add(new UiPanel { Width = 300, Height = fontSize * 1.35f, CornerRadius = fontSize * 0.6f, BlocksPointer = false });
        backObject.SetShown(false);
        (shadeObject, shadeText) = Make("Combo Shade");
        (mainObject, mainText) = Make("Combo Text");
        ListenToSceneBoard();
    }

    private (SceneObject, UiText) Make(string name)
    {
        var obj = Owner.CreateChild(name);
        var text = obj.Add(new UiText { FontSize = fontSize, Width = 420, Height = fontSize * 1.25f });
        obj.SetShown(false);
        return (obj, text);
    }

    public override void Update()
    {
        if (age < 0f) return;
        age += Time.DeltaTime;
        // Tested before Place runs, so t stays below 1 there and the fade cannot turn negative.
        if (age >= life)
        {
            age = -1f;
            backObject.SetShown(false);
            shadeObject.SetShown(false);
            mainObject.SetShown(false);
            return;
        }
        Place();
    }

    private void OnPassStarted()
    {
        var streak = board!.StreakValue;
        // A first pass shows nothing new, and a call-out still running is left to finish.
        if (streak < 2) return;
        multiplier = streak;
        if (!texts.TryGetValue(streak, out var text))
        {
            text = "Combo x" + streak.ToString(CultureInfo.InvariantCulture);
            texts[streak] = text;
        }
        shadeText.Text = text;
        mainText.Text = text;
        age = 0f;
        // Grows with the words: "Combo x2" has 8 characters, giving 120 + 224 = 344, and "Combo
        // x10" gives 372.
        back.Width = 120f + 28f * text.Length;
        backObject.SetShown(true);
        shadeObject.SetShown(true);
        mainObject.SetShown(true);
        // Placed at age 0 straight away, or the objects would show with the last call-out's
        // position, scale and faded colour.
        Place();
    }

    private void Place()
    {
        var t = age / life;
        var centre = new Vector2((board!.width - 1) * 0.5f, (board.height - 1) * 0.5f + 0.6f);
        var canvas = camera is null ? centre : camera.WorldToDrawn(centre);
        canvas.Y -= 26f * t;
        // Scale goes from 0.4 to 1.2 in the first 0.12 s, then back to 1 by 0.24 s; at 0.06 s it
        // is 0.8.
        var pop = age < 0.12f ? 0.4f + 0.8f * (age / 0.12f) : age < 0.24f ? 1.2f - 0.2f * ((age - 0.12f) / 0.12f) : 1f;
        // Opaque for the first 65% of life, then linear: t = 0.825 gives 0.5.
        var fade = t < 0.65f ? 1f : 1f - (t - 0.65f) / 0.35f;
        mainObject.Position = new Vector3(canvas, 0f);
        shadeObject.Position = new Vector3(canvas + new Vector2(0f, 5f), 0f);
        backObject.Position = new Vector3(canvas + new Vector2(0f, 3f), 0f);
        mainObject.Scale = shadeObject.Scale = backObject.Scale = new Vector2(pop, pop);
        back.Color = BackColor.WithAlpha(BackColor.A * fade);
        mainText.Color = (multiplier >= 4 ? Hot : Main).WithAlpha(fade);
        shadeText.Color = Shade.WithAlpha(fade);
    }

    protected override void Subscribe(Board board, bool on)
    {
        if (on)
        {
            board.PassStarted += OnPassStarted;
        }
        else
        {
            board.PassStarted -= OnPassStarted;
        }
    }
}
