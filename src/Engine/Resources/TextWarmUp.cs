using Engine.Rendering;

namespace Engine.Resources;

/// <summary>
/// Text the game will draw in a font (null: the default font) at sizes from <paramref name="SmallestSize"/> to
/// <paramref name="LargestSize"/>, in canvas units, as an animation's scales take it through them.
/// </summary>
public readonly record struct TextWarmUp(FontAsset? Font, float SmallestSize, float LargestSize);
