using SkiaSharp;

namespace AssetGenerator.Imaging;

/// <summary>The game's gold: one metallic ramp used by every trim, frame and title.</summary>
internal static class Gold
{
    public static readonly SKColor Light = new(0xFF, 0xF1, 0xB8);
    public static readonly SKColor Mid = new(0xF2, 0xC2, 0x4E);
    public static readonly SKColor Deep = new(0xA8, 0x74, 0x1A);
    public static readonly SKColor Dark = new(0x6B, 0x45, 0x0C);

    /// <summary>A vertical metallic ramp: bright top, a dark band below the middle, a warm lower rim.</summary>
    public static SKShader Vertical(float top, float bottom)
    {
        return SKShader.CreateLinearGradient(
            new SKPoint(0, top),
            new SKPoint(0, bottom),
            [Light, Mid, Deep, new SKColor(0xF7, 0xD7, 0x7A), new SKColor(0x9A, 0x6A, 0x12)],
            [0f, 0.3f, 0.55f, 0.8f, 1f],
            SKShaderTileMode.Clamp);
    }

    /// <summary>A diagonal metallic ramp for frames, so opposite edges catch the light differently.</summary>
    public static SKShader Diagonal(SKRect rect)
    {
        return SKShader.CreateLinearGradient(
            new SKPoint(rect.Left, rect.Top),
            new SKPoint(rect.Right, rect.Bottom),
            [Light, Mid, Deep, Mid, Light, Deep],
            [0f, 0.2f, 0.42f, 0.6f, 0.8f, 1f],
            SKShaderTileMode.Clamp);
    }

    public static SKPaint Fill(float top, float bottom) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = Vertical(top, bottom),
    };

    public static SKPaint Stroke(SKRect rect, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        Shader = Diagonal(rect),
    };
}
