using System.Runtime.CompilerServices;
using Tileburst.Desktop.Hosting;

namespace Tileburst.Tests.Support;

/// <summary>The tests read files as the program does: with the desktop host's file-type check, in place before any test runs.</summary>
internal static class PlatformSetup
{
    [ModuleInitializer]
    internal static void UseTheHostsFileKinds() => PlatformFileKinds.Install();
}
