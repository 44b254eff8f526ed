using Tileburst.Engine;

namespace Tileburst.Tests.Engine;

/// <summary>A component with no behaviour, for look-ups.</summary>
internal sealed class Marker : Component
{
}
