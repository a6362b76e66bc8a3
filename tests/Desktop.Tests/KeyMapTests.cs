/*
 * Checks that KeyMap.ToKey folds the main and keypad forms of Enter and of the digits into one
 * key, keeps Escape, F11 and S, and answers Key.None for keys such as Six and A.
 */
using Engine.Input;
using Engine.Raylib;
using Raylib_cs;

namespace Desktop.Tests;

public sealed class KeyMapTests
{
    [Theory]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.One, Key.D1)]
    [InlineData(KeyboardKey.Kp1, Key.D1)]
    [InlineData(KeyboardKey.Five, Key.D5)]
    [InlineData(KeyboardKey.Kp5, Key.D5)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.S, Key.S)]
    [InlineData(KeyboardKey.Six, Key.None)]
    [InlineData(KeyboardKey.A, Key.None)]
    public void BothEnterKeysAndBothRowsOfDigitsCount(KeyboardKey pressed, Key expected)
        => Assert.Equal(expected, KeyMap.ToKey(pressed));
}
