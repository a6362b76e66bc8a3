/*
 * Turns each axis by a signed difference, worked out beforehand from the bounded begin and end
 * angles and that axis's mode, and writes the sum to the target's local Euler angles. A change of
 * an end or a mode refreshes the stored difference, so an update only scales it by the eased
 * factor. The sum is not bounded again and may leave [0, 360).
 */
using System.Numerics;

namespace Foundation.Framework;

/// <summary>
/// Tweens Euler angles (degrees) and chooses, axis by axis, which way to turn: the nearer or farther way
/// round, or always clockwise or counter-clockwise.
/// </summary>
public class RotationTween : Tween<Vector3>
{
    private RotationTweenMode _xRotationMode = RotationTweenMode.Nearest;
    private RotationTweenMode _yRotationMode = RotationTweenMode.Nearest;
    private RotationTweenMode _zRotationMode = RotationTweenMode.Nearest;
    /// <summary>
    /// Signed turn per axis in degrees; stale unless recomputed after a bounded angle or a mode
    /// changes.
    /// </summary>
    private Vector3 _diff;
    private Vector3 _fixedBegin;
    private Vector3 _fixedEnd;

    public RotationTweenMode RotationModeX
    {
        get => _xRotationMode;
        set
        {
            _xRotationMode = value;
            _diff.X = GetRotationAngle(value, _fixedEnd.X - _fixedBegin.X);
        }
    }

    public RotationTweenMode RotationModeY
    {
        get => _yRotationMode;
        set
        {
            _yRotationMode = value;
            _diff.Y = GetRotationAngle(value, _fixedEnd.Y - _fixedBegin.Y);
        }
    }

    public RotationTweenMode RotationModeZ
    {
        get => _zRotationMode;
        set
        {
            _zRotationMode = value;
            _diff.Z = GetRotationAngle(value, _fixedEnd.Z - _fixedBegin.Z);
        }
    }

    /// <summary>The begin angles brought into [0, 360).</summary>
    public Vector3 FixedBegin => _fixedBegin;

    /// <summary>The end angles brought into [0, 360).</summary>
    public Vector3 FixedEnd => _fixedEnd;

    /// <summary>Each angle brought into [0, 360).</summary>
    public static Vector3 BoundAngle(Vector3 angles) => new(Bound(angles.X), Bound(angles.Y), Bound(angles.Z));

    /// <summary>The turn to make for a raw difference of angles under a mode.</summary>
    public static float GetRotationAngle(RotationTweenMode mode, float angle)
    {
        float magnitude = MathF.Abs(angle);
        // Differences of bounded angles lie strictly between -360 and 360, so one wrap is enough:
        // 350 to 10 gives -340, which Nearest turns into 20 and Clockwise keeps. At zero, Farthest
        // makes a full turn of 360 and the other modes none; at exactly 180, Nearest and Farthest
        // both keep the sign.
        return mode switch
        {
            RotationTweenMode.Nearest => magnitude > 180f ? Wrap(angle) : angle,
            RotationTweenMode.Farthest => magnitude < 180f ? Wrap(angle) : angle,
            RotationTweenMode.Clockwise => angle > 0f ? angle - 360f : angle,
            RotationTweenMode.CounterClockwise => angle < 0f ? 360f - magnitude : angle,
            _ => angle,
        };

        static float Wrap(float angle) => angle > 0f ? angle - 360f : 360f - MathF.Abs(angle);
    }

    protected override void OnBeginWillChange(Vector3 value)
    {
        _fixedBegin = BoundAngle(value);
        FindDifference();
    }

    protected override void OnEndWillChange(Vector3 value)
    {
        _fixedEnd = BoundAngle(value);
        FindDifference();
    }

    protected override void OnRelative()
    {
        Begin = Begin;
        End = End;
        FindDifference();
        // Play calls this before its reset and first step, so the offset is the pose the play
        // starts from.
        Offset = TargetTransform.LocalEulerAngles;
    }

    protected override void OnUpdate(float factor)
    {
        Vector3 origin = Relative ? Offset : Begin;
        // From 350 to 10 under Nearest this ends at 370, the same orientation as 10.
        Result = origin + (_diff * factor);
        TargetTransform.LocalEulerAngles = Result;
    }

    private static float Bound(float angle)
    {
        while (angle < 0f)
        {
            angle += 360f;
        }

        // Must run second: adding 360 to a tiny negative angle can round to exactly 360, which has
        // to become 0.
        while (angle >= 360f)
        {
            angle -= 360f;
        }

        return angle;
    }

    private void FindDifference()
    {
        Vector3 raw = _fixedEnd - _fixedBegin;
        _diff = new Vector3(
            GetRotationAngle(_xRotationMode, raw.X),
            GetRotationAngle(_yRotationMode, raw.Y),
            GetRotationAngle(_zRotationMode, raw.Z));
    }
}
