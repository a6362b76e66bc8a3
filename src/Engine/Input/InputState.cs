using System.Numerics;

namespace Engine.Input;

/// <summary>
/// This frame's input, written by the host (or a test) before the frame runs: the pointer in canvas
/// units (y up, origin at the lower left), its button, the mouse wheel's turn and the keys that went down
/// this frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _keysDown = [];

    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; private set; }

    internal bool PointerPressedThisFrame { get; private set; }

    internal bool PointerReleasedThisFrame { get; private set; }

    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        PointerHeld = true;
        PointerPressedThisFrame = true;
    }

    public void ReleasePointer(Vector2 position)
    {
        PointerPosition = position;
        PointerHeld = false;
        PointerReleasedThisFrame = true;
    }

    /// <summary>
    /// The wheel's turn this frame in notches: positive when turned away from the player (up the page),
    /// negative towards them. Fractions come from touchpads and fine-stepped wheels.
    /// </summary>
    public float WheelMove { get; private set; }

    /// <summary>Adds a turn of the wheel to this frame's; several turns in one frame add up.</summary>
    public void TurnWheel(float notches) => WheelMove += notches;

    public void PressKey(Key key) => _keysDown.Add(key);

    /// <summary>Whether the key went down this frame.</summary>
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    internal void EndFrame()
    {
        _keysDown.Clear();
        WheelMove = 0f;
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
    }
}
