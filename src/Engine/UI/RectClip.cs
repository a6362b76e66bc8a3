using Engine.Rendering;

namespace Engine.UI;

/// <summary>Limits the drawing and hit-testing of the object's children to its rectangle.</summary>
public sealed class RectClip : Component, IClipper
{
    public RectF? ClipRect
    {
        get
        {
            if (Transform is not RectTransform rect)
            {
                return null;
            }

            System.Numerics.Vector3[] corners = rect.GetWorldCorners();
            float minX = corners.Min(c => c.X);
            float minY = corners.Min(c => c.Y);
            float maxX = corners.Max(c => c.X);
            float maxY = corners.Max(c => c.Y);
            return new RectF(minX, minY, maxX - minX, maxY - minY);
        }
    }
}
