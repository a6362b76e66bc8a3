namespace Foundation.Framework;

/// <summary>Which way a rotation tween turns an axis.</summary>
public enum RotationTweenMode
{
    Nearest = 0,
    Farthest = 1,
    Clockwise = 2,
    CounterClockwise = 3,
}
