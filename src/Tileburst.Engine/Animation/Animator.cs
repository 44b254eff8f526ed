using System.Numerics;

namespace Tileburst.Engine;

/// <summary>How one boolean parameter animates its object.</summary>
public enum ClipMode
{
    /// <summary>Tweens toward the clip's look while the parameter is true, and back when it is false.</summary>
    Hold,

    /// <summary>Plays once, in and out, each time the parameter turns true.</summary>
    OneShot,
}

/// <summary>The look a clip moves toward: scale, alpha and offset (canvas pixels or world units), and a glint.</summary>
public sealed record AnimationClip(string Parameter, ClipMode Mode, float Duration)
{
    public Vector2 Scale { get; init; } = Vector2.One;
    public float Alpha { get; init; } = 1f;
    public Vector2 Offset { get; init; }

    /// <summary>Strength of a highlight drawn over the object (0..1).</summary>
    public float Glint { get; init; }

    /// <summary>
    /// For a one-shot clip that moves its object: the offset swings out and back this many half
    /// swings, past the rest point each time and dying away, instead of one rise and fall. A shake.
    /// </summary>
    public int Swings { get; init; }
}

/// <summary>Data that maps boolean parameters to clips; shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    public AnimatorController(params AnimationClip[] clips) => Clips = clips;

    public IReadOnlyList<AnimationClip> Clips { get; }
}

/// <summary>The combined look of an object: what the backend applies when drawing it.</summary>
public readonly record struct AnimatedLook(Vector2 Scale, float Alpha, Vector2 Offset, float Glint)
{
    public static readonly AnimatedLook Identity = new(Vector2.One, 1f, Vector2.Zero, 0f);
}

/// <summary>An animation controller with named boolean parameters.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> parameters = new(StringComparer.Ordinal);
    private AnimatorController? controller;
    private float[] weights = [];
    private bool[] playing = [];
    private bool[] lastValue = [];
    // Each clip's parameter value, kept in step by SetBool, so a frame needs no dictionary look-up.
    private bool[] values = [];
    // Every clip is at rest and Look is what they give: further frames would change nothing.
    private bool settled;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            var n = value?.Clips.Count ?? 0;
            weights = new float[n];
            playing = new bool[n];
            lastValue = new bool[n];
            values = new bool[n];
            for (var i = 0; i < n; i++) values[i] = GetBool(value!.Clips[i].Parameter);
            settled = false;
        }
    }

    public AnimatedLook Look { get; private set; } = AnimatedLook.Identity;

    public void SetBool(string name, bool value)
    {
        parameters[name] = value;
        if (controller is null) return;
        for (var i = 0; i < controller.Clips.Count; i++)
        {
            var clip = controller.Clips[i];
            if (clip.Parameter != name) continue;
            if (clip.Mode == ClipMode.OneShot && value && !lastValue[i])
            {
                playing[i] = true;
                weights[i] = 0f;
            }
            lastValue[i] = value;
            values[i] = value;
            settled = false;
        }
    }

    public bool GetBool(string name) => parameters.TryGetValue(name, out var v) && v;

    public override void Update()
    {
        if (settled && Engine.FastPaths) return;
        Advance(Time.DeltaTime);
    }

    /// <summary>Moves every clip on by dt seconds and recomputes the look.</summary>
    public void Advance(float dt)
    {
        if (controller is null) return;
        var scale = Vector2.One;
        var alpha = 1f;
        var offset = Vector2.Zero;
        var glint = 0f;
        var atRest = true;
        var clips = controller.Clips;
        for (var i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            var step = clip.Duration <= 0f ? 1f : dt / clip.Duration;
            float w;
            if (clip.Mode == ClipMode.Hold)
            {
                var target = values[i] ? 1f : 0f;
                weights[i] = target > weights[i] ? Math.Min(target, weights[i] + step) : Math.Max(target, weights[i] - step);
                if (weights[i] != target) atRest = false;
                w = Ease(weights[i]);
            }
            else
            {
                if (playing[i])
                {
                    weights[i] += step;
                    if (weights[i] >= 1f)
                    {
                        weights[i] = 0f;
                        playing[i] = false;
                    }
                }
                if (playing[i]) atRest = false;
                // In and out: a triangle over the clip's duration; a shake swings either side of rest.
                if (!playing[i]) w = 0f;
                else if (clip.Swings > 0) w = MathF.Sin(weights[i] * MathF.PI * clip.Swings) * (1f - weights[i]);
                else w = 1f - Math.Abs(weights[i] * 2f - 1f);
            }
            if (w == 0f) continue;
            scale *= Vector2.Lerp(Vector2.One, clip.Scale, w);
            alpha *= 1f + (clip.Alpha - 1f) * w;
            offset += clip.Offset * w;
            glint = Math.Max(glint, clip.Glint * w);
        }
        var look = new AnimatedLook(scale, alpha, offset, glint);
        settled = atRest;
        if (look == Look) return;
        // A widget's hit box follows its look (and the looks of its parents); a piece's collider does not.
        if ((look.Scale != Look.Scale || look.Alpha != Look.Alpha || look.Offset != Look.Offset) && Owner.GetComponentInChildren<UiElement>() is not null)
        {
            Engine.PointerTargetsChanged();
        }
        Look = look;
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);

    /// <summary>The look of an object including the animators of all its parents.</summary>
    public static AnimatedLook LookOf(SceneObject obj)
    {
        var scale = obj.Scale;
        var alpha = 1f;
        var offset = Vector2.Zero;
        var glint = 0f;
        for (var o = obj; o is not null; o = o.Parent)
        {
            var animator = o.GetComponent<Animator>();
            if (animator is null || !animator.Enabled) continue;
            var look = animator.Look;
            scale *= look.Scale;
            alpha *= look.Alpha;
            offset += look.Offset;
            if (o == obj) glint = look.Glint;
        }
        return new AnimatedLook(scale, alpha, offset, glint);
    }
}
