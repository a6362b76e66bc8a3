using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A line chart drawn inside its rectangle: a polyline through points given as fractions of the rectangle
/// (x from the left edge, y from the bottom, 0 to 1), the area under it tinted, and evenly spaced horizontal
/// grid lines. It draws only lines and quads, so it is as sharp as the canvas at any window size.
/// </summary>
public sealed class LineChart : Graphic
{
    private IReadOnlyList<Vector2> _points = [];

    public LineChart() => RaycastTarget = false;

    /// <summary>The points, left to right, each coordinate a fraction of the rectangle; values outside 0 to 1 are clamped.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        set => _points = value ?? [];
    }

    /// <summary>The line's width in local units.</summary>
    public float Thickness { get; set; } = 4f;

    /// <summary>The tint of the area between the line and the bottom edge; clear for none.</summary>
    public Color FillColor { get; set; } = Color.Clear;

    /// <summary>Horizontal grid lines between the bottom and the top edge, both edges included; fewer than 2 draws none.</summary>
    public int GridLines { get; set; }

    public Color GridColor { get; set; } = new(1f, 1f, 1f, 0.15f);

    /// <summary>A fraction of the height at which to draw a marked level (the starting balance), or null.</summary>
    public float? Reference { get; set; }

    public Color ReferenceColor { get; set; } = new(1f, 1f, 1f, 0.5f);

    public override void Draw(DrawContext context)
    {
        RectF rect = RectTransform.Rect;
        if (GridLines >= 2)
        {
            for (int i = 0; i < GridLines; i++)
            {
                float y = rect.Y + (rect.Height * i / (GridLines - 1));
                ChartShapes.Rect(context, Transform, new RectF(rect.X, y - 1f, rect.Width, 2f), GridColor);
            }
        }

        if (Reference is float reference)
        {
            float y = rect.Y + (rect.Height * Math.Clamp(reference, 0f, 1f));
            ChartShapes.Rect(context, Transform, new RectF(rect.X, y - 1.5f, rect.Width, 3f), ReferenceColor);
        }

        if (_points.Count == 0 || Color.A <= 0f)
        {
            return;
        }

        Vector2 previous = Place(rect, _points[0]);
        if (_points.Count == 1)
        {
            // A single point shows as a dot.
            ChartShapes.Rect(context, Transform, new RectF(previous.X - Thickness, previous.Y - Thickness, Thickness * 2f, Thickness * 2f), Color);
            return;
        }

        if (FillColor.A > 0f)
        {
            for (int i = 1; i < _points.Count; i++)
            {
                Vector2 next = Place(rect, _points[i]);
                ChartShapes.Quad(context, Transform, previous, next, new Vector2(next.X, rect.Y), new Vector2(previous.X, rect.Y), FillColor);
                previous = next;
            }

            previous = Place(rect, _points[0]);
        }

        for (int i = 1; i < _points.Count; i++)
        {
            Vector2 next = Place(rect, _points[i]);
            ChartShapes.Segment(context, Transform, previous, next, Thickness, Color);
            previous = next;
        }
    }

    private static Vector2 Place(RectF rect, Vector2 fraction) =>
        new(rect.X + (rect.Width * Math.Clamp(fraction.X, 0f, 1f)), rect.Y + (rect.Height * Math.Clamp(fraction.Y, 0f, 1f)));
}
