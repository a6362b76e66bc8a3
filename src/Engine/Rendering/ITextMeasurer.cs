using System.Numerics;

namespace Engine.Rendering;

/// <summary>Measures one line of text in canvas units.</summary>
public interface ITextMeasurer
{
    Vector2 MeasureText(FontAsset? font, string text, float fontSize);
}
