using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A horizontal bar chart drawn inside its rectangle: one row per entry of <see cref="Rows"/>, top to bottom,
/// each with one bar per series stacked in the row, a bar's length a fraction of the width (0 to 1; NaN for no
/// bar), and vertical grid lines at the fractions of <see cref="GridFractions"/>. Only quads are drawn, so the
/// chart stays sharp at any window size.
/// </summary>
public sealed class BarChart : Graphic
{
    private IReadOnlyList<IReadOnlyList<float>> _rows = [];

    public BarChart() => RaycastTarget = false;

    /// <summary>For each row, the length of each series' bar as a fraction of the width.</summary>
    public IReadOnlyList<IReadOnlyList<float>> Rows
    {
        get => _rows;
        set => _rows = value ?? [];
    }

    /// <summary>The colour of each series' bars; a series without one uses <see cref="Graphic.Color"/>.</summary>
    public IReadOnlyList<Color> SeriesColors { get; set; } = [];

    /// <summary>How much of a row's height its bars take together; the rest is the gap between rows.</summary>
    public float BarFill { get; set; } = 0.7f;

    /// <summary>Where to draw vertical grid lines, as fractions of the width.</summary>
    public IReadOnlyList<float> GridFractions { get; set; } = [];

    public Color GridColor { get; set; } = new(1f, 1f, 1f, 0.15f);

    public override void Draw(DrawContext context)
    {
        RectF rect = RectTransform.Rect;
        foreach (float fraction in GridFractions)
        {
            float x = rect.X + (rect.Width * Math.Clamp(fraction, 0f, 1f));
            ChartShapes.Rect(context, Transform, new RectF(x - 1f, rect.Y, 2f, rect.Height), GridColor);
        }

        if (_rows.Count == 0)
        {
            return;
        }

        float rowHeight = rect.Height / _rows.Count;
        for (int row = 0; row < _rows.Count; row++)
        {
            IReadOnlyList<float> bars = _rows[row];
            if (bars.Count == 0)
            {
                continue;
            }

            float barHeight = rowHeight * BarFill / bars.Count;
            float top = rect.YMax - (row * rowHeight) - (rowHeight * (1f - BarFill) / 2f);
            for (int series = 0; series < bars.Count; series++)
            {
                float length = bars[series];
                if (float.IsNaN(length))
                {
                    continue;
                }

                Color color = series < SeriesColors.Count ? SeriesColors[series] : Color;
                float width = rect.Width * Math.Clamp(length, 0f, 1f);

                // A bar that rounds to nothing still shows as a sliver, so a rare hand seen once is not lost.
                width = MathF.Max(width, 3f);
                ChartShapes.Rect(context, Transform, new RectF(rect.X, top - ((series + 1) * barHeight), width, barHeight * 0.9f), color);
            }
        }
    }
}
