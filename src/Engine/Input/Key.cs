/*
 * Identifies keys in InputState's per-frame set, which Keyboard.GetKeyDown queries.
 */
namespace Engine.Input;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    /// <summary>
    /// Value 0, so an unset Key reads as None.
    /// </summary>
    None,
    Escape,
    Enter,
    Space,
    Up,
    Down,
    Left,
    Right,
    D1,
    D2,
    D3,
    D4,
    D5,
    M,
    H,
    F11,
    Tab,
    Backspace,
    P,
    S,
    G,
    V,
    X,
    N,
    E,
    PageUp,
    PageDown,
    Delete,
}
