using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using Tileburst.Desktop.Bot;
using Tileburst.Desktop.Hosting;
using Tileburst.Desktop.Rendering;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Bench;

/// <summary>
/// What the window's frames allocate while the demo plays: `dotnet run -c Release -- alloc [frames]
/// [level] [seed] [types]`. Each frame is the window's update step without its window: the demo's
/// input, the engine's tick, and the frame key's capture, comparisons and damaged parts (what the
/// renderer's Prepare and Draw work out before drawing). Prints the bytes allocated per frame by each
/// of those steps, the frames that allocated anything, the gen-0 collections and the slowest steps;
/// "types" also prints which types the runtime's allocation samples (one per about 100 KB) saw.
/// </summary>
internal static class SteadyAllocations
{
    public static void Run(string[] args)
    {
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3600;
        var level = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0;
        var seed = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1;
        using var types = args.Skip(4).Contains("types") ? new AllocationSamples() : null;

        using var host = new HeadlessHost(seed);
        // The window's sound goes to a device, not to the recorder the tests read.
        host.Engine.Audio = new SilentBackend();
        var options = new HostOptions { Demo = true, Level = level, NoAds = false };
        if (GameStartup.Start(host.Engine, options) != ExitCodes.Success) throw new InvalidOperationException("The level did not start.");
        var demo = new DemoPlayer(seed, level);
        var steps = new Steps();
        // The first minute of play compiles the code paths and fills the pools; it is played, not counted.
        const int warmUp = 3600;
        for (var i = 0; i < warmUp; i++) steps.Frame(host.Engine, demo, count: false);
        types?.Clear();
        var gen0 = GC.CollectionCount(0);
        var gen2 = GC.CollectionCount(2);
        var paused = GC.GetTotalPauseDuration();
        for (var i = 0; i < frames; i++) steps.Frame(host.Engine, demo, count: true);
        gen0 = GC.CollectionCount(0) - gen0;
        gen2 = GC.CollectionCount(2) - gen2;
        paused = GC.GetTotalPauseDuration() - paused;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}, seed {seed}: {frames} frames after {warmUp} of warm-up, {steps.Moves} moves made; {gen0} collections ({gen2} of them full), {paused.TotalMilliseconds:0.0} ms paused for them"));
        steps.Print(frames);
        types?.Print();
        host.Engine.Shutdown();
    }

    private sealed class Steps
    {
        private static readonly string[] Names = ["demo input", "engine tick", "key capture", "key compare", "key damage"];
        private readonly long[] bytes = new long[Names.Length];
        private readonly long[] worst = new long[Names.Length];
        private readonly int[] allocating = new int[Names.Length];
        private readonly List<double> updates = new();
        private readonly List<WorldSprite> world = new();
        private readonly List<UiElement> widgets = new();
        private readonly List<(int X, int Y, int Width, int Height)> areas = new();
        private readonly Stopwatch clock = new();
        private FrameKey key = new();
        private FrameKey drawn = new();
        private GameState lastState;

        public int Moves { get; private set; }

        public void Frame(GameEngine engine, DemoPlayer demo, bool count)
        {
            const int width = 1080, height = 1728;
            var letterbox = Letterbox.Fit(width, height);
            clock.Restart();
            var at = GC.GetAllocatedBytesForCurrentThread();
            demo.Feed(engine);
            at = Mark(0, at, count);
            engine.Tick(1.0 / 60.0);
            at = Mark(1, at, count);
            key.Capture(engine, letterbox, width, height, world, widgets);
            at = Mark(2, at, count);
            var changed = !key.SameAs(drawn);
            if (changed) _ = key.OnlyAmbientChanged(drawn);
            at = Mark(3, at, count);
            if (changed)
            {
                _ = key.Damage(drawn, areas);
                (drawn, key) = (key, drawn);
            }
            Mark(4, at, count);
            if (count) updates.Add(clock.Elapsed.TotalMilliseconds);
            var state = engine.FindSingle<Board>()?.currentState ?? GameState.wait;
            if (count && state == GameState.wait && lastState == GameState.move) Moves++;
            lastState = state;
        }

        private long Mark(int step, long before, bool count)
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (!count) return now;
            var spent = now - before;
            bytes[step] += spent;
            worst[step] = Math.Max(worst[step], spent);
            if (spent > 0) allocating[step]++;
            // The reading itself allocates nothing; start the next step after it.
            return GC.GetAllocatedBytesForCurrentThread();
        }

        public void Print(int frames)
        {
            var total = 0L;
            for (var i = 0; i < Names.Length; i++)
            {
                total += bytes[i];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {Names[i],-12} {bytes[i] / (double)frames,10:0.0} B/frame, most {worst[i],8} B, in {allocating[i],5} frames"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {"all",-12} {total / (double)frames,10:0.0} B/frame, {total} B in all"));
            updates.Sort();
            double At(double q) => updates[Math.Min(updates.Count - 1, (int)(q * updates.Count))];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  update step: p50 {At(0.5):0.000} ms, p99 {At(0.99):0.000} ms, max {updates[^1]:0.000} ms"));
        }
    }

    private sealed class SilentBackend : IAudioBackend
    {
        public void Play(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public void SetVolume(AudioSource source) { }
    }

    /// <summary>The runtime's allocation samples by type, heard in this process.</summary>
    private sealed class AllocationSamples : EventListener
    {
        private readonly Dictionary<string, long> byType = new();
        private readonly object gate = new();
        private bool listening;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The GC keyword at the verbose level carries the allocation samples.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!e.EventName!.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            var name = e.PayloadNames!.IndexOf("TypeName") is var i and >= 0 ? e.Payload[i] as string ?? "?" : "?";
            var amount = e.PayloadNames!.IndexOf("AllocationAmount64") is var j and >= 0 ? Convert.ToInt64(e.Payload[j], CultureInfo.InvariantCulture) : 0;
            lock (gate)
            {
                if (!listening) return;
                byType[name] = byType.GetValueOrDefault(name) + amount;
            }
        }

        public void Clear()
        {
            lock (gate)
            {
                byType.Clear();
                listening = true;
            }
        }

        public void Print()
        {
            lock (gate)
            {
                Console.WriteLine("  sampled allocations by type:");
                foreach (var (name, amount) in byType.OrderByDescending(p => p.Value).Take(25))
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {amount,12} B  {name}"));
                }
            }
        }
    }
}
