using System.Collections.Concurrent;
using System.Reflection;

namespace Tileburst.Engine;

/// <summary>Which component classes have a per-frame step of their own; worked out once per class.</summary>
internal static class UpdateHooks
{
    // Shared by every engine of the process (tests run many at once), hence the concurrent map.
    private static readonly ConcurrentDictionary<Type, bool> Known = new();

    public static bool Overrides(Component component) => Known.GetOrAdd(component.GetType(), static type =>
        type.GetMethod(nameof(Component.Update), BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Component));
}
