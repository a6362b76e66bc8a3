using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The shapes charts are drawn with, in a transform's local units and through the renderer's solid quads, so
/// they stay geometry at any scale: rectangles, straight bands between two points, and the strip under a line.
/// </summary>
internal static class ChartShapes
{
    /// <summary>A quad of four local corners (in drawing order around the quad).</summary>
    public static void Quad(DrawContext context, Transform transform, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Matrix4x4 world = transform.LocalToWorld;
        Span<Vector2> corners =
        [
            context.ToCanvas(Vector3.Transform(new Vector3(a, 0f), world)),
            context.ToCanvas(Vector3.Transform(new Vector3(b, 0f), world)),
            context.ToCanvas(Vector3.Transform(new Vector3(c, 0f), world)),
            context.ToCanvas(Vector3.Transform(new Vector3(d, 0f), world)),
        ];
        context.Renderer.DrawQuad(null, default, corners, color);
    }

    public static void Rect(DrawContext context, Transform transform, RectF rect, Color color)
    {
        if (rect.Width > 0f && rect.Height > 0f && color.A > 0f)
        {
            context.DrawRect(transform, rect, null, default, color);
        }
    }

    /// <summary>
    /// A band of <paramref name="thickness"/> from <paramref name="from"/> to <paramref name="to"/>, reaching half
    /// its thickness past both ends so that the segments of a polyline overlap at their joints and leave no notch.
    /// </summary>
    public static void Segment(DrawContext context, Transform transform, Vector2 from, Vector2 to, float thickness, Color color)
    {
        Vector2 along = to - from;
        float length = along.Length();
        if (length <= 1e-4f || thickness <= 0f)
        {
            return;
        }

        Vector2 direction = along / length;
        Vector2 extend = direction * (thickness / 2f);
        Vector2 side = new Vector2(-direction.Y, direction.X) * (thickness / 2f);
        Vector2 start = from - extend;
        Vector2 end = to + extend;

        // Corners top-left, top-right, bottom-right, bottom-left for a segment running left to right.
        Quad(context, transform, start + side, end + side, end - side, start - side, color);
    }
}
