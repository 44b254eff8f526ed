/*
 * Checks how an Animator turns clips and boolean parameters into a look, frame by frame. Animated
 * builds a headless host whose scene holds one object with an Animator over the given clips; a
 * test then sets parameters, steps the host and reads animator.Look or hit-tests the canvas. Clips
 * last 15 frames, so the tests step 16 before expecting a finished tween.
 */
using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Tests.Engine.Animation;

public sealed class AnimatorTests
{
    private const float Duration = 0.25f; // 15 frames of 1/60 s

    /// <summary>
    /// The scene callback assigns obj, so obj is usable once WithScene returns. Ownership of the
    /// host passes to the caller, which has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, SceneObject Obj) Animated(params AnimationClip[] clips)
    {
        SceneObject obj = null!;
        var host = TestHosts.WithScene(s =>
        {
            obj = s.CreateObject("Animated");
            obj.Position = new Vector3(Canvas.Width / 2f, Canvas.Height / 2f, 0f);
            obj.Add(new Animator { Controller = new AnimatorController(clips) });
        });
        return (host, obj.GetComponent<Animator>()!, obj);
    }

    /// <summary>
    /// Compares to four decimals, because a look reached by tweening may differ from its target by
    /// float rounding.
    /// </summary>
    private static void AssertLook(AnimatedLook expected, AnimatedLook actual)
    {
        Assert.Equal(expected.Scale.X, actual.Scale.X, 4);
        Assert.Equal(expected.Scale.Y, actual.Scale.Y, 4);
        Assert.Equal(expected.Alpha, actual.Alpha, 4);
        Assert.Equal(expected.Offset.X, actual.Offset.X, 4);
        Assert.Equal(expected.Offset.Y, actual.Offset.Y, 4);
    }

    public static TheoryData<AnimationClip, AnimatedLook> HoldClips => new()
    {
        { new AnimationClip("Hover", ClipMode.Hold, Duration) { Scale = new Vector2(1.5f, 1.5f) }, AnimatedLook.Identity with { Scale = new Vector2(1.5f, 1.5f) } },
        { new AnimationClip("Out", ClipMode.Hold, Duration) { Alpha = 0f }, AnimatedLook.Identity with { Alpha = 0f } },
        { new AnimationClip("Slide", ClipMode.Hold, Duration) { Offset = new Vector2(0f, -300f) }, AnimatedLook.Identity with { Offset = new Vector2(0f, -300f) } },
    };

    [Theory]
    [MemberData(nameof(HoldClips))]
    public void A_hold_clip_tweens_toward_its_look_while_true_and_back_when_false(AnimationClip clip, AnimatedLook target)
    {
        var (host, animator, _) = Animated(clip);
        using var _ = host;

        animator.SetBool(clip.Parameter, true);
        // Seven of 15 frames lands mid-tween; nine more make 16, one past the end. The 30 frames
        // after that show the look being held rather than replayed or released.
        host.Frames(7);
        var halfway = animator.Look;
        host.Frames(9);
        AssertLook(target, animator.Look);
        host.Frames(30);
        AssertLook(target, animator.Look);

        animator.SetBool(clip.Parameter, false);
        host.Frames(16);
        AssertLook(AnimatedLook.Identity, animator.Look);

        // Rules out a jump: a clip that snapped to its target, or had not yet begun, would fail
        // one of these two.
        Assert.NotEqual(AnimatedLook.Identity, halfway);
        Assert.NotEqual(target, halfway);
    }

    [Fact]
    public void A_one_shot_clip_plays_once_per_rise()
    {
        var clip = new AnimationClip("Pop", ClipMode.OneShot, Duration) { Scale = new Vector2(2f, 2f) };
        var (host, animator, _) = Animated(clip);
        using var _ = host;
        var peak = 1f;
        void Watch(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                host.Frame();
                peak = Math.Max(peak, animator.Look.Scale.X);
            }
        }

        animator.SetBool("Pop", true);
        Watch(16);
        // The look is sampled once per frame, so the highest sample may fall short of the clip's
        // full scale of 2; 1.8 leaves room for that.
        Assert.True(peak > 1.8f, $"peak {peak}");
        AssertLook(AnimatedLook.Identity, animator.Look);

        // Staying true does not replay it.
        peak = 1f;
        animator.SetBool("Pop", true);
        Watch(30);
        Assert.Equal(1f, peak);

        // No frame runs between the two calls, yet this has to count as a new rise. The peak is
        // still 1 from the assertion above, so it needs no reset.
        animator.SetBool("Pop", false);
        animator.SetBool("Pop", true);
        Watch(16);
        Assert.True(peak > 1.8f, $"peak {peak}");
        AssertLook(AnimatedLook.Identity, animator.Look);
    }

    [Fact]
    public void A_panel_faded_out_by_its_animator_lets_the_pointer_through()
    {
        var (host, animator, panel) = Animated(new AnimationClip("Out", ClipMode.Hold, Duration) { Alpha = 0f });
        using var _ = host;
        // The panel covers the whole canvas and sits at its centre, so nothing but its faded alpha
        // can explain the later miss.
        panel.Add(new UiPanel { Width = Canvas.Width, Height = Canvas.Height });
        var centre = new Vector2(Canvas.Width / 2f, Canvas.Height / 2f);
        Assert.Same(panel, host.Engine.HitTest(centre, Vector2.Zero));

        animator.SetBool("Out", true);
        host.Frames(16);

        Assert.Null(host.Engine.HitTest(centre, Vector2.Zero));
    }
}
