using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// A small shake of the drawn board after a big clear (many pieces in one pass, or a bomb going off).
/// It moves only the camera's drawing offset, never the camera, so presses land where they did.
/// With reduce motion on the board stays still.
/// </summary>
public sealed class BoardShake : BoardListener
{
    /// <summary>A pass destroying at least this many pieces shakes the board.</summary>
    public int bigClear = 8;
    public float duration = 0.35f;
    public float amplitude = 0.07f;

    private Camera? camera;
    private int destroyedThisFrame;
    private float boost;
    private float age = -1f;
    private float strength;

    /// <summary>Whether a shake is running.</summary>
    public bool Shaking => age >= 0f;

    public override void Start()
    {
        camera = Engine.MainCamera;
        ListenToSceneBoard();
    }

    public override void Update()
    {
        // The destroy step ran in the routines of the frame before; its count is complete now.
        if (destroyedThisFrame > 0)
        {
            var big = destroyedThisFrame >= bigClear;
            if (big || boost > 0f)
            {
                var s = amplitude * (1f + Math.Clamp((destroyedThisFrame - bigClear) / 12f, 0f, 1f) * 0.6f) + boost;
                strength = age >= 0f ? Math.Max(strength, s) : s;
                age = 0f;
            }
            destroyedThisFrame = 0;
            boost = 0f;
        }
        if (age < 0f || camera is null) return;
        age += Time.DeltaTime;
        if (age >= duration)
        {
            age = -1f;
            camera.ShakeOffset = Vector2.Zero;
            return;
        }
        if (GameSettings.ReduceMotion(Preferences))
        {
            camera.ShakeOffset = Vector2.Zero;
            return;
        }
        var t = age / duration;
        var decay = (1f - t) * (1f - t);
        camera.ShakeOffset = new Vector2(MathF.Sin(age * MathF.Tau * 19f), 0.7f * MathF.Sin(age * MathF.Tau * 23f + 1f)) * (strength * decay);
    }

    private void OnPieceDestroyed(Dot piece)
    {
        destroyedThisFrame++;
        var kind = BombBlasts.Of(board!, piece);
        if (kind == BombBlastKind.None) return;
        boost = Math.Max(boost, kind == BombBlastKind.Color ? 0.09f : 0.04f);
    }

    public override void OnDisable()
    {
        if (camera is not null) camera.ShakeOffset = Vector2.Zero;
        base.OnDisable();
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
}
