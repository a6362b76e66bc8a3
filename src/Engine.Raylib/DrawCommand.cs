using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// One quad or line of text a frame draws, with the clip in force when it was drawn and the canvas rectangle it can
/// touch; kept so a frame can be compared with the last and only what changed drawn again. <paramref name="Moving"/>:
/// the last frame drew the same thing shifted (a drifting cloud), so it is never kept in a cached picture but drawn
/// again over it where it is, each frame.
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
    /// <summary>How far a corner may be off a shift of the whole command, in canvas units, for the command to count as moved.</summary>
    private const float ShiftTolerance = 0.01f;

    /// <summary>The area the command can touch, in canvas units squared.</summary>
    public float Area => Bounds.Width * Bounds.Height;

    /// <summary>
    /// Whether this command draws what <paramref name="earlier"/> drew, only shifted by a whole amount: the same
    /// picture or text in the same colour and clip, every corner moved alike.
    /// </summary>
    public bool IsShiftOf(in DrawCommand earlier)
    {
        if (Kind != earlier.Kind || Texture != earlier.Texture || Source != earlier.Source || Color != earlier.Color
            || Clip != earlier.Clip || Font != earlier.Font || Text != earlier.Text || FontSize != earlier.FontSize)
        {
            return false;
        }

        Vector2 shift = TopLeft - earlier.TopLeft;
        if (shift == Vector2.Zero)
        {
            return false;
        }

        return Kind == DrawCommandKind.Text
            || (Near(TopRight - earlier.TopRight, shift) && Near(BottomRight - earlier.BottomRight, shift) && Near(BottomLeft - earlier.BottomLeft, shift));
    }

    private static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= ShiftTolerance && MathF.Abs(a.Y - b.Y) <= ShiftTolerance;
}
