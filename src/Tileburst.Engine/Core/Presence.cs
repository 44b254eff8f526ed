namespace Tileburst.Engine;

/// <summary>
/// The only presence test the game uses: a reference counts while its object exists and has not been
/// removed. An object whose destruction is requested stays present until the end of that frame.
/// </summary>
public static class Presence
{
    public static bool IsPresent([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this SceneObject? obj) =>
        obj is not null && !obj.IsRemoved;

    public static bool IsPresent([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Component? component) =>
        component is not null && component.Owner is not null && !component.Owner.IsRemoved;
}
