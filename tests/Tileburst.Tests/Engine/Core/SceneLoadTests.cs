/*
 * Specifies the order of events in a scene load and what outlives one. A load called outside a
 * frame runs to completion at once, one requested during a frame waits until that frame's end, and
 * one requested during another load follows it. Journals from Probe components give the exact
 * callback order, while counters show that retained objects are not woken, started or disabled
 * again. Several tests also use routines to check that they end or survive together with their
 * owner.
 */
using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Tests.Engine.Core;

public sealed class SceneLoadTests
{
    [Fact]
    public void A_load_runs_Awake_for_all_then_OnEnable_for_all_then_Start_for_all_in_authoring_order()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        host.Engine.RegisterScene("s", s =>
        {
            s.CreateObject("A").Add(new Probe(journal));
            var b = s.CreateObject("B");
            b.Add(new Probe(journal));
            // C sits under B and is created before D, so the expected order A, B, C, D is both
            // creation order and parent before child.
            s.CreateObject("C", b).Add(new Probe(journal));
            s.CreateObject("D").Add(new Probe(journal));
        });

        host.Engine.LoadScene("s");

        string[] expected =
        [
            "A.Awake", "B.Awake", "C.Awake", "D.Awake",
            "A.OnEnable", "B.OnEnable", "C.OnEnable", "D.OnEnable",
            "A.Start", "B.Start", "C.Start", "D.Start",
        ];
        Assert.Equal(expected, journal);
        // Start belongs to the load itself: all three phases are complete with no frame run.
        Assert.Equal(0, host.Engine.Time.FrameCount);
        Assert.Equal("s", host.Engine.CurrentScene!.Name);
    }

    [Fact]
    public void A_load_requested_during_a_frame_happens_at_the_end_of_that_frame()
    {
        var journal = new List<string>();
        string? sceneRightAfterRequest = null;
        SceneObject old = null!;
        // Never finishes by itself, so only the unload of its owner can bring the routine count to
        // zero.
        IEnumerator<object?> EveryFrame()
        {
            while (true)
            {
                yield return null;
                journal.Add("old routine");
            }
        }
        using var host = new HeadlessHost();
        var engine = host.Engine;
        engine.RegisterScene("a", s =>
        {
            s.CreateObject("Loader").Add(new Probe
            {
                WhenUpdate = p =>
                {
                    if (p.Frame != 2) return;
                    p.Engine.LoadScene("b");
                    // Read straight after the request to show that the current scene has not
                    // changed yet.
                    sceneRightAfterRequest = p.Engine.CurrentScene!.Name;
                },
            });
            old = s.CreateObject("Old");
            old.Add(new Probe(journal) { WhenStart = p => p.StartRoutine(EveryFrame()) });
        });
        engine.RegisterScene("b", s => s.CreateObject("New").Add(new Probe(journal)));
        engine.LoadScene("a");
        // Gets the first frame out of the way before drawing is hooked up and the journal cleared,
        // so that just the loading frame is recorded.
        host.Frame();
        engine.Draw = e => journal.Add("draw " + e.CurrentScene!.Name);
        journal.Clear();

        host.Frame();

        Assert.Equal("a", sceneRightAfterRequest);
        // The old scene completes its update and routines before it is unloaded. Drawing comes
        // after the load, so this frame already shows scene b.
        Assert.Equal(["Old.Update", "old routine", "Old.OnDisable", "New.Awake", "New.OnEnable", "New.Start", "draw b"], journal);
        Assert.False(old.IsPresent());
        Assert.Equal(0, engine.Routines.Count);
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    public void A_load_requested_during_a_load_follows_it(string hook)
    {
        var journal = new List<string>();
        void Next(Probe p) => p.Engine.LoadScene("menu");
        using var host = new HeadlessHost();
        host.Engine.RegisterScene("splash", s =>
        {
            // Exactly one of the three hooks is set in each case.
            s.CreateObject("X").Add(new Probe(journal)
            {
                WhenAwake = hook == "Awake" ? Next : null,
                WhenEnable = hook == "OnEnable" ? Next : null,
                WhenStart = hook == "Start" ? Next : null,
            });
            s.CreateObject("Y").Add(new Probe(journal));
        });
        host.Engine.RegisterScene("menu", s => s.CreateObject("M").Add(new Probe(journal)));

        host.Engine.LoadScene("splash");

        // The same list holds for all three hooks: even a request made in X.Awake lets the splash
        // scene finish its enables and starts before it is unloaded.
        string[] expected =
        [
            "X.Awake", "Y.Awake", "X.OnEnable", "Y.OnEnable", "X.Start", "Y.Start",
            "X.OnDisable", "Y.OnDisable", "M.Awake", "M.OnEnable", "M.Start",
        ];
        Assert.Equal(expected, journal);
        Assert.Equal("menu", host.Engine.CurrentScene!.Name);
    }

    [Fact]
    public void An_object_marked_to_survive_keeps_its_children_components_and_routines_across_loads()
    {
        SceneObject keeper = null!, child = null!, plain = null!;
        var ticks = 0;
        IEnumerator<object?> Tick()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
        using var host = new HeadlessHost();
        var engine = host.Engine;
        engine.RegisterScene("a", s =>
        {
            keeper = s.CreateObject("Keeper");
            // Marks its owner during Awake, when the builder has already attached the child, so
            // the mark has to cover the existing subtree.
            keeper.Add(new Probe
            {
                WhenAwake = p => p.Engine.DontDestroyOnLoad(p.Owner),
                WhenStart = p => p.StartRoutine(Tick()),
            });
            child = s.CreateObject("Child", keeper);
            child.Add(new Probe());
            // Not marked, so it shows that the load really does remove ordinary objects.
            plain = s.CreateObject("Plain");
        });
        engine.RegisterScene("b", s => s.CreateObject("B"));
        engine.LoadScene("a");
        host.Frames(2);

        engine.LoadScene("b");
        host.Frames(3);

        Assert.True(keeper.IsPresent());
        Assert.True(child.IsPresent());
        Assert.False(plain.IsPresent());
        Assert.Equal([keeper], engine.RetainedRoots);
        Assert.DoesNotContain(keeper, engine.CurrentScene!.Roots);
        var probe = keeper.GetComponent<Probe>()!;
        // One of each and no disable: the second load must not put the kept object through its
        // start-up again or switch it off for a moment.
        Assert.Equal((1, 1, 1, 0), (probe.Awakes, probe.Enables, probe.Starts, probe.Disables));
        // Two frames in scene a plus three in scene b; the child and the routine must reach the
        // same 5 without a gap.
        Assert.Equal(5, probe.Updates);
        Assert.Equal(5, child.GetComponent<Probe>()!.Updates);
        Assert.Equal(5, ticks);
    }

    [Fact]
    public void An_object_the_builder_marks_to_survive_still_wakes_with_its_scene()
    {
        SceneObject kept = null!;
        using var host = new HeadlessHost();
        host.Engine.RegisterScene("a", s =>
        {
            kept = s.CreateObject("Kept");
            kept.Add(new Probe());
            // Called while the scene is still being built, before the object has woken. Leaving
            // the scene's roots this early must not cost it its Awake, OnEnable and Start.
            host.Engine.DontDestroyOnLoad(kept);
        });
        host.Engine.RegisterScene("b", _ => { });

        host.Engine.LoadScene("a");
        // No frame separates the loads, so the single update counted below comes from the frame
        // after both.
        host.Engine.LoadScene("b");
        host.Frame();

        var probe = kept.GetComponent<Probe>()!;
        Assert.True(kept.IsPresent());
        Assert.Equal((1, 1, 1, 1), (probe.Awakes, probe.Enables, probe.Starts, probe.Updates));
    }

    [Fact]
    public void An_object_created_by_an_OnDisable_during_unload_goes_with_the_scene()
    {
        SceneObject? spawned = null;
        var spawn = new Template("Spawn", o => o.Add(new Probe()));
        using var host = new HeadlessHost();
        // Unloading disables the spawner, so its hook creates an object while the outgoing scene
        // is being taken down.
        host.Engine.RegisterScene("a", s => s.CreateObject("Spawner").Add(new Probe
        {
            WhenDisable = p => spawned = p.Engine.Instantiate(spawn, Vector3.Zero),
        }));
        host.Engine.RegisterScene("b", _ => { });
        host.Engine.LoadScene("a");

        host.Engine.LoadScene("b");
        // Gives an object that slipped through the unload several chances to update, which the
        // zero count below would expose.
        host.Frames(3);

        Assert.NotNull(spawned);
        Assert.False(spawned.IsPresent());
        // The removed object still gives access to its component, so its counter can be read after
        // the unload.
        Assert.Equal(0, spawned.GetComponent<Probe>()!.Updates);
        Assert.Null(host.Engine.FindSingle<Probe>());
    }
}
