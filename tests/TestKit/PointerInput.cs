using System.Numerics;
using Engine;

namespace TestKit;

/// <summary>
/// Touches through the real pointer path: the pointer goes down in one frame and up in the next, and the
/// engine's input dispatch finds what is under it, as it does for the host's mouse.
/// </summary>
public static class PointerInput
{
    /// <summary>Presses and releases the pointer at a canvas position (y up), one frame each.</summary>
    public static void Click(EngineRuntime runtime, Vector2 at, float frameTime = Stepping.FrameTime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Input.PressPointer(at);
        runtime.Step(frameTime);
        runtime.Input.ReleasePointer(at);
        runtime.Step(frameTime);
    }

    /// <summary>
    /// Presses and releases the pointer on the element's position (its pivot, the centre of the game's elements).
    /// Whatever is drawn over the element there gets the touch, as it would from a player.
    /// </summary>
    public static void Click(EngineRuntime runtime, Component element, float frameTime = Stepping.FrameTime)
    {
        ArgumentNullException.ThrowIfNull(element);
        Vector3 position = element.Transform.Position;
        Click(runtime, new Vector2(position.X, position.Y), frameTime);
    }
}
