using Tileburst.Engine;

namespace Tileburst.Tests.Support;

/// <summary>A component with no behaviour, for look-ups.</summary>
internal sealed class Marker : Component
{
}
