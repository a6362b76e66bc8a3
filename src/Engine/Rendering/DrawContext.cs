using System.Numerics;

namespace Engine.Rendering;

/// <summary>Helpers a drawable uses: world-to-canvas conversion and the renderer.</summary>
public sealed class DrawContext
{
    internal DrawContext(IRenderer renderer, float canvasHeight)
    {
        Renderer = renderer;
        CanvasHeight = canvasHeight;
    }

    public IRenderer Renderer { get; }

    public float CanvasHeight { get; }

    /// <summary>World (y up) to the renderer's canvas coordinates (y down).</summary>
    public Vector2 ToCanvas(Vector3 world) => new(world.X, CanvasHeight - world.Y);

    public RectF ToCanvas(RectF worldRect) => new(worldRect.X, CanvasHeight - worldRect.YMax, worldRect.Width, worldRect.Height);

    /// <summary>Draws a local rectangle of a transform as a quad, following its rotation and scale.</summary>
    public void DrawRect(Transform transform, RectF local, Texture? texture, RectF source, Color color)
    {
        Matrix4x4 world = transform.LocalToWorld;
        Span<Vector2> corners =
        [
            ToCanvas(Vector3.Transform(new Vector3(local.X, local.YMax, 0), world)),
            ToCanvas(Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), world)),
            ToCanvas(Vector3.Transform(new Vector3(local.XMax, local.Y, 0), world)),
            ToCanvas(Vector3.Transform(new Vector3(local.X, local.Y, 0), world)),
        ];
        Renderer.DrawQuad(texture, source, corners, color);
    }
}
