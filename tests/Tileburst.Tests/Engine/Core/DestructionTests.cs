/*
 * Pins down when a destroy request takes effect and what is heard on the way. A request marks an
 * object during a frame, and the removal happens at the end of the frame in which its delay is
 * reached, so the tests step the host to the frame before, check presence, then step once more.
 * Probe components supply the hooks and counters, and the scene callbacks fill captured variables
 * that the assertions read afterwards.
 */
using Tileburst.Engine;

namespace Tileburst.Tests.Engine.Core;

public sealed class DestructionTests
{
    [Fact]
    public void A_destroyed_object_stays_present_until_the_end_of_the_frame()
    {
        SceneObject target = null!;
        var seen = new List<string>();
        // Started from Killer's Start, this loops for as long as its owner runs it and reports in
        // frame 2, after the updates of that frame. It reads target when it resumes, by which time
        // the scene callback has assigned it.
        IEnumerator<object?> Watch(Probe p)
        {
            while (true)
            {
                yield return null;
                if (p.Frame == 2) seen.Add($"routine step sees {target.IsPresent()}");
            }
        }
        using var host = TestHosts.WithScene(s =>
        {
            // Killer is created before Target, so its update runs first. That lets the test show
            // that Target still gets its own update after the request.
            s.CreateObject("Killer").Add(new Probe
            {
                WhenStart = p => p.StartRoutine(Watch(p)),
                WhenUpdate = p =>
                {
                    if (p.Frame != 2) return;
                    p.Engine.Destroy(target);
                    seen.Add($"after request {target.IsPresent()}");
                },
            });
            target = s.CreateObject("Target");
            target.Add(new Probe { WhenUpdate = p => { if (p.Frame == 2) seen.Add("target updates"); } });
        });
        // Fetched while the object is alive, so that its counters can be read after the removal.
        var probe = target.GetComponent<Probe>()!;

        host.Frames(2);

        Assert.Equal(["after request True", "target updates", "routine step sees True"], seen);
        Assert.False(target.IsPresent());
        Assert.False(probe.IsPresent());
        Assert.True(target.IsDestroyRequested);
        Assert.Equal(1, probe.Disables);
        host.Frames(2);
        // One update for each of frames 1 and 2; the two frames after the removal add none.
        Assert.Equal(2, probe.Updates);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    public void A_delayed_destruction_takes_effect_at_the_end_of_the_first_frame_that_reaches_the_delay(float delay, int framesLater)
    {
        const int requestFrame = 3;
        SceneObject target = null!;
        using var host = TestHosts.WithScene(s =>
        {
            target = s.CreateObject("Target");
            target.Add(new Probe { WhenUpdate = p => { if (p.Frame == requestFrame) p.Engine.Destroy(p.Owner, delay); } });
        });

        // With a delay of 0.1 the request falls in frame 3 and the removal six frames later: eight
        // frames leave the target present and the ninth removes it. With no delay, frame 3 itself
        // removes it.
        host.Frames(requestFrame + framesLater - 1);
        Assert.True(target.IsPresent());
        host.Frame();
        Assert.False(target.IsPresent());
    }

    [Theory]
    [InlineData(1f, 0.1f)]
    [InlineData(0.1f, 1f)]
    public void The_earliest_of_two_requests_wins(float firstDelay, float secondDelay)
    {
        SceneObject target = null!;
        using var host = TestHosts.WithScene(s => target = s.CreateObject("Target"));
        host.Engine.Destroy(target, firstDelay);
        host.Engine.Destroy(target, secondDelay);

        // Both requests are made before these frames run, so the 0.1 s one comes due on the sixth
        // (6/60 s). The rows swap the order, so neither the first nor the last request may simply
        // win.
        host.Frames(5);
        Assert.True(target.IsPresent());
        host.Frame();
        Assert.False(target.IsPresent());
    }

    [Fact]
    public void Children_go_with_their_parent_and_each_hears_OnDisable_once()
    {
        var journal = new List<string>();
        SceneObject parent = null!, child = null!, grandchild = null!;
        // Starts at -1 so that a hook that did not run cannot be mistaken for one that saw no
        // children.
        var childrenSeenOnDisable = -1;
        using var host = TestHosts.WithScene(s =>
        {
            parent = s.CreateObject("Parent");
            parent.Add(new Probe(journal) { WhenDisable = p => childrenSeenOnDisable = p.Owner.Children.Count });
            child = s.CreateObject("Child", parent);
            child.Add(new Probe(journal));
            grandchild = s.CreateObject("Grandchild", child);
            grandchild.Add(new Probe(journal));
        });
        // Drops what was logged while the scene was being set up.
        journal.Clear();

        host.Engine.Destroy(parent);
        host.Frame();

        Assert.False(parent.IsPresent());
        Assert.False(child.IsPresent());
        Assert.False(grandchild.IsPresent());
        // Disabling runs from the deepest object upwards, and the parent still has its child
        // attached when its own turn comes, hence the count of 1 below.
        Assert.Equal(["Grandchild.OnDisable", "Child.OnDisable", "Parent.OnDisable"], journal.Where(e => e.EndsWith(".OnDisable")));
        Assert.Equal(1, childrenSeenOnDisable);
        Assert.Empty(host.Engine.CurrentScene!.Roots);
    }

    [Fact]
    public void Destroying_a_child_leaves_its_parent()
    {
        SceneObject parent = null!, child = null!;
        using var host = TestHosts.WithScene(s =>
        {
            parent = s.CreateObject("Parent");
            child = s.CreateObject("Child", parent);
            s.CreateObject("Sibling", parent);
        });

        host.Engine.Destroy(child);
        host.Frame();

        Assert.True(parent.IsPresent());
        Assert.False(child.IsPresent());
        Assert.Equal(["Sibling"], parent.Children.Select(c => c.Name));
    }

    [Fact]
    public void An_object_hidden_before_its_removal_does_not_hear_OnDisable_twice()
    {
        SceneObject target = null!;
        using var host = TestHosts.WithScene(s => (target = s.CreateObject("Target")).Add(new Probe()));
        var probe = target.GetComponent<Probe>()!;

        // Hiding already raises OnDisable, so the removal must not raise it again; the count of 1
        // covers both steps.
        target.SetShown(false);
        host.Engine.Destroy(target);
        host.Frame();

        Assert.Equal(1, probe.Disables);
        Assert.False(target.IsPresent());
    }
}
