using BenchmarkDotNet.Running;
using Tileburst.Bench;

if (args.Length > 0 && args[0] == "frames")
{
    CascadeFrameTimes.Run(args);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(BenchScenes).Assembly).Run(args);
