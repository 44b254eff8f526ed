/*
 * Runs scripted scenes frame by frame and compares what they produce. HoverJournal and LookJournal
 * each build a fresh host, play one script and return an entry per frame; their tests call them
 * once with reference frames and once without, and require equal lists. Further assertions on the
 * expected outcome keep two equally wrong runs from passing. The remaining tests check inherited
 * updates, component look-ups and the choice of main camera directly, without a reference run.
 */
using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Tests.Engine.Core;

/// <summary>
/// The engine skips work that cannot change anything: hit-tests while nothing they depend on moved,
/// animators at rest, per-frame steps of classes without one, repeated look-ups. Each case runs the
/// same script with the shortcuts on and off (reference frames) and the two must agree.
/// </summary>
public sealed class FrameShortcutTests
{
    private static readonly Vector2 CanvasCentre = new(Canvas.Width / 2f, Canvas.Height / 2f);

    /// <summary>What happens, two frames in, to a scene where the pointer rests on Piece at the origin.</summary>
    public enum Change
    {
        None, PieceMovesAway, ParentMovesAway, OtherPieceMovesOnTop, PieceHidden, ColliderDisabled, ColliderShrinks,
        OtherColliderRaised, PieceDestroyed, PanelShown, PanelFadesIn, PanelGrows, PanelScaledUp, PanelSlidesIn, NewPieceOnTop,
    }

    /// <summary>
    /// Pairs each change with the name of the object expected under the pointer in the last frame,
    /// or null when nothing should be there.
    /// </summary>
    public static TheoryData<Change, string?> Changes => new()
    {
        { Change.None, "Piece" },
        { Change.PieceMovesAway, null },
        { Change.ParentMovesAway, null },
        { Change.OtherPieceMovesOnTop, "Other" },
        { Change.PieceHidden, null },
        { Change.ColliderDisabled, null },
        { Change.ColliderShrinks, null },
        { Change.OtherColliderRaised, "Other" },
        { Change.PieceDestroyed, null },
        { Change.PanelShown, "Panel" },
        { Change.PanelFadesIn, "Panel" },
        { Change.PanelGrows, "Panel" },
        { Change.PanelScaledUp, "Panel" },
        { Change.PanelSlidesIn, "Panel" },
        { Change.NewPieceOnTop, "New" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Hover_follows_whatever_comes_under_a_still_pointer(Change change, string? finallyUnder)
    {
        var fast = HoverJournal(change, referenceFrames: false);
        var reference = HoverJournal(change, referenceFrames: true);

        Assert.Equal(reference, fast);
        // One hover in every frame while something is under the pointer, and it ends on the expected object.
        Assert.Equal(finallyUnder is null ? "-" : $"{finallyUnder}.Hover", fast[^1]);
        // Both frames before the change must hit Piece; otherwise the change would not start from
        // a settled hover.
        Assert.Equal(["Piece.Hover", "Piece.Hover"], fast.Take(2));
    }

    /// <summary>Per frame, the hover heard that frame ("-" for none), pointer still at the origin throughout.</summary>
    private static List<string> HoverJournal(Change change, bool referenceFrames)
    {
        var heard = new List<string>();
        SceneObject holder = null!, piece = null!, other = null!, panel = null!;
        using var host = TestHosts.WithScene(s =>
        {
            var camera = s.CreateObject("Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.Add(new Camera { OrthographicSize = 5f });
            holder = s.CreateObject("Holder");
            piece = s.CreateObject("Piece", holder);
            piece.Add(new BoxCollider { Order = 1 });
            piece.Add(new Probe(heard));
            other = s.CreateObject("Other");
            other.Position = new Vector3(3f, 0f, 0f);
            other.Add(new BoxCollider());
            other.Add(new Probe(heard));
            panel = s.CreateObject("Panel");
            // Parked 200 units from the centre with a half-height of 50, the panel misses the
            // pointer until something moves or enlarges it.
            panel.Position = new Vector3(CanvasCentre + new Vector2(0f, 200f), 0f);
            panel.Add(new UiPanel { Width = 100f, Height = 100f });
            panel.Add(new Animator
            {
                Controller = new AnimatorController(
                    new AnimationClip("Out", ClipMode.Hold, 0.1f) { Alpha = 0f },
                    new AnimationClip("Away", ClipMode.Hold, 0.1f) { Offset = new Vector2(0f, 200f) }),
            });
            panel.Add(new Probe(heard));
        }, referenceFrames: referenceFrames);
        var look = panel.GetComponent<Animator>()!;
        // Fading and sliding start with the panel on the pointer but transparent or offset by 200,
        // so that releasing the parameter is what brings it back.
        if (change == Change.PanelFadesIn)
        {
            panel.Position = new Vector3(CanvasCentre, 0f);
            look.SetBool("Out", true);
        }
        if (change == Change.PanelShown) panel.SetShown(false);
        if (change == Change.PanelSlidesIn)
        {
            panel.Position = new Vector3(CanvasCentre, 0f);
            look.SetBool("Away", true);
        }
        // Half a second outlasts the 0.1 s clips, so the animators have come to rest before the
        // pointer arrives.
        host.Seconds(0.5);

        host.MoveTo(Vector2.Zero);
        var frames = new List<string>();
        void Frame(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // The probes share this list and log their other calls to it too, so it is emptied
                // before each frame and filtered for hovers after. Several hovers in one frame are
                // joined, so a duplicate would show up in the comparison.
                heard.Clear();
                host.Frame();
                var hovers = heard.Where(h => h.EndsWith(".Hover", StringComparison.Ordinal)).ToList();
                frames.Add(hovers.Count == 0 ? "-" : string.Join(",", hovers));
            }
        }
        Frame(2);
        switch (change)
        {
            case Change.PieceMovesAway: piece.Position = new Vector3(5f, 0f, 0f); break;
            case Change.ParentMovesAway: holder.Position = new Vector3(0f, 4f, 0f); break;
            case Change.OtherPieceMovesOnTop: other.GetComponent<BoxCollider>()!.Order = 2; other.Position = new Vector3(0.2f, 0f, 0f); break;
            case Change.PieceHidden: piece.SetShown(false); break;
            case Change.ColliderDisabled: piece.GetComponent<BoxCollider>()!.Enabled = false; break;
            // At x = 0.3 a box 0.2 wide spans 0.2 to 0.4, which leaves the origin outside.
            case Change.ColliderShrinks: piece.Position = new Vector3(0.3f, 0f, 0f); piece.GetComponent<BoxCollider>()!.Size = new Vector2(0.2f, 0.2f); break;
            // The frame in between lets the move be taken in first, so the change of Order alone
            // has to bring about the new hit.
            case Change.OtherColliderRaised: other.Position = new Vector3(0.2f, 0f, 0f); Frame(1); other.GetComponent<BoxCollider>()!.Order = 5; break;
            case Change.PieceDestroyed: host.Engine.Destroy(piece); break;
            case Change.PanelShown: panel.SetShown(true); panel.Position = new Vector3(CanvasCentre, 0f); break;
            case Change.PanelFadesIn: look.SetBool("Out", false); break;
            // A height of 600 reaches 300 either way from the panel's position, enough to cover
            // the centre 200 away. Scaling the 100-unit height by 6 in the next case gives the
            // same reach.
            case Change.PanelGrows: panel.GetComponent<UiPanel>()!.Height = 600f; break;
            case Change.PanelScaledUp: panel.Scale = new Vector2(1f, 6f); break;
            case Change.PanelSlidesIn: look.SetBool("Away", false); break;
            case Change.NewPieceOnTop:
                var added = host.Engine.CurrentScene!.CreateObject("New");
                added.Add(new BoxCollider { Order = 3 });
                added.Add(new Probe(heard));
                break;
        }
        // Twelve frames are twice the six that a 0.1 s clip needs to tween back, so the last entry
        // shows the final state.
        Frame(12);
        return frames;
    }

    [Fact]
    public void An_animator_at_rest_wakes_when_a_parameter_changes_and_looks_as_it_would_have()
    {
        var fast = LookJournal(referenceFrames: false);
        var reference = LookJournal(referenceFrames: true);

        Assert.Equal(reference, fast);
        // Guards against two journals that agree merely because nothing moved.
        Assert.Contains(fast, l => l.Scale.X > 1.1f);
        Assert.Equal(AnimatedLook.Identity, fast[^1]);
    }

    /// <summary>The animator's look every frame through a script of holds, releases and one-shots, with rests between.</summary>
    private static List<AnimatedLook> LookJournal(bool referenceFrames)
    {
        Animator animator = null!;
        using var host = TestHosts.WithScene(s =>
        {
            var obj = s.CreateObject("Animated");
            animator = obj.Add(new Animator());
            // Set before the controller exists, so the parameter has to outlive the controller's
            // arrival for Big to play from the start.
            animator.SetBool("Big", true);
            animator.Controller = new AnimatorController(
                new AnimationClip("Big", ClipMode.Hold, 0.2f) { Scale = new Vector2(1.5f, 1.5f) },
                new AnimationClip("Flash", ClipMode.OneShot, 0.1f) { Alpha = 0.2f, Glint = 1f });
        }, referenceFrames: referenceFrames);
        var looks = new List<AnimatedLook>();
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                host.Frame();
                looks.Add(animator.Look);
            }
        }
        // Big takes 12 frames to reach its look, so these 30 end with the animator at rest, and
        // Flash then has to wake it.
        Run(30);
        animator.SetBool("Flash", true);
        Run(20);
        // A fall and a rise with no frame between them should replay Flash, while Big is released
        // at the same moment.
        animator.SetBool("Flash", false);
        animator.SetBool("Flash", true);
        animator.SetBool("Big", false);
        Run(5);
        // Five frames into a 12-frame release, Big is held again and then dropped after three
        // more, so the tween turns round midway both times.
        animator.SetBool("Big", true);
        Run(3);
        animator.SetBool("Big", false);
        animator.SetBool("Flash", false);
        // Long enough for everything to run out and for the animator to rest at the identity look.
        Run(40);
        return looks;
    }

    /// <summary>
    /// Counts its own updates, so a skipped or doubled step shows up as a wrong number.
    /// </summary>
    private class Counting : Component
    {
        public int Updates { get; private set; }

        public override void Update() => Updates++;
    }

    // Inherits its per-frame step without declaring one.
    private sealed class CountingHeir : Counting;

    [Fact]
    public void A_component_whose_base_class_has_a_per_frame_step_gets_it()
    {
        CountingHeir heir = null!;
        using var host = TestHosts.WithScene(s => heir = s.CreateObject("Heir").Add(new CountingHeir()));

        host.Frames(5);

        Assert.Equal(5, heir.Updates);
    }

    /// <summary>
    /// Lets the look-up be asked by interface as well as by class; both must give the same
    /// component.
    /// </summary>
    private interface IMarked;

    private sealed class Marked : Component, IMarked;

    [Fact]
    public void A_look_up_follows_the_first_of_its_kind_as_objects_come_and_go()
    {
        using var host = TestHosts.WithScene(_ => { });
        var engine = host.Engine;
        var scene = engine.CurrentScene!;

        // Asking while there is nothing to find matters: a remembered empty answer has to be
        // dropped once the first component is added.
        Assert.Null(engine.FindSingle<Marked>());
        Assert.Null(engine.FindSingle<IMarked>());
        var first = scene.CreateObject("First").Add(new Marked());
        Assert.Same(first, engine.FindSingle<Marked>());
        Assert.Same(first, engine.FindSingle<IMarked>());
        var second = scene.CreateObject("Second").Add(new Marked());
        Assert.Same(first, engine.FindSingle<Marked>());

        // The request alone changes nothing for look-ups; the object is still found until the
        // frame ends, and then the second one takes its place.
        engine.Destroy(first.Owner);
        Assert.Same(first, engine.FindSingle<Marked>());
        host.Frame();
        Assert.Same(second, engine.FindSingle<Marked>());
        Assert.Same(second, engine.FindSingle<IMarked>());

        engine.Destroy(second.Owner);
        host.Frame();
        Assert.Null(engine.FindSingle<IMarked>());
        // Follows a look-up that found nothing, so the empty answer must give way here as well.
        var third = scene.CreateObject("Third").Add(new Marked());
        Assert.Same(third, engine.FindSingle<IMarked>());
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_whatever_the_order_of_tagging()
    {
        using var host = TestHosts.WithScene(_ => { });
        var scene = host.Engine.CurrentScene!;
        var plain = scene.CreateObject("Plain").Add(new Camera());
        var later = scene.CreateObject("Later").Add(new Camera());

        // With no tagged camera the untagged one serves. Tagging comes after this look-up, so the
        // earlier answer must not stick, and removing the tagged camera brings back the plain one.
        Assert.Same(plain, host.Engine.MainCamera);
        later.Owner.Tag = Camera.MainCameraTag;
        Assert.Same(later, host.Engine.MainCamera);
        host.Engine.Destroy(later.Owner);
        host.Frame();
        Assert.Same(plain, host.Engine.MainCamera);
    }
}
