using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// What the backend draws with. Coordinates are canvas units with the origin at the top left and y down,
/// so a backend can draw them directly into a 1920 × 1080 target.
/// </summary>
public interface IRenderer : ITextMeasurer
{
    /// <summary>Draws a texture region (or, with no texture, a solid colour) onto a quad; corners top-left, top-right, bottom-right, bottom-left.</summary>
    void DrawQuad(Texture? texture, RectF source, ReadOnlySpan<Vector2> corners, Color color);

    /// <summary>Draws one line of text with its top-left corner at the position.</summary>
    void DrawText(FontAsset? font, string text, Vector2 topLeft, float fontSize, Color color);

    /// <summary>Limits drawing to a rectangle until the matching <see cref="EndClip"/>; clips nest by intersection.</summary>
    void BeginClip(RectF rect);

    void EndClip();
}
