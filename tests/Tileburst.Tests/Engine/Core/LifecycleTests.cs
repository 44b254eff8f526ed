/*
 * Pins down when components created after a scene has loaded receive Awake, OnEnable, Start and
 * Update. Objects are added from inside an Update, from outside a frame, or to an object already
 * removed, and Probe components record what follows. The common rule is that Awake and OnEnable
 * run inside the creating call, while Start waits for the beginning of the next frame.
 */
using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Tests.Engine.Core;

public sealed class LifecycleTests
{
    [Fact]
    public void An_object_instantiated_during_a_frame_wakes_at_once_and_starts_at_the_beginning_of_the_next_frame()
    {
        var journal = new List<string>();
        var spawn = new Template("Spawn", o => o.Add(new Probe(journal)));
        using var host = TestHosts.WithScene(s =>
        {
            s.CreateObject("Other").Add(new Probe(journal));
            s.CreateObject("Spawner").Add(new Probe
            {
                WhenUpdate = p =>
                {
                    // Spawns once only, in the first of the two frames that are recorded.
                    if (p.Frame != 2) return;
                    journal.Add("instantiate");
                    p.Engine.Instantiate(spawn, Vector3.Zero);
                    journal.Add("returned");
                },
            });
        });
        // Uses up the first frame, so the journal starts with the frame that spawns.
        host.Frame();
        journal.Clear();

        host.Frames(2);

        // The second line is the following frame: Spawn.Start comes before Other.Update although
        // Other is older, so pending starts run ahead of the updates.
        string[] expected =
        [
            "Other.Update", "instantiate", "Spawn.Awake", "Spawn.OnEnable", "returned",
            "Spawn.Start", "Other.Update", "Spawn.Update",
        ];
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Instantiating_a_template_builds_its_tree_at_the_position_with_its_tag()
    {
        var journal = new List<string>();
        var template = new Template("Gem", o =>
        {
            o.Add(new Probe(journal));
            var glow = o.CreateChild("Glow");
            glow.LocalPosition = new Vector3(0f, 0.5f, 0f);
            glow.Add(new Probe(journal));
        })
        { Tag = "Red" };
        using var host = TestHosts.WithScene(_ => { });

        var gem = host.Engine.Instantiate(template, new Vector3(3f, 4f, 0f));

        Assert.Equal("Red", gem.Tag);
        Assert.Equal(new Vector3(3f, 4f, 0f), gem.Position);
        // The child's local offset is added to the spawn position: 4 + 0.5 = 4.5.
        Assert.Equal(new Vector3(3f, 4.5f, 0f), gem.FindChild("Glow")!.Position);
        // The whole tree wakes before any of it is enabled, and no Start appears because no frame
        // has run.
        Assert.Equal(["Gem.Awake", "Glow.Awake", "Gem.OnEnable", "Glow.OnEnable"], journal);
        Assert.Same(gem, host.Engine.CurrentScene!.Roots.Single());
    }

    [Fact]
    public void A_component_added_at_run_time_wakes_at_once_and_starts_before_its_first_update()
    {
        var journal = new List<string>();
        using var host = TestHosts.WithScene(s => s.CreateObject("Host").Add(new Probe
        {
            WhenUpdate = p =>
            {
                // Without this guard every frame would add another probe.
                if (p.Frame != 2) return;
                // The outer probe has no journal, so each recorded line comes from the one added
                // here.
                p.Owner.Add(new Probe(journal));
                journal.Add("added");
            },
        }));
        host.Frame();

        host.Frames(2);

        Assert.Equal(["Host.Awake", "Host.OnEnable", "added", "Host.Start", "Host.Update"], journal);
    }

    [Fact]
    public void A_child_created_at_run_time_wakes_and_starts()
    {
        SceneObject parent = null!;
        using var host = TestHosts.WithScene(s => parent = s.CreateObject("Parent"));

        var probe = parent.CreateChild("Child").Add(new Probe());
        Assert.Equal((1, 1, 0), (probe.Awakes, probe.Enables, probe.Starts));
        host.Frame();

        // The tuple order differs from the one above: Awakes is now last, and its 1 shows that the
        // frame did not wake the probe again.
        Assert.Equal((1, 1, 1), (probe.Starts, probe.Updates, probe.Awakes));
    }

    [Fact]
    public void A_component_added_to_a_removed_object_does_not_wake()
    {
        SceneObject gone = null!;
        using var host = TestHosts.WithScene(s => gone = s.CreateObject("Gone"));
        host.Engine.Destroy(gone);
        // The frame carries out the removal, so the probe below is added to an object that is
        // already gone.
        host.Frame();

        var probe = gone.Add(new Probe());
        host.Frame();

        Assert.Equal((0, 0, 0, 0), (probe.Awakes, probe.Enables, probe.Starts, probe.Updates));
        Assert.Null(host.Engine.FindSingle<Probe>());
    }
}
