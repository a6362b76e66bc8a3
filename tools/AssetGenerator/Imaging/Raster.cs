/*
 * Allocates a premultiplied RGBA bitmap, clears it, runs the callback on a canvas over its pixels
 * and returns the bitmap, which the caller then owns.
 */
using SkiaSharp;

namespace AssetGenerator.Imaging;

/// <summary>Renders a picture into a fresh transparent bitmap.</summary>
internal static class Raster
{
    public static SKBitmap Draw(int width, int height, Action<SKCanvas> paint)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        paint(canvas);
        canvas.Flush();
        return bitmap;
    }
}
