using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>A one-off burst where a piece was destroyed: it grows and fades over its short life.</summary>
public sealed class BurstEffect : Component
{
    public float lifetime = 0.5f;
    private float age;

    public override void Update()
    {
        age += Time.DeltaTime;
        var t = Math.Clamp(age / lifetime, 0f, 1f);
        var scale = 0.6f + 1.1f * t;
        Owner.Scale = new System.Numerics.Vector2(scale, scale);
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer is not null) renderer.Color = renderer.Color.WithAlpha(1f - t);
    }
}

/// <summary>The hint marker: a soft pulsing glow.</summary>
public sealed class PulseEffect : Component
{
    public float period = 1.2f;
    private float age;

    public override void Update()
    {
        age += Time.DeltaTime;
        var s = 1.05f + 0.15f * MathF.Sin(age / period * MathF.Tau);
        Owner.Scale = new System.Numerics.Vector2(s, s);
    }
}
