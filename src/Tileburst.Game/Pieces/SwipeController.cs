/*
 * Polls button 0 on each update and keeps the world-space drag from press to release in public
 * fields until the next release overwrites it.
 */
using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Records the direction of the last press-and-release anywhere on the screen.</summary>
public sealed class SwipeController : Component
{
    public Vector2 firstPosition;
    private Vector2 secondPosition;
    public Vector2 moveDirection;
    public bool isControlling;

    public override void Update()
    {
        if (Input.GetButtonDown(0))
        {
            isControlling = true;
            firstPosition = Input.WorldPosition;
        }
        if (Input.GetButtonUp(0))
        {
            // The vector is not normalised: pressing at (1, 1) and releasing at (3, 0) leaves (2,
            // -1).
            isControlling = false;
            secondPosition = Input.WorldPosition;
            moveDirection = secondPosition - firstPosition;
        }
    }
}
