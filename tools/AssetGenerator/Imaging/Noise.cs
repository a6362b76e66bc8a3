using SkiaSharp;

namespace AssetGenerator.Imaging;

/// <summary>Deterministic noise from integer hashing: the same seed always gives the same texture.</summary>
internal static class Noise
{
    public static uint Hash(int x, int y, uint seed)
    {
        var h = seed ^ 0x9E3779B9u;
        h ^= (uint)x * 0x85EBCA6Bu;
        h = (h << 13) | (h >> 19);
        h ^= (uint)y * 0xC2B2AE35u;
        h *= 0x27D4EB2Fu;
        h ^= h >> 15;
        h *= 0x165667B1u;
        h ^= h >> 13;
        return h;
    }

    /// <summary>White noise in −1..1.</summary>
    public static float White(int x, int y, uint seed) => Hash(x, y, seed) / (float)uint.MaxValue * 2f - 1f;

    /// <summary>Smooth value noise in −1..1 with cells of <paramref name="cell"/> pixels.</summary>
    public static float Smooth(float x, float y, float cell, uint seed)
    {
        x /= cell;
        y /= cell;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var a = White(x0, y0, seed);
        var b = White(x0 + 1, y0, seed);
        var c = White(x0, y0 + 1, seed);
        var d = White(x0 + 1, y0 + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Three octaves of smooth noise, for cloudy mottling.</summary>
    public static float Fractal(float x, float y, float cell, uint seed)
    {
        return 0.57f * Smooth(x, y, cell, seed) + 0.29f * Smooth(x, y, cell / 2f, seed + 1) + 0.14f * Smooth(x, y, cell / 4f, seed + 2);
    }

    /// <summary>
    /// Adds felt grain (fine luminance noise) and mottling (large soft blotches) to an opaque picture.
    /// Amplitudes are in 0..255 levels; the grain is kept small so the pictures stay compact.
    /// </summary>
    public static void AddGrain(SKBitmap bitmap, float grain, float mottle, float mottleCell, uint seed)
    {
        var width = bitmap.Width;
        var height = bitmap.Height;
        var pixels = bitmap.GetPixelSpan();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                var alpha = pixels[i + 3];
                if (alpha == 0)
                {
                    continue;
                }

                var n = grain * White(x, y, seed) + mottle * Fractal(x, y, mottleCell, seed + 7);
                var delta = (int)MathF.Round(n * alpha / 255f);
                for (var ch = 0; ch < 3; ch++)
                {
                    pixels[i + ch] = (byte)Math.Clamp(pixels[i + ch] + delta, 0, alpha);
                }
            }
        }
    }
}
