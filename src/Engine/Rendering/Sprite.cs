using System.Numerics;

namespace Engine.Rendering;

/// <summary>A region of a texture with a pivot and optional borders for nine-slice stretching.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF rect, Vector2 pivot, Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        Name = name ?? texture.Name;
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>The region in texture pixels, measured from the texture's top-left corner.</summary>
    public RectF Rect { get; }

    /// <summary>The pivot as a fraction of the region (0.5, 0.5 is its centre).</summary>
    public Vector2 Pivot { get; }

    /// <summary>Borders in pixels (left, bottom, right, top) kept unstretched when the sprite is sliced.</summary>
    public Vector4 Border { get; }

    public Vector2 Size => Rect.Size;

    /// <summary>Makes a sprite from a texture region, as the game does for pictures that arrive at run time.</summary>
    public static Sprite Create(Texture texture, RectF rect, Vector2 pivot) => new(texture, rect, pivot);

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite FromTexture(Texture texture, Vector4 border = default)
        => new(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), border);

    public override string ToString() => Name;
}
