using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// One quad or line of text a frame draws, with the clip in force when it was drawn and the canvas rectangle it can
/// touch; kept so a frame can be compared with the last and only what changed drawn again. <paramref name="Moving"/>:
/// the last frame drew the same small picture or text otherwise (moved, scaled, turned or faded: a drifting cloud, a
/// winning hand's cards swelling), so it is never kept in a cached picture but drawn again over it where it is, each
/// frame, and what lies after it in the drawing can stay cached.
/// </summary>
internal readonly record struct DrawCommand(
    DrawCommandKind Kind,
    RectF Bounds,
    RectF? Clip,
    Color Color,
    Texture? Texture = null,
    RectF Source = default,
    Vector2 TopLeft = default,
    Vector2 TopRight = default,
    Vector2 BottomRight = default,
    Vector2 BottomLeft = default,
    FontAsset? Font = null,
    string? Text = null,
    float FontSize = 0f,
    bool Moving = false)
{
    /// <summary>
    /// The largest area, in canvas units squared, a command changing from frame to frame may cover to be drawn again
    /// over the cached picture (an eighth of the canvas): what lies under a larger one would cost more to draw again
    /// there than it spares (turning rays over the whole table are left to follow the cached picture).
    /// </summary>
    public const float MovingAreaLimit = Letterbox.CanvasWidth * Letterbox.CanvasHeight / 8f;

    /// <summary>The area the command can touch, in canvas units squared.</summary>
    public float Area => Bounds.Width * Bounds.Height;

    /// <summary>
    /// Whether this command draws what <paramref name="earlier"/> drew (the same picture or text in the same clip)
    /// otherwise placed or coloured, both covering no more than <see cref="MovingAreaLimit"/>.
    /// </summary>
    public bool IsChangeOf(in DrawCommand earlier)
        => Kind == earlier.Kind && Texture == earlier.Texture && Source == earlier.Source && Clip == earlier.Clip
            && Font == earlier.Font && Text == earlier.Text && FontSize == earlier.FontSize
            && (Color != earlier.Color || TopLeft != earlier.TopLeft || TopRight != earlier.TopRight
                || BottomRight != earlier.BottomRight || BottomLeft != earlier.BottomLeft || Bounds != earlier.Bounds)
            && Area <= MovingAreaLimit && earlier.Area <= MovingAreaLimit;
}
