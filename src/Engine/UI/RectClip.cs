using System.Numerics;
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

            // The bounds of the four world corners, without the corner array: this runs for every frame drawn.
            RectF local = rect.Rect;
            Matrix4x4 world = rect.LocalToWorld;
            Vector3 a = Vector3.Transform(new Vector3(local.X, local.Y, 0f), world);
            Vector3 b = Vector3.Transform(new Vector3(local.X, local.YMax, 0f), world);
            Vector3 c = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0f), world);
            Vector3 d = Vector3.Transform(new Vector3(local.XMax, local.Y, 0f), world);
            Vector3 min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d));
            Vector3 max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d));
            return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }
}
