using System.Numerics;

namespace Engine.Tests;

/// <summary>Where interface elements end up on the canvas.</summary>
internal static class Geometry
{
    /// <summary>The axis-aligned bounds of a rect transform's world corners.</summary>
    public static RectF WorldRect(RectTransform rect)
    {
        Vector3[] corners = rect.GetWorldCorners();
        float minX = corners.Min(c => c.X);
        float minY = corners.Min(c => c.Y);
        return new RectF(minX, minY, corners.Max(c => c.X) - minX, corners.Max(c => c.Y) - minY);
    }
}
