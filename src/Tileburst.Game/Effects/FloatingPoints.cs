/*
 * Shows the points of destroyed pieces with a ring of labels built in Start, so play creates no
 * scene objects here. The board's PieceDestroyed event takes the label at next, records where the
 * piece was and restarts its age. Update ages the active labels, has Place derive height, scale
 * and fade from that age, and hides those that reach life. The count in active must match the
 * labels whose Active flag is set, since Update does nothing when it is 0.
 */
using System.Globalization;
using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// Each destroyed piece's points rise from where it was and fade: "+20" in the player's own pass,
/// warmer colours as the multiplier climbs. Texts come from a fixed pool made at scene start.
/// </summary>
public sealed class FloatingPoints : BoardListener
{
    public const int PoolSize = 48;
    public float life = 0.9f;
    public float rise = 0.8f;
    public float fontSize = 22f;

    private static readonly Color[] StreakColors =
    [
        Color.FromRgb(0xFFF6D8), Color.FromRgb(0xFFD23F), Color.FromRgb(0xFF9A3C), Color.FromRgb(0xFF6FB5),
    ];

    private readonly Label[] labels = new Label[PoolSize];
    private readonly Dictionary<int, string> texts = new();
    private Camera? camera;
    private int active;
    private int next;

    public override void Start()
    {
        camera = Engine.MainCamera;
        for (var i = 0; i < labels.Length; i++)
        {
            var obj = Owner.CreateChild("Points " + (i + 1));
            var text = obj.Add(new UiText { FontSize = fontSize, Width = 110, Height = fontSize * 1.2f });
            obj.SetShown(false);
            labels[i] = new Label(obj, text);
        }
        // Hooked after the pool is filled, so the handler cannot meet an empty slot.
        ListenToSceneBoard();
    }

    /// <summary>The texts showing now, for a look from outside.</summary>
    public IEnumerable<string> Showing => labels.Where(l => l.Active).Select(l => l.Text.Text);

    public override void Update()
    {
        if (active == 0) return;
        var dt = Time.DeltaTime;
        for (var i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            if (!label.Active) continue;
            label.Age += dt;
            if (label.Age >= life)
            {
                label.Active = false;
                label.Obj.SetShown(false);
                active--;
                continue;
            }
            Place(label);
        }
    }

    private void OnPieceDestroyed(Dot piece)
    {
        // With a base value of 20, a streak of 3 gives "+60".
        var points = board!.basePieceValue * board.StreakValue;
        // Round robin: with every label showing, the oldest gives way.
        var label = labels[next];
        next = (next + 1) % labels.Length;
        // A label taken over while still showing is already counted; counting it again would keep
        // active above 0 for good.
        if (!label.Active) active++;
        label.Active = true;
        label.Age = 0f;
        // The position is stored, so the label rises from this spot whatever the piece's object
        // does next.
        label.From = new Vector2(piece.Owner.Position.X, piece.Owner.Position.Y);
        label.Text.Text = TextFor(points);
        // Streak 1 takes the first colour, and 4 or more stay on the last.
        label.Color = StreakColors[Math.Clamp(board.StreakValue - 1, 0, StreakColors.Length - 1)];
        label.Obj.SetShown(true);
        Place(label);
    }

    private string TextFor(int points)
    {
        if (!texts.TryGetValue(points, out var text))
        {
            text = "+" + points.ToString(CultureInfo.InvariantCulture);
            texts[points] = text;
        }
        return text;
    }

    private void Place(Label label)
    {
        var t = label.Age / life;
        // Eases out, quick at first: at t = 0.5 three quarters of the rise is done, 0.6 of 0.8. It
        // is in world units, so it is added before the camera conversion.
        var lift = rise * (1f - (1f - t) * (1f - t));
        var world = label.From + new Vector2(0f, 0.1f + lift);
        var canvas = camera is null ? world : camera.WorldToDrawn(world);
        label.Obj.Position = new Vector3(canvas, 0f);
        // A quick pop as it appears, then steady.
        var pop = t < 0.12f ? 0.7f + 0.45f * (t / 0.12f) : Math.Max(1f, 1.15f - (t - 0.12f) * 1.5f);
        label.Obj.Scale = new Vector2(pop, pop);
        // Opaque for the first half of life, then linear: t = 0.75 gives 0.5.
        var fade = t < 0.5f ? 1f : 1f - (t - 0.5f) / 0.5f;
        label.Text.Color = label.Color.WithAlpha(fade);
    }


    protected override void Subscribe(Board board, bool on)
    {
        if (on)
        {
            board.PieceDestroyed += OnPieceDestroyed;
        }
        else
        {
            board.PieceDestroyed -= OnPieceDestroyed;
        }
    }

    /// <summary>
    /// Must stay a class: Update and the handler change a label through a local variable, which for
    /// a struct would alter a copy and leave the pool as it was.
    /// </summary>
    private sealed class Label(SceneObject obj, UiText text)
    {
        public readonly SceneObject Obj = obj;
        public readonly UiText Text = text;
        public bool Active;
        public float Age;
        public Vector2 From;
        public Color Color;
    }
}
