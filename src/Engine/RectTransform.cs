using System.Numerics;

namespace Engine;

/// <summary>
/// A transform laid out in its parent's rectangle: anchors (fractions of the parent's rectangle),
/// an anchored position of the pivot relative to the anchors, and a size added to the anchors' span.
/// </summary>
public class RectTransform : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size beyond the span of the anchors; with equal anchors, the size itself.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    private RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The depth of the local position, kept apart from the anchored layout.</summary>
    internal float LocalZ { get; set; }

    /// <summary>The local position follows from the anchors and the anchored position inside a rect parent.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            Vector2 reference = AnchorReference();
            return new Vector3(reference + AnchoredPosition, LocalZ);
        }

        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            LocalZ = value.Z;
        }
    }

    /// <summary>The size of the rectangle in local units.</summary>
    public Vector2 Size
    {
        get
        {
            Vector2 parentSize = ParentRect?.Size ?? Vector2.Zero;
            return (parentSize * (AnchorMax - AnchorMin)) + SizeDelta;
        }

        set
        {
            Vector2 parentSize = ParentRect?.Size ?? Vector2.Zero;
            SizeDelta = value - (parentSize * (AnchorMax - AnchorMin));
        }
    }

    /// <summary>The rectangle in local coordinates, relative to the pivot.</summary>
    public RectF Rect
    {
        get
        {
            Vector2 size = Size;
            return new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            Vector2 offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            Vector2 offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * Pivot;
        }
    }

    /// <summary>Stretches over the whole parent rectangle.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in world coordinates: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        RectF rect = Rect;
        Matrix4x4 world = LocalToWorld;
        return
        [
            Vector3.Transform(new Vector3(rect.X, rect.Y, 0), world),
            Vector3.Transform(new Vector3(rect.X, rect.YMax, 0), world),
            Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), world),
            Vector3.Transform(new Vector3(rect.XMax, rect.Y, 0), world),
        ];
    }

    /// <summary>Whether a world point falls inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
        => TryInverseTransformPoint(new Vector3(world, 0), out Vector3 local) && Rect.Contains(new Vector2(local.X, local.Y));

    private Vector2 AnchorReference()
    {
        RectTransform? parent = ParentRect;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        RectF parentRect = parent.Rect;
        Vector2 anchor = AnchorMin + ((AnchorMax - AnchorMin) * Pivot);
        return parentRect.Min + (anchor * parentRect.Size);
    }
}
