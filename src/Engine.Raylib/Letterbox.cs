using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// Where the 1920 × 1080 canvas sits in a window of any size: scaled uniformly to fit, centred, with bars
/// on the two other sides. Maps window pixels back to canvas units.
/// </summary>
internal readonly record struct Letterbox(float Scale, float X, float Y)
{
    public const float CanvasWidth = 1920f;
    public const float CanvasHeight = 1080f;

    public float Width => CanvasWidth * Scale;

    public float Height => CanvasHeight * Scale;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        float scale = MathF.Max(0f, MathF.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight));
        return new Letterbox(scale, (windowWidth - (CanvasWidth * scale)) / 2f, (windowHeight - (CanvasHeight * scale)) / 2f);
    }

    /// <summary>
    /// A window position (pixels, y down) as a canvas position in the engine's convention: y up, origin at
    /// the lower left. Positions over the bars clamp to the canvas edge.
    /// </summary>
    public Vector2 ToCanvas(Vector2 window)
    {
        if (Scale <= 0f)
        {
            return Vector2.Zero;
        }

        float x = Math.Clamp((window.X - X) / Scale, 0f, CanvasWidth);
        float yDown = Math.Clamp((window.Y - Y) / Scale, 0f, CanvasHeight);
        return new Vector2(x, CanvasHeight - yDown);
    }
}
