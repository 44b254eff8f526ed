using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using Tileburst.Desktop.Hosting;

namespace Tileburst.Desktop.Bot;

/// <summary>
/// Many independent games at once (--report, --bot --games on several jobs) allocate on every thread,
/// and the workstation collector stops all of them while one thread collects. The server collector
/// collects on every core, but it can only be chosen when the process starts, so such a run starts
/// the game again with it and waits for that copy. The window, the headless host and a lone bot keep
/// the workstation collector and its smaller memory.
/// </summary>
public static class BatchProcess
{
    /// <summary>Set in the copy started for a batch, so that it never starts another.</summary>
    public const string ChildVariable = "TILEBURST_BATCH_PROCESS";

    /// <summary>Whether a run with these options, in a process set up like this one, should start again for a batch.</summary>
    public static bool Wants(HostOptions options, Func<string, string?> environment, bool serverGc)
    {
        if (serverGc || environment(ChildVariable) is not null) return false;
        // Someone who set the collector knows what they want.
        if (environment("DOTNET_gcServer") is not null || environment("COMPlus_gcServer") is not null) return false;
        if (options.ReplayPath is not null || options.RecordPath is not null) return false;
        var jobs = options.Jobs ?? ParallelGames.DefaultJobs;
        if (jobs < 2) return false;
        return options.Report || (options.Bot && !options.Chaos && options.Games is > 1);
    }

    /// <summary>
    /// Runs the batch in a copy of this program with the server collector, standard input and output
    /// shared, and returns its exit code; null when it should run here (not a batch, or the copy could
    /// not be started).
    /// </summary>
    public static int? TryRun(HostOptions options, IReadOnlyList<string> args)
    {
        // A program with no console of its own (the Windows build) would lose the copy's output.
        if (OperatingSystem.IsWindows()) return null;
        if (!Wants(options, Environment.GetEnvironmentVariable, GCSettings.IsServerGC)) return null;
        if (Command(args) is not { } start) return null;
        start.Environment["DOTNET_gcServer"] = "1";
        // One heap a job: more would only hold memory and threads that no game uses (the value is hexadecimal).
        var jobs = Math.Clamp(options.Jobs ?? ParallelGames.DefaultJobs, 1, Environment.ProcessorCount);
        start.Environment["DOTNET_GCHeapCount"] = jobs.ToString("x", System.Globalization.CultureInfo.InvariantCulture);
        // Other programs share the cores: a heap tied to a core would wait for it.
        start.Environment["DOTNET_GCNoAffinitize"] = "1";
        start.Environment[ChildVariable] = "1";
        Process child;
        try
        {
            child = Process.Start(start)!;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
        // Ctrl+C reaches the copy by itself (the same terminal); this one waits for it to end.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => c.Cancel = true);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        });
        child.WaitForExit();
        return child.ExitCode;
    }

    /// <summary>How to start this program again with these arguments: the app itself, or the host and the game's assembly.</summary>
    private static ProcessStartInfo? Command(IReadOnlyList<string> args)
    {
        if (Environment.ProcessPath is not { } process) return null;
        var start = new ProcessStartInfo(process) { UseShellExecute = false };
        // Under "dotnet Tileburst.dll" the process is the .NET host, which needs the assembly first.
        if (Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            var assembly = Path.Combine(AppContext.BaseDirectory, typeof(BatchProcess).Assembly.GetName().Name + ".dll");
            if (!File.Exists(assembly)) return null;
            start.ArgumentList.Add(assembly);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }
}
