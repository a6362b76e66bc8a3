using SkiaSharp;

namespace AssetGenerator.Imaging;

/// <summary>Small drawing routines shared by the pictures.</summary>
internal static class Draw
{
    /// <summary>Transparent black: gradients that fade out must end here, not in transparent white, or they turn grey.</summary>
    public static readonly SKColor Clear = new(0, 0, 0, 0);

    /// <summary>The colour itself with no opacity, for glows that fade without changing hue.</summary>
    public static SKColor Faded(SKColor color) => color.WithAlpha(0);

    public static SKPaint Solid(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Line(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Color = color,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
    };

    public static SKShader Vertical(float top, float bottom, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp);

    public static SKShader Radial(float cx, float cy, float radius, SKColor[] colors, float[]? positions = null) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), radius, colors, positions, SKShaderTileMode.Clamp);

    /// <summary>A soft shadow of a path: blurred, offset, drawn before the path itself.</summary>
    public static void Shadow(SKCanvas canvas, SKPath path, float blur, float dx, float dy, SKColor color)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Color = color,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur),
        };
        canvas.Save();
        canvas.Translate(dx, dy);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>A blurred halo of a path, for neon light and glows.</summary>
    public static void Glow(SKCanvas canvas, SKPath path, float blur, SKColor color, float strokeWidth = 0)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Color = color,
            Style = strokeWidth > 0 ? SKPaintStyle.Stroke : SKPaintStyle.Fill,
            StrokeWidth = strokeWidth,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur),
        };
        canvas.DrawPath(path, paint);
    }

    /// <summary>Text centred horizontally on <paramref name="cx"/> with its baseline at <paramref name="baseline"/>.</summary>
    public static SKPath TextPath(string text, SKTypeface typeface, float size, float cx, float baseline, float scaleX = 1f)
    {
        using var font = new SKFont(typeface, size) { ScaleX = scaleX, Subpixel = true };
        var width = font.MeasureText(text);
        return font.GetTextPath(text, new SKPoint(cx - width / 2f, baseline));
    }

    /// <summary>Text path centred both ways on (<paramref name="cx"/>, <paramref name="cy"/>) by its ink bounds.</summary>
    public static SKPath TextPathCentred(string text, SKTypeface typeface, float size, float cx, float cy, float scaleX = 1f)
    {
        var path = TextPath(text, typeface, size, 0, 0, scaleX);
        var bounds = path.TightBounds;
        path.Transform(SKMatrix.CreateTranslation(cx - bounds.MidX, cy - bounds.MidY));
        return path;
    }

    public static SKPath RoundRect(SKRect rect, float radius)
    {
        var path = new SKPathBuilder();
        path.AddRoundRect(rect, radius, radius);
        return path.Detach();
    }

    /// <summary>A star of the given number of points, the first pointing straight up; outer and inner radii alternate.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points)
    {
        using var builder = new SKPathBuilder();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = -MathF.PI / 2 + i * MathF.PI / points;
            var x = cx + r * MathF.Cos(a);
            var y = cy + r * MathF.Sin(a);
            if (i == 0)
            {
                builder.MoveTo(x, y);
            }
            else
            {
                builder.LineTo(x, y);
            }
        }

        builder.Close();
        return builder.Detach();
    }

    public static SKColor WithAlpha(SKColor color, float alpha) => color.WithAlpha((byte)Math.Clamp(alpha * 255f, 0, 255));

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        byte L(byte x, byte y) => (byte)Math.Clamp(MathF.Round(x + (y - x) * t), 0, 255);
        return new SKColor(L(a.Red, b.Red), L(a.Green, b.Green), L(a.Blue, b.Blue), L(a.Alpha, b.Alpha));
    }
}
