using AssetGenerator.Cards;
using AssetGenerator.Imaging;
using Game.Rules;
using SkiaSharp;

namespace AssetGenerator.Art;

/// <summary>Framed panels: gold-bordered glass and velvet, built so their corners survive 9-slice scaling.</summary>
internal static class PanelPainter
{
    /// <summary>
    /// Paints the panel. With <paramref name="evenFrame"/> the gold of the frame changes only from top to bottom, so
    /// a panel stretched wide by its 9-slice borders keeps an even top and bottom edge instead of a smeared highlight.
    /// </summary>
    public static void Paint(SKCanvas c, SKRect rect, float radius, SKColor top, SKColor bottom, float border, bool ornate = false, byte shadowAlpha = 150, bool evenFrame = false)
    {
        using var outer = Draw.RoundRect(rect, radius);
        if (shadowAlpha > 0)
        {
            Draw.Shadow(c, outer, 8, 0, 5, new SKColor(0, 0, 0, shadowAlpha));
        }

        using (var fill = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(rect.Top, rect.Bottom, top, bottom) })
        {
            c.DrawPath(outer, fill);
        }

        c.Save();
        c.ClipPath(outer, antialias: true);

        // Inner shadow along the rim: the panel looks set into its frame.
        using (var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = border * 3, Color = new SKColor(0, 0, 0, 110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, border * 1.5f) })
        {
            c.DrawPath(outer, inner);
        }

        // A faint sheen across the top edge.
        using (var sheen = new SKPaint { Shader = Draw.Vertical(rect.Top, rect.Top + Math.Min(rect.Height * 0.5f, 90), new SKColor(255, 255, 255, 34), Draw.Faded(SKColors.White)) })
        {
            c.DrawRect(rect, sheen);
        }

        c.Restore();

        var frame = rect;
        frame.Inflate(-border / 2f, -border / 2f);
        using (var framePath = Draw.RoundRect(frame, Math.Max(1f, radius - border / 2f)))
        using (var gold = Gold.Stroke(rect, border))
        {
            if (evenFrame)
            {
                gold.Shader = Gold.Vertical(rect.Top, rect.Bottom);
            }

            c.DrawPath(framePath, gold);
        }

        using (var darkLine = Draw.Line(new SKColor(0, 0, 0, 120), 1f))
        {
            var inside = rect;
            inside.Inflate(-border, -border);
            using var insidePath = Draw.RoundRect(inside, Math.Max(1f, radius - border));
            c.DrawPath(insidePath, darkLine);
        }

        if (!ornate)
        {
            return;
        }

        var keyline = rect;
        keyline.Inflate(-border - 9, -border - 9);
        using (var keyPath = Draw.RoundRect(keyline, Math.Max(1f, radius - border - 9)))
        using (var thin = Draw.Line(Draw.WithAlpha(Gold.Mid, 0.7f), 1.5f))
        {
            c.DrawPath(keyPath, thin);
        }

        // Corner jewels: a gold diamond in each corner of the keyline.
        var corners = new[] { (keyline.Left, keyline.Top), (keyline.Right, keyline.Top), (keyline.Left, keyline.Bottom), (keyline.Right, keyline.Bottom) };
        foreach (var (x, y) in corners)
        {
            using var d = SuitShapes.Create(CardSuit.Diamonds, x, y, border * 3.2f);
            using var fill = Gold.Fill(d.Bounds.Top, d.Bounds.Bottom);
            c.DrawPath(d, fill);
            using var edge = Draw.Line(Gold.Dark, 1f);
            c.DrawPath(d, edge);
        }
    }
}
