namespace Engine.Rendering;

/// <summary>A component that draws itself when its object is active and it is enabled.</summary>
public interface IDrawable
{
    void Draw(DrawContext context);
}
