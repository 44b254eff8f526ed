using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// A one-off burst where a piece was destroyed: it grows and fades over its short life; with reduce
/// motion it grows less and is gone sooner (the object's own removal keeps its time).
/// </summary>
public sealed class BurstEffect : Component
{
    public float lifetime = 0.5f;
    private float age;

    public override void Update()
    {
        age += Time.DeltaTime;
        var calm = GameSettings.ReduceMotion(Preferences);
        var t = Math.Clamp(age / (calm ? lifetime * BombEffects.CalmLife : lifetime), 0f, 1f);
        var scale = 0.6f + (calm ? 1.1f * BombEffects.CalmGrowth : 1.1f) * t;
        Owner.Scale = new System.Numerics.Vector2(scale, scale);
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer is not null) renderer.Color = renderer.Color.WithAlpha(1f - t);
    }
}

/// <summary>The hint marker: a soft pulsing glow, held still with reduce motion.</summary>
public sealed class PulseEffect : Component
{
    public float period = 1.2f;
    private float age;

    public override void Update()
    {
        age += Time.DeltaTime;
        var s = GameSettings.ReduceMotion(Preferences) ? 1.1f : 1.05f + 0.15f * MathF.Sin(age / period * MathF.Tau);
        Owner.Scale = new System.Numerics.Vector2(s, s);
    }
}
