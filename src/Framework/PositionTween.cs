using System.Numerics;
using Engine;

namespace Foundation.Framework;

/// <summary>
/// Tweens a position: the target's world position in global space; in local space the anchored position
/// of the tween's own rect transform when it has one, else the target's local position.
/// </summary>
public class PositionTween : Tween<Vector3>
{
    private bool _attempt;
    private RectTransform? _rectTransform;

    public CoordinateSpace TransformSpace { get; set; } = CoordinateSpace.Local;

    /// <summary>Captures the position that this tween writes, so a relative play starts where the object is.</summary>
    protected override void OnRelative()
    {
        if (TransformSpace == CoordinateSpace.Global)
        {
            Offset = TargetTransform.Position;
            return;
        }

        RectTransform? rect = LocalRectTransform();
        Offset = rect.Exists()
            ? new Vector3(rect.AnchoredPosition, rect.LocalPosition.Z)
            : TargetTransform.LocalPosition;
    }

    protected override void OnUpdate(float factor)
    {
        Vector3 origin = Relative ? Offset : Begin;
        Result = origin + ((End - Begin) * factor);
        if (TransformSpace == CoordinateSpace.Global)
        {
            TargetTransform.Position = Result;
            return;
        }

        RectTransform? rect = LocalRectTransform();
        if (rect.Exists())
        {
            rect.AnchoredPosition = new Vector2(Result.X, Result.Y);
        }
        else
        {
            TargetTransform.LocalPosition = Result;
        }
    }

    // Looked up once; a rect transform that appears later is not noticed.
    private RectTransform? LocalRectTransform()
    {
        if (!_attempt)
        {
            _rectTransform = SceneObject.RectTransform;
            _attempt = true;
        }

        return _rectTransform;
    }
}
