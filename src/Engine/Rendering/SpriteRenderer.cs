using System.Numerics;

namespace Engine.Rendering;

/// <summary>A sprite drawn in the world at its transform, one canvas unit per sprite pixel.</summary>
public sealed class SpriteRenderer : Component, IDrawable, IPointerTarget
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the sprite receives pointer input; off by default.</summary>
    public bool RaycastTarget { get; set; }

    bool IPointerTarget.ReceivesPointer => RaycastTarget && Sprite is not null;

    private RectF LocalRect => Sprite is null
        ? default
        : new RectF(-Sprite.Pivot.X * Sprite.Size.X, -(1f - Sprite.Pivot.Y) * Sprite.Size.Y, Sprite.Size.X, Sprite.Size.Y);

    public bool HitTest(Vector2 world)
        => Transform.TryInverseTransformPoint(new Vector3(world, 0), out Vector3 local) && LocalRect.Contains(new Vector2(local.X, local.Y));

    public void Draw(DrawContext context)
    {
        if (Sprite is not null && Color.A > 0f)
        {
            context.DrawRect(Transform, LocalRect, Sprite.Texture, Sprite.Rect, Color);
        }
    }
}
