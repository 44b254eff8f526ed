/*
 * Shows short-lived sprites when the board reports a destroyed piece that went off as a bomb, or a
 * newly made bomb. Start fills the slot pool and only then listens to the board. Each event
 * handler sets calm and resets spawnedThisEffect, then calls Spawn once per layer, directly or
 * through Sweep; Spawn takes a slot, fills it and draws its first frame. Update ages the showing
 * slots, moves them through Animate and hides those whose life is over. The active count must
 * match the slots marked Active, because Update stops at once when it is 0.
 */
using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// The board's bomb effects: a beam sweeping out along the row or column, a rainbow wave and rays for
/// the colour bomb, a blast ring for the adjacent bomb, and a flash on a piece as it becomes a bomb.
/// The pictures live in a fixed pool of hidden sprites made at scene start, so a blast makes no garbage.
/// </summary>
public sealed class BombEffects : BoardListener
{
    public const int PoolSize = 40;
    /// <summary>
    /// Read only in Start as the renderers are made, so a later change does not reach the pool.
    /// </summary>
    public int sortingOrder = PieceTemplates.EffectOrder + 3;

    private readonly Slot[] slots = new Slot[PoolSize];
    private int active;

    /// <summary>How many effect pictures are showing; idle frames do no work at 0.</summary>
    public int ActiveCount => active;

    /// <summary>With reduce motion, effects live this share of their time and grow this share as far.</summary>
    public const float CalmLife = 0.6f;
    public const float CalmGrowth = 0.6f;

    // Reduce motion, read at each effect; and how many layers of the effect under way were spawned.
    private bool calm;
    /// <summary>
    /// Used only under reduce motion. It has to be reset before the first Spawn of each effect, or
    /// that effect would lose its main layer.
    /// </summary>
    private int spawnedThisEffect;

    public override void Start()
    {
        for (var i = 0; i < slots.Length; i++)
        {
            var obj = Owner.CreateChild("Bomb Effect " + (i + 1));
            var renderer = obj.Add(new SpriteRenderer { SortingOrder = sortingOrder });
            obj.SetShown(false);
            slots[i] = new Slot(obj, renderer);
        }
        // Must follow the loop: once subscribed, an event can reach Spawn, which needs every slot
        // filled. Until this call board is null, so an earlier OnEnable subscribes nothing.
        ListenToSceneBoard();
    }

    public override void Update()
    {
        if (active == 0) return;
        var dt = Time.DeltaTime;
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (!slot.Active) continue;
            slot.Age += dt;
            // Checked before Animate, so the share of life used there stays below 1.
            if (slot.Age >= slot.Life)
            {
                slot.Active = false;
                slot.Obj.SetShown(false);
                active--;
                continue;
            }
            Animate(slot);
        }
    }

    private void OnPieceDestroyed(Dot piece)
    {
        var kind = BombBlasts.Of(board!, piece);
        // Ordinary pieces end here, and so do bombs destroyed without clearing their own line or
        // square.
        if (kind == BombBlastKind.None) return;
        calm = GameSettings.ReduceMotion(Preferences);
        spawnedThisEffect = 0;
        // Columns and rows serve directly as scene positions, with cells one unit wide and centred
        // on whole numbers.
        var at = new Vector2(piece.column, piece.row);
        var w = board!.width;
        var h = board.height;
        switch (kind)
        {
            case BombBlastKind.Row:
                // One beam goes to each edge, so both reach the ends at the same moment wherever
                // the bomb stands. The ends lie 0.05 inside the board: at width 8 it spans -0.5 to
                // 7.5 and the beams stop at -0.45 and 7.45.
                Sweep(at, new Vector2(-0.45f, at.Y), Art.RowSweep);
                Sweep(at, new Vector2(w - 0.55f, at.Y), Art.RowSweep);
                Spawn(Art.Flash, Motion.Grow, at, at, 0.3f, 0.8f, 2f, Color.FromRgb(0xBFEFFF));
                break;
            case BombBlastKind.Column:
                Sweep(at, new Vector2(at.X, -0.45f), Art.ColumnSweep);
                Sweep(at, new Vector2(at.X, h - 0.55f), Art.ColumnSweep);
                Spawn(Art.Flash, Motion.Grow, at, at, 0.3f, 0.8f, 2f, Color.FromRgb(0xBFEFFF));
                break;
            case BombBlastKind.Color:
                // Scales with the longer side so the wave fits any board: 8 by 10 gives 12.5, with
                // rays growing to 8.75 and the second ring to 7.5. The rays come first because
                // reduce motion keeps only the first layer.
                var reach = Math.Max(w, h) * 1.25f;
                Spawn(Art.Rays, Motion.Grow, at, at, 0.55f, 1f, reach * 0.7f, Color.White);
                Spawn(Art.RainbowRing, Motion.Grow, at, at, 0.6f, 0.6f, reach, Color.White);
                Spawn(Art.RainbowRing, Motion.Grow, at, at, 0.45f, 0.3f, reach * 0.6f, Color.White.WithAlpha(0.7f));
                Spawn(Art.Flash, Motion.Grow, at, at, 0.35f, 1f, 3.2f, Color.White);
                break;
            case BombBlastKind.Adjacent:
                Spawn(Art.Flash, Motion.Grow, at, at, 0.25f, 0.8f, 2.2f, Color.FromRgb(0xFFD9A0));
                Spawn(Art.Rays, Motion.Grow, at, at, 0.35f, 1f, 3.4f, Color.FromRgb(0xFFB25C));
                Spawn(Art.BlastRing, Motion.Grow, at, at, 0.45f, 0.8f, 3.9f, Color.White);
                Spawn(Art.BlastRing, Motion.Grow, at, at, 0.35f, 0.5f, 2.6f, Color.FromRgb(0xFFE2B0));
                break;
        }
    }

    private void OnBombMade(Dot piece)
    {
        calm = GameSettings.ReduceMotion(Preferences);
        spawnedThisEffect = 0;
        var at = new Vector2(piece.Owner.Position.X, piece.Owner.Position.Y);
        // Passes the piece's object to follow, so the flash stays on the piece if it moves while
        // the effect runs.
        Spawn(Art.Flash, Motion.Grow, at, at, 0.35f, 0.5f, 1.8f, Color.White, piece.Owner);
        Spawn(Art.BlastRing, Motion.Grow, at, at, 0.4f, 0.5f, 1.6f, Color.FromRgb(0xFFF3C4), piece.Owner);
    }

    /// <summary>A beam from the bomb to one edge of the board, with a bright head running along it.</summary>
    private void Sweep(Vector2 from, Vector2 to, Sprite beam)
    {
        Spawn(beam, Motion.Beam, from, to, 0.45f, 1f, 1f, Color.White);
        if (calm) return;
        Spawn(Art.Flash, Motion.Travel, from, to, 0.3f, 1.1f, 0.7f, Color.FromRgb(0xE6F8FF));
    }

    private void Spawn(Sprite sprite, Motion motion, Vector2 from, Vector2 to, float life, float startScale, float endScale, Color tint, SceneObject? follow = null)
    {
        // Beams are exempt from the one-layer limit because a row or column effect needs both
        // halves; they still count, so the flash after them is dropped.
        if (calm)
        {
            // Reduce motion: only the first, plainest layer of each effect, shorter and smaller.
            if (spawnedThisEffect++ > 0 && motion != Motion.Beam) return;
            life *= CalmLife;
            // Shortens the growth, not the starting size: a flash from 0.8 to 2 ends at 0.8 + 1.2
            // * 0.6 = 1.52, and its life of 0.3 becomes 0.18.
            endScale = startScale + (endScale - startScale) * CalmGrowth;
        }
        var slot = FreeSlot();
        // A slot taken over while still showing is already counted, so only an idle one raises the
        // count.
        if (!slot.Active) active++;
        slot.Active = true;
        slot.Motion = motion;
        slot.From = from;
        slot.To = to;
        slot.Age = 0f;
        slot.Life = life;
        slot.StartScale = startScale;
        slot.EndScale = endScale;
        slot.Tint = tint;
        // Written even when null, or a reused slot would go on following the piece of its last
        // effect.
        slot.Follow = follow;
        slot.Renderer.Sprite = sprite;
        slot.Obj.SetShown(true);
        // Places the sprite now, so it does not appear with the position, size and colour left
        // from the slot's last use.
        Animate(slot);
    }

    /// <summary>A free slot, or when all show, the one nearest its end.</summary>
    private Slot FreeSlot()
    {
        Slot? best = null;
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (!slot.Active) return slot;
            // Compares shares of life, not seconds: 0.2 of 0.3 (67%) is given up before 0.3 of 0.6
            // (50%).
            if (best is null || slot.Age / slot.Life > best.Age / best.Life) best = slot;
        }
        return best!;
    }

    private static void Animate(Slot slot)
    {
        var t = slot.Age / slot.Life;
        var obj = slot.Obj;
        switch (slot.Motion)
        {
            case Motion.Beam:
                {
                    // The tip runs out in the first 40% of the life; then the beam thins and fades.
                    var run = EaseOut(Math.Min(1f, t / 0.4f));
                    var tip = slot.From + (slot.To - slot.From) * run;
                    // The sprite is placed by its centre, so it sits midway between bomb and tip
                    // while its length grows; that keeps one end at the bomb.
                    var centre = (slot.From + tip) * 0.5f;
                    var span = Vector2.Abs(tip - slot.From);
                    // Stays 0 until 40% of the life, then rises to 1. At t = 0.7 it is 0.5, giving
                    // a thickness of 0.95 * 0.65, about 0.62, and 75% of the tint's alpha.
                    var fade = Math.Clamp((t - 0.4f) / 0.6f, 0f, 1f);
                    var thickness = 0.95f * (1f - 0.7f * fade);
                    // Judged from the end points, not the tip, which still lies on the bomb at t =
                    // 0 and has no direction.
                    var horizontal = Math.Abs(slot.To.X - slot.From.X) > Math.Abs(slot.To.Y - slot.From.Y);
                    obj.Position = new Vector3(centre, 0f);
                    // Beams are shaped by Size and the other motions by Scale, so each case resets
                    // the one it does not use; a pooled slot may come from either kind.
                    obj.Scale = Vector2.One;
                    // The extra 0.6 gives the beam some length at the start and carries it 0.3
                    // past both bomb and tip.
                    slot.Renderer.Size = horizontal ? new Vector2(span.X + 0.6f, thickness) : new Vector2(thickness, span.Y + 0.6f);
                    slot.Renderer.Color = slot.Tint.WithAlpha(slot.Tint.A * (1f - fade * fade));
                    break;
                }
            case Motion.Travel:
                {
                    // Arrives at 55% of its life. With Sweep's times that is 0.165 seconds, just
                    // ahead of the beam's tip at 0.4 * 0.45 = 0.18, so changing one life means
                    // checking the other.
                    var run = EaseOut(Math.Min(1f, t / 0.55f));
                    var at = slot.From + (slot.To - slot.From) * run;
                    obj.Position = new Vector3(at, 0f);
                    var s = slot.StartScale + (slot.EndScale - slot.StartScale) * t;
                    obj.Scale = new Vector2(s, s);
                    slot.Renderer.Size = Vector2.One;
                    slot.Renderer.Color = slot.Tint.WithAlpha(slot.Tint.A * (1f - t * t));
                    break;
                }
            default:
                {
                    // Falls back to the spawn point when there is nothing to follow or the
                    // followed piece is gone.
                    var at = slot.Follow.IsPresent() ? new Vector2(slot.Follow.Position.X, slot.Follow.Position.Y) : slot.From;
                    obj.Position = new Vector3(at, 0f);
                    var s = slot.StartScale + (slot.EndScale - slot.StartScale) * EaseOut(t);
                    obj.Scale = new Vector2(s, s);
                    slot.Renderer.Size = Vector2.One;
                    slot.Renderer.Color = slot.Tint.WithAlpha(slot.Tint.A * (1f - t * t));
                    break;
                }
        }
    }

    /// <summary>
    /// Fast at first, then slowing: 0.5 gives 0.75 and 1 gives 1. Past 1 the curve turns back down,
    /// which is why the beam and travel cases cap their input with Min.
    /// </summary>
    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    private enum Motion { Grow, Beam, Travel }


    /// <summary>
    /// Both branches must name the same handlers; one left on would keep the board calling this
    /// component after it is disabled.
    /// </summary>
    protected override void Subscribe(Board board, bool on)
    {
        if (on)
        {
            board.PieceDestroyed += OnPieceDestroyed;
            board.BombMadeAt += OnBombMade;
        }
        else
        {
            board.PieceDestroyed -= OnPieceDestroyed;
            board.BombMadeAt -= OnBombMade;
        }
    }

    /// <summary>
    /// A class, so changes made through a local variable reach the pooled entry. The object and
    /// renderer stay for good, while Spawn rewrites all the other fields on each use.
    /// </summary>
    private sealed class Slot(SceneObject obj, SpriteRenderer renderer)
    {
        public readonly SceneObject Obj = obj;
        public readonly SpriteRenderer Renderer = renderer;
        public bool Active;
        public Motion Motion;
        public Vector2 From;
        public Vector2 To;
        public float Age;
        public float Life;
        public float StartScale;
        public float EndScale;
        public Color Tint;
        public SceneObject? Follow;
    }
}
