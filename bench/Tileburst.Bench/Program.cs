/*
 * Runs the hand-written mode that the first argument names exactly, or else passes all arguments
 * to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Tileburst.Bench;

if (args.Length > 0 && args[0] == "frames")
{
    CascadeFrameTimes.Run(args);
    return;
}
if (args.Length > 0 && args[0] == "kill-loop")
{
    SaveKillLoop.Run(args);
    return;
}
// SaveKillLoop.Run starts this mode as its child process, so the word must equal its ChildMode.
if (args.Length > 0 && args[0] == "save-forever")
{
    SaveKillLoop.SaveForever(args);
    return;
}
if (args.Length > 0 && args[0] == "alloc")
{
    SteadyAllocations.Run(args);
    return;
}
if (args.Length > 0 && args[0] == "opens")
{
    SceneOpenTimes.Run(args);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(BenchScenes).Assembly).Run(args);
