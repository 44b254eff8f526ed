using System.Numerics;

namespace Tileburst.Engine;

/// <summary>
/// Hands the frame's pointer to the scene: the object under it hears press, release and hover, a
/// button pressed and released on itself is clicked. The hit-test's answer is kept while nothing it
/// depends on changes; reference frames test every frame.
/// </summary>
internal sealed class PointerDispatcher
{
    private readonly PointerInput input;
    private readonly RootObjects roots;
    private readonly Func<Scene?> currentScene;
    private readonly bool fastPaths;
    private SceneObject? pressed;
    // What the last hit-test found, and what it depended on; see FindTarget.
    private long targetsVersion;
    private long hitVersion = -1;
    private Vector2 hitCanvas;
    private Vector2 hitWorld;
    private SceneObject? lastHit;

    public PointerDispatcher(PointerInput input, RootObjects roots, Func<Scene?> currentScene, bool fastPaths)
    {
        this.input = input;
        this.roots = roots;
        this.currentScene = currentScene;
        this.fastPaths = fastPaths;
    }

    /// <summary>The object a press began on, until its release.</summary>
    public SceneObject? Pressed => pressed;

    /// <summary>Something a hit-test depends on changed: the next frame tests again.</summary>
    public void TargetsChanged() => targetsVersion++;

    /// <summary>Counts the changes to what hit-tests depend on: while it stands, every hit-test answers as before.</summary>
    public long TargetsVersion => targetsVersion;

    /// <summary>A removed object is no longer pressed nor a remembered hit.</summary>
    public void Forget(SceneObject obj)
    {
        if (pressed == obj) pressed = null;
        TargetsChanged();
    }

    /// <summary>A scene is being left: whatever was pressed goes with it.</summary>
    public void Release() => pressed = null;

    public void Dispatch()
    {
        if (!input.HasPosition) return;
        var hit = FindTarget();
        if (input.GetButtonDown(0))
        {
            pressed = hit;
            if (hit is not null)
            {
                var button = hit.GetComponent<UiButton>();
                if (button is not null) button.IsPressed = true;
                Deliver(hit, PointerEvent.Down);
            }
        }
        if (input.GetButtonUp(0))
        {
            var target = pressed;
            pressed = null;
            if (target is not null && !target.IsRemoved)
            {
                Deliver(target, PointerEvent.Up);
                var button = target.GetComponent<UiButton>();
                if (button is not null)
                {
                    button.IsPressed = false;
                    if (hit == target && button.Owner.Shown) button.Click();
                }
            }
        }
        if (hit is not null && !hit.IsRemoved) Deliver(hit, PointerEvent.Hover);
    }

    /// <summary>
    /// The object under the pointer. Most frames move neither the pointer nor anything it could hit, so
    /// the last answer is kept until a button changes, the pointer moves or a hit-testable thing
    /// changes (objects, positions, shown flags, colliders, widgets, the looks of widgets).
    /// </summary>
    private SceneObject? FindTarget()
    {
        var canvas = input.CanvasPosition;
        var world = input.WorldPosition;
        if (fastPaths && !input.AnyButtonChanged && hitVersion == targetsVersion && canvas == hitCanvas && world == hitWorld)
        {
            return lastHit;
        }
        hitVersion = targetsVersion;
        hitCanvas = canvas;
        hitWorld = world;
        lastHit = HitTest(canvas, world);
        return lastHit;
    }

    private enum PointerEvent { Down, Up, Hover }

    private static void Deliver(SceneObject target, PointerEvent kind)
    {
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.EnableCalled) continue;
            switch (kind)
            {
                case PointerEvent.Down: c.OnPointerDown(); break;
                case PointerEvent.Up: c.OnPointerUp(); break;
                default: c.OnPointerHover(); break;
            }
        }
    }

    /// <summary>
    /// The topmost hit-testable object at the pointer: a shown canvas widget that takes the pointer wins
    /// over anything in the world beneath it; among world colliders the highest order, then the latest.
    /// </summary>
    public SceneObject? HitTest(Vector2 canvas, Vector2 world)
    {
        SceneObject? ui = null;
        SceneObject? worldHit = null;
        var worldOrder = int.MinValue;
        var retained = roots.Retained;
        for (var i = 0; i < retained.Count; i++) HitTestTree(retained[i], canvas, world, ref ui, ref worldHit, ref worldOrder);
        if (currentScene() is { } scene)
        {
            var sceneRoots = scene.roots;
            for (var i = 0; i < sceneRoots.Count; i++) HitTestTree(sceneRoots[i], canvas, world, ref ui, ref worldHit, ref worldOrder);
        }
        return ui ?? worldHit;
    }

    private static void HitTestTree(SceneObject obj, Vector2 canvas, Vector2 world, ref SceneObject? ui, ref SceneObject? worldHit, ref int worldOrder)
    {
        if (obj.IsRemoved || !obj.ShownSelf) return;
        var list = obj.Components;
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case UiElement element when element.BlocksPointer && (element.Enabled || element is UiButton):
                    if (element.Contains(canvas) && Animator.LookOf(obj).Alpha > 0.01f) ui = obj;
                    break;
                case BoxCollider box when box.Enabled:
                    if (box.Order >= worldOrder && box.Contains(world))
                    {
                        worldOrder = box.Order;
                        worldHit = obj;
                    }
                    break;
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) HitTestTree(children[i], canvas, world, ref ui, ref worldHit, ref worldOrder);
    }
}
