using System.Numerics;

namespace Engine.Input;

/// <summary>
/// This frame's input, written by the host (or a test) before the frame runs: the pointer in canvas
/// units (y up, origin at the lower left), its button, and the keys that went down this frame.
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

    public void PressKey(Key key) => _keysDown.Add(key);

    /// <summary>Whether the key went down this frame.</summary>
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    internal void EndFrame()
    {
        _keysDown.Clear();
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
    }
}
