namespace Engine.Rendering;

/// <summary>A component that draws itself when its object is active and it is enabled.</summary>
internal interface IDrawable
{
    void Draw(DrawContext context);
}
