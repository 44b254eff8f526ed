using Tileburst.Engine;

namespace Tileburst.Tests.Support;

internal static class TestHosts
{
    /// <summary>A headless host (1/60 s steps) with one scene registered under the name and loaded.</summary>
    public static HeadlessHost WithScene(Action<Scene> build, string name = "test", double step = 1.0 / 60.0, bool referenceFrames = false)
    {
        var host = new HeadlessHost(step: step, referenceFrames: referenceFrames);
        host.Engine.RegisterScene(name, build);
        host.Engine.LoadScene(name);
        return host;
    }
}
