/*
 * Adds a fraction of the begin-to-end difference to the begin scale, or to the captured scale when
 * relative.
 */
using System.Numerics;

namespace Foundation.Framework;

/// <summary>Tweens the local scale of the target.</summary>
public class ScaleTween : Tween<Vector3>
{
    protected override void OnRelative() => _offset = TargetTransform.LocalScale;

    protected override void OnUpdate(float factor)
    {
        Vector3 origin = Relative ? _offset : _begin;
        // Relative from 5, begin 1 and end 3 finish at 7.
        _result = origin + ((_end - _begin) * factor);
        TargetTransform.LocalScale = _result;
    }
}
