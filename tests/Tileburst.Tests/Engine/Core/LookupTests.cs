/*
 * Tests which object FindSingle and FindWithTag return when several match, and from when until
 * when an object can be found. Scenes are built with duplicates, nested objects and late
 * additions, and the look-ups run from an Awake hook or between frames. Retained objects win over
 * those of the current scene, and a destroyed object stays visible until the next frame removes
 * it.
 */
using Tileburst.Engine;

namespace Tileburst.Tests.Engine.Core;

public sealed class LookupTests
{
    [Fact]
    public void FindSingle_and_FindWithTag_prefer_the_retained_object()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        engine.RegisterScene("level", s =>
        {
            var data = s.CreateObject("Data");
            data.Tag = "Data";
            data.Add(new RetainedSingleton());
        });
        // The reload is requested inside a frame and so carried out at its end. That leaves the
        // second copy of the level loaded but not yet stepped, which is the moment the test needs.
        engine.RegisterScene("menu", s => s.CreateObject("Reload").Add(new Probe
        {
            WhenUpdate = p => { if (p.Frame == 2) p.Engine.LoadScene("level"); },
        }));
        engine.LoadScene("level");
        var kept = engine.FindSingle<RetainedSingleton>()!;
        engine.LoadScene("menu");
        // The second of these frames triggers the reload.
        host.Frames(2);

        // The duplicate from the second load is still present during its first frame.
        var duplicate = engine.CurrentScene!.Roots.Single(o => o.Name == "Data");
        Assert.NotSame(kept.Owner, duplicate);
        Assert.Same(kept, engine.FindSingle<RetainedSingleton>());
        Assert.Same(kept.Owner, engine.FindWithTag("Data"));
        // This frame removes the duplicate; the look-ups must give the same answer before and
        // after it.
        host.Frame();

        Assert.False(duplicate.IsPresent());
        Assert.Same(kept, engine.FindSingle<RetainedSingleton>());
        Assert.Same(kept.Owner, engine.FindWithTag("Data"));
    }

    [Fact]
    public void Look_ups_during_Awake_see_every_object_of_the_scene()
    {
        Marker? foundComponent = null;
        SceneObject? foundTagged = null;
        SceneObject later = null!;
        using var host = TestHosts.WithScene(s =>
        {
            // Early is built and woken before Later, so finding Later from here requires the
            // builder to finish before the first Awake runs.
            s.CreateObject("Early").Add(new Probe
            {
                WhenAwake = p =>
                {
                    foundComponent = p.Engine.FindSingle<Marker>();
                    foundTagged = p.Engine.FindWithTag("Board");
                },
            });
            later = s.CreateObject("Later");
            later.Tag = "Board";
            later.Add(new Marker());
        });

        Assert.Same(later.GetComponent<Marker>(), foundComponent);
        Assert.Same(later, foundTagged);
    }

    [Fact]
    public void Look_ups_see_an_object_until_its_removal_and_find_tags_on_children()
    {
        SceneObject first = null!, second = null!, nested = null!;
        using var host = TestHosts.WithScene(s =>
        {
            first = s.CreateObject("First");
            first.Add(new Marker());
            first.Tag = "Piece";
            second = s.CreateObject("Second");
            second.Add(new Marker());
            nested = s.CreateObject("Nested", second);
            nested.Tag = "Hint";
        });
        var engine = host.Engine;

        // Both roots carry a Marker, and the one created first is returned.
        Assert.Same(first.GetComponent<Marker>(), engine.FindSingle<Marker>());
        Assert.Same(nested, engine.FindWithTag("Hint"));
        Assert.Null(engine.FindWithTag("Missing"));

        // Destroy only schedules the removal, so the next two look-ups still find the object.
        engine.Destroy(first);
        Assert.Same(first, engine.FindWithTag("Piece"));
        Assert.Same(first.GetComponent<Marker>(), engine.FindSingle<Marker>());
        host.Frame();

        Assert.Null(engine.FindWithTag("Piece"));
        // With the first object gone, the look-up moves on to the next match.
        Assert.Same(second.GetComponent<Marker>(), engine.FindSingle<Marker>());
    }
}
