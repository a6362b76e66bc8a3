using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// One quad or line of text a frame draws, with the clip in force when it was drawn and the canvas rectangle it can
/// touch; kept so a frame can be compared with the last and only what changed drawn again.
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
    float FontSize = 0f)
{
    /// <summary>The area the command can touch, in canvas units squared.</summary>
    public float Area => Bounds.Width * Bounds.Height;
}
