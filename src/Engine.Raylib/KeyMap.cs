/*
 * Translates raylib key codes into the engine's own through one stateless lookup, so code that
 * takes the result need not refer to raylib's key type.
 */
using Engine.Input;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>The raylib keys the game reads, as the engine's keys; both Enter keys and both rows of digits count.</summary>
internal static class KeyMap
{
    /// <summary>
    /// A key without an arm here, such as Six or Kp6, falls through to Key.None rather than
    /// throwing, so a newly used key needs its own arm to be told apart from the unmapped ones. The
    /// mapping cannot be reversed: Three and Kp3 both give Key.D3, and the result no longer tells
    /// which was pressed.
    /// </summary>
    public static Key ToKey(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.One or KeyboardKey.Kp1 => Key.D1,
        KeyboardKey.Two or KeyboardKey.Kp2 => Key.D2,
        KeyboardKey.Three or KeyboardKey.Kp3 => Key.D3,
        KeyboardKey.Four or KeyboardKey.Kp4 => Key.D4,
        KeyboardKey.Five or KeyboardKey.Kp5 => Key.D5,
        KeyboardKey.M => Key.M,
        KeyboardKey.H => Key.H,
        KeyboardKey.F11 => Key.F11,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.P => Key.P,
        KeyboardKey.S => Key.S,
        KeyboardKey.G => Key.G,
        KeyboardKey.V => Key.V,
        KeyboardKey.X => Key.X,
        KeyboardKey.N => Key.N,
        KeyboardKey.E => Key.E,
        KeyboardKey.PageUp => Key.PageUp,
        KeyboardKey.PageDown => Key.PageDown,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.T => Key.T,
        _ => Key.None,
    };
}
