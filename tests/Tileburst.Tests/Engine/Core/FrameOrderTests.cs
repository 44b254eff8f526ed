/*
 * Fixes the order of the steps inside a single frame by comparing a shared journal with an exact
 * list. Frame 1 sets up work that falls due in frame 2: an instantiated object and a waiting
 * routine. Frame 2 then adds input, a destroy request and a scene change, so that each step leaves
 * an entry.
 */
using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Tests.Engine.Core;

public sealed class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_its_steps_in_order()
    {
        var journal = new List<string>();
        var startedAt = double.NaN;
        var spawn = new Template("Spawn", o => o.Add(new Probe(journal) { WhenStart = p => startedAt = p.Engine.Time.Now }));
        IEnumerator<object?> NextFrame()
        {
            yield return null;
            journal.Add("routine");
        }
        using var host = new HeadlessHost();
        var engine = host.Engine;
        SceneObject doomed = null!;
        engine.RegisterScene("first", scene =>
        {
            var a = scene.CreateObject("A");
            a.Add(new BoxCollider());
            a.Add(new Probe(journal)
            {
                WhenUpdate = p =>
                {
                    if (p.Frame == 1)
                    {
                        // Placed at (5, 5), away from the pointer at the origin, so that A is the
                        // one to take the press.
                        p.Engine.Instantiate(spawn, new Vector3(5f, 5f, 0f));
                        p.StartRoutine(NextFrame());
                    }
                    if (p.Frame != 2) return;
                    p.Engine.Destroy(doomed);
                    // Requested during A's update but applied after the routines and the
                    // destruction, so Doomed is disabled before the rest of its scene.
                    p.Engine.LoadScene("second");
                },
            });
            doomed = scene.CreateObject("Doomed");
            doomed.Add(new Probe(journal));
        });
        engine.RegisterScene("second", scene => scene.CreateObject("B").Add(new Probe(journal)));
        engine.Draw = e => journal.Add("draw " + e.CurrentScene!.Name);
        engine.LoadScene("first");
        host.Frame();
        journal.Clear();

        // Press runs the frame itself, which is why no call to Frame follows.
        host.Press(Vector2.Zero);

        string[] expected =
        [
            "Spawn.Start",
            "A.Down", "A.Hover",
            "A.Update", "Doomed.Update", "Spawn.Update",
            "routine",
            "Doomed.OnDisable",
            "A.OnDisable", "Spawn.OnDisable", "B.Awake", "B.OnEnable", "B.Start",
            "draw second",
        ];
        Assert.Equal(expected, journal);
        // Start ran in frame 2, not in frame 1 where the object was instantiated.
        Assert.Equal(2 / 60.0, startedAt, 12);
    }
}
