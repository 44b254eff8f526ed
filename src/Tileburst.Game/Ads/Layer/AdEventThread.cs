using System.Diagnostics;

namespace Tileburst.Game.Ads;

/// <summary>
/// The layer's own thread: one background thread that runs queued deliveries in order. It starts with
/// the first delivery, so a layer that never reports anything costs no thread.
/// </summary>
internal sealed class AdEventThread : IDisposable
{
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    private readonly object gate = new();
    private readonly Queue<Action> queue = new();
    private Thread? thread;
    private bool running;
    private bool stopping;

    /// <summary>The managed id of the thread, once it exists.</summary>
    public int? ThreadId { get; private set; }

    public void Post(Action work)
    {
        lock (gate)
        {
            if (stopping) return;
            queue.Enqueue(work);
            if (thread is null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "Tileburst ad events" };
                ThreadId = thread.ManagedThreadId;
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until nothing is queued or running, deliveries queued by deliveries included.</summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        lock (gate)
        {
            while (queue.Count > 0 || running)
            {
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            Action work;
            lock (gate)
            {
                while (queue.Count == 0 && !stopping) Monitor.Wait(gate);
                if (stopping) return;
                work = queue.Dequeue();
                running = true;
            }
            try
            {
                work();
            }
            finally
            {
                lock (gate)
                {
                    running = false;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    /// <summary>Drops what is still queued and waits for the delivery under way, if any, to finish.</summary>
    public void Dispose()
    {
        Thread? worker;
        lock (gate)
        {
            stopping = true;
            queue.Clear();
            Monitor.PulseAll(gate);
            worker = thread;
        }
        if (worker is not null && worker != Thread.CurrentThread) worker.Join(StopWait);
    }
}
