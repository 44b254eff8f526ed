/*
 * Covers how the parent-child tree affects position, scene membership, survival across loads,
 * visibility and the enable callbacks. Each test builds a small scene through TestHosts.WithScene,
 * keeps the objects in captured locals, then changes the tree from outside a frame. Probe
 * components record callbacks as counters or as journal lines, so tests can check both how often
 * and in what order they ran.
 */
using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Tests.Engine.Core;

public sealed class HierarchyTests
{
    /// <summary>
    /// The values are exact in binary floating point, so the sums and differences below can be
    /// compared for plain equality.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 3f)]
    [InlineData(-4f, 1.5f, -4f, 1.5f)]
    [InlineData(7f, -2f, 0.25f, 9f)]
    public void SetParent_keeps_the_world_position_and_the_child_follows_its_parent(float px, float py, float cx, float cy)
    {
        // The scene builder assigns these while the host is being created, so they are set before
        // the first use.
        SceneObject parent = null!, child = null!;
        using var host = TestHosts.WithScene(s =>
        {
            parent = s.CreateObject("Parent");
            child = s.CreateObject("Child");
        });
        parent.Position = new Vector3(px, py, 0f);
        child.Position = new Vector3(cx, cy, 0f);

        child.SetParent(parent);
        Assert.Equal(new Vector3(cx, cy, 0f), child.Position);
        // The local position absorbs the offset: with the parent at (7, -2) and the child at
        // (0.25, 9) it becomes (-6.75, 11).
        Assert.Equal(new Vector3(cx - px, cy - py, 0f), child.LocalPosition);

        parent.Position += new Vector3(1f, -2f, 0f);
        Assert.Equal(new Vector3(cx + 1f, cy - 2f, 0f), child.Position);

        // Detaching has to come before the parent moves to zero; the unchanged child position then
        // proves the link is gone.
        child.SetParent(null);
        parent.Position = Vector3.Zero;
        Assert.Equal(new Vector3(cx + 1f, cy - 2f, 0f), child.Position);
    }

    [Fact]
    public void An_attached_object_leaves_the_roots_and_a_detached_one_rejoins_them()
    {
        SceneObject board = null!, marker = null!;
        using var host = TestHosts.WithScene(s =>
        {
            board = s.CreateObject("Board");
            marker = s.CreateObject("Marker");
            marker.Tag = "Marker";
            marker.Add(new BoxCollider());
        });
        var engine = host.Engine;
        // An empty scene to load at the end, which shows whether the marker belongs to its scene
        // again after the round trip.
        engine.RegisterScene("next", _ => { });

        marker.SetParent(board);
        // The array comparison is exact, so it also fails if the marker is still listed as a root.
        Assert.Equal([board], engine.CurrentScene!.Roots);
        Assert.Equal([marker], board.Children);

        marker.SetParent(null);
        Assert.Equal([board, marker], engine.CurrentScene.Roots);
        Assert.Empty(board.Children);
        // Tag look-up and hit testing must still reach the object after it has left the roots and
        // come back.
        Assert.Same(marker, engine.FindWithTag("Marker"));
        Assert.Same(marker, engine.HitTest(Vector2.Zero, Vector2.Zero));

        engine.LoadScene("next");
        Assert.False(marker.IsPresent());
    }

    [Fact]
    public void Attaching_to_a_retained_object_retains_and_detaching_from_one_stays_retained()
    {
        SceneObject kept = null!, joiner = null!, leaver = null!;
        using var host = TestHosts.WithScene(s =>
        {
            kept = s.CreateObject("Kept");
            // Begins under the kept object, so it is already part of the retained tree when that
            // is marked.
            leaver = s.CreateObject("Leaver", kept);
            joiner = s.CreateObject("Joiner");
        });
        var engine = host.Engine;
        engine.RegisterScene("next", _ => { });
        engine.DontDestroyOnLoad(kept);

        // Both moves happen after the mark, so retention has to be settled by SetParent and not
        // only by DontDestroyOnLoad.
        joiner.SetParent(kept);
        leaver.SetParent(null);
        engine.LoadScene("next");

        Assert.True(joiner.IsPresent());
        Assert.True(leaver.IsPresent());
        // The leaver becomes a retained root of its own, whereas the joiner survives through its
        // parent and is not listed.
        Assert.Equal([kept, leaver], engine.RetainedRoots);
        Assert.Empty(engine.CurrentScene!.Roots);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void An_object_cannot_be_attached_under_itself_or_its_descendants(int depth)
    {
        SceneObject root = null!;
        using var host = TestHosts.WithScene(s =>
        {
            root = s.CreateObject("Root");
            s.CreateObject("Grandchild", s.CreateObject("Child", root));
        });
        var target = root;
        // Depth 0 targets the root itself, 1 its child and 2 its grandchild.
        for (var i = 0; i < depth; i++) target = target.Children[0];

        Assert.Throws<InvalidOperationException>(() => root.SetParent(target));
        // A refused attach must leave the tree as it was, with the object still a root.
        Assert.Null(root.Parent);
        Assert.Equal([root], host.Engine.CurrentScene!.Roots);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void Shown_counts_every_parent(bool grandparentShown, bool childShown, bool expected)
    {
        SceneObject grandparent = null!, parent = null!, child = null!;
        using var host = TestHosts.WithScene(s =>
        {
            grandparent = s.CreateObject("Grandparent");
            parent = s.CreateObject("Parent", grandparent);
            child = s.CreateObject("Child", parent);
        });

        grandparent.SetShown(grandparentShown);
        child.SetShown(childShown);

        Assert.Equal(expected, child.Shown);
        // The object's own flag is independent of its parents: with a hidden grandparent and
        // childShown true, ShownSelf stays true while Shown is false.
        Assert.Equal(childShown, child.ShownSelf);
        // The middle object is never hidden directly, so its state mirrors the grandparent's.
        Assert.Equal(grandparentShown, parent.Shown);
    }

    [Fact]
    public void Hiding_and_showing_call_OnDisable_and_OnEnable_down_the_tree()
    {
        var journal = new List<string>();
        SceneObject panel = null!, button = null!, label = null!;
        using var host = TestHosts.WithScene(s =>
        {
            panel = s.CreateObject("Panel");
            panel.Add(new Probe(journal));
            button = s.CreateObject("Button", panel);
            button.Add(new Probe(journal));
            label = s.CreateObject("Label", panel);
            label.Add(new Probe(journal));
        });
        // Hidden before the journal is cleared, so the label's own OnDisable does not count as
        // part of hiding the panel.
        label.SetShown(false);
        journal.Clear();

        panel.SetShown(false);
        // Hiding again changes nothing, so the journal must hold only one OnDisable for each
        // component.
        panel.SetShown(false);
        // A frame while hidden must add no Update lines.
        host.Frame();
        panel.SetShown(true);
        host.Frame();

        // The label keeps its own hidden flag when its parent shows again.
        string[] expected =
        [
            "Panel.OnDisable", "Button.OnDisable",
            "Panel.OnEnable", "Button.OnEnable",
            "Panel.Update", "Button.Update",
        ];
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Disabling_a_component_calls_OnDisable_and_stops_its_updates()
    {
        SceneObject obj = null!;
        using var host = TestHosts.WithScene(s => (obj = s.CreateObject("O")).Add(new Probe()));
        var probe = obj.GetComponent<Probe>()!;

        probe.Enabled = false;
        host.Frames(2);
        probe.Enabled = true;
        host.Frame();

        // Two enables come from the load and the re-enable. The two disabled frames add no update,
        // leaving only the one from the last frame.
        Assert.Equal((2, 1, 1), (probe.Enables, probe.Disables, probe.Updates));
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Attaching_to_a_hidden_parent_disables_and_detaching_enables_again()
    {
        SceneObject hidden = null!, piece = null!;
        using var host = TestHosts.WithScene(s =>
        {
            hidden = s.CreateObject("Hidden");
            hidden.SetShown(false);
            piece = s.CreateObject("Piece");
            piece.Add(new Probe());
        });
        var probe = piece.GetComponent<Probe>()!;

        piece.SetParent(hidden);
        // No frame has run, so SetParent itself must deliver the OnDisable.
        Assert.Equal((1, 1), (probe.Enables, probe.Disables));
        piece.SetParent(null);

        Assert.Equal((2, 1), (probe.Enables, probe.Disables));
        Assert.True(piece.Shown);
    }
}
