using System.Numerics;

namespace Engine.Rendering;

/// <summary>Text metrics without a font: each character half the font size wide. Used headless.</summary>
internal sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public Vector2 MeasureText(FontAsset? font, string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
}
