namespace Foundation.Framework;

/// <summary>Tweens a whole number for listeners to read through <see cref="Tween{T}.Result"/> (a counting display).</summary>
public class IntTween : Tween<int>
{
    /// <summary>A relative play counts on from the number last produced.</summary>
    protected override void OnRelative() => Offset = Result;

    protected override void OnUpdate(float factor)
    {
        int origin = Relative ? Offset : Begin;

        // Truncated toward zero: 0 to 10 shows 9 until the very end.
        Result = origin + (int)((End - Begin) * factor);
    }
}
