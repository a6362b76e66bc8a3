/*
 * Scales the target in a straight line between two vectors, driven by the eased factor.
 */
using System.Numerics;

namespace Foundation.Framework;

/// <summary>Tweens the local scale of the target.</summary>
public class ScaleTween : Tween<Vector3>
{
    protected override void OnRelative() => Offset = TargetTransform.LocalScale;

    protected override void OnUpdate(float factor)
    {
        // A relative play adds the same change to the scale captured at its start.
        Vector3 origin = Relative ? Offset : Begin;
        Result = origin + ((End - Begin) * factor);
        TargetTransform.LocalScale = Result;
    }
}
