/*
 * Tests that log listeners can be attached at any time, even while lines are being written. Echo
 * first hands over the stored lines and then passes on new ones. One test checks this on a single
 * thread with and without the warning filter, the other lets a second thread write during the
 * hand-over.
 */
using Tileburst.Engine;

namespace Tileburst.Tests.Engine.Core;

/// <summary>A host that starts echoing the log late still shows every line, once and in order.</summary>
public sealed class LogEchoTests
{
    [Fact]
    public void Echo_replays_the_lines_written_before_it_then_follows_the_new_ones()
    {
        var log = new Log();
        log.Write("Loaded");
        log.Warn("Preferences could not be read");
        var all = new List<string>();
        var warnings = new List<string>();

        log.Echo(all.Add);
        // The filter applies to replayed lines as well as to new ones.
        log.Echo(warnings.Add, warningsOnly: true);
        log.Write("Saved");
        log.Warn("Could not write player.dat");

        Assert.Equal(["Loaded", "Preferences could not be read", "Saved", "Could not write player.dat"], all);
        Assert.Equal(["Preferences could not be read", "Could not write player.dat"], warnings);
        Assert.Equal(warnings, log.Warnings);
    }

    [Fact]
    public void A_listener_that_joins_while_another_thread_writes_misses_no_line_and_hears_none_twice()
    {
        var log = new Log();
        const int count = 5000;
        var heard = new List<string>();
        var writer = new Thread(() =>
        {
            for (var i = 0; i < count; i++) log.Write(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
        // The wait that follows lets at least 1250 of the 5000 lines through, so there is a real
        // backlog to replay when the listener joins.
        writer.Start();
        while (log.Lines.Count < count / 4) Thread.Yield();

        log.Echo(line => { lock (heard) heard.Add(line); });
        writer.Join();

        // Comparing the full sequence catches a lost line, a repeated line and a wrong order
        // alike. Reading without the lock is fine because the writer has ended.
        Assert.Equal(Enumerable.Range(0, count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), heard);
    }
}
