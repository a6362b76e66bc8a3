/*
 * Draws one textured or plain quad per image, or up to nine for a bordered sliced sprite. Draw
 * picks the sprite, optionally shrinks the rectangle to the sprite's proportions, then chooses by
 * Type; DrawSliced works on that already fitted rectangle.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>An interface image: a sprite (or a plain colour without one) drawn in its rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Drawn instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public bool PreserveAspect { get; set; }

    public float FillAmount { get; set; } = 1f;

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite is { } sprite)
        {
            RectTransform.Size = sprite.Size;
        }
    }

    public override void Draw(DrawContext context)
    {
        if (Color.A <= 0f)
        {
            return;
        }

        RectF rect = RectTransform.Rect;
        Sprite? sprite = ActiveSprite;
        if (sprite is null)
        {
            context.DrawRect(Transform, rect, null, default, Color);
            return;
        }

        if (PreserveAspect && sprite.Size.X > 0 && sprite.Size.Y > 0)
        {
            // The smaller ratio makes the whole sprite fit: a 50 × 50 sprite in a 200 × 100
            // rectangle gets scale 2, so it is drawn 100 × 100 and centred.
            float scale = MathF.Min(rect.Width / sprite.Size.X, rect.Height / sprite.Size.Y);
            Vector2 size = sprite.Size * scale;
            rect = new RectF(rect.Center.X - (size.X / 2f), rect.Center.Y - (size.Y / 2f), size.X, size.Y);
        }

        switch (Type)
        {
            // A sliced image whose sprite has no border falls through to the plain stretched draw.
            case ImageType.Sliced when sprite.Border != Vector4.Zero:
                DrawSliced(context, rect, sprite);
                break;
            case ImageType.FilledHorizontal:
                float fill = Math.Clamp(FillAmount, 0f, 1f);
                // Source and target are cut by the same fraction, so the sprite is cropped, not
                // squeezed: at 0.25, a 400-wide rectangle draws 100 units from the sprite's left
                // quarter.
                RectF source = sprite.Rect with { Width = sprite.Rect.Width * fill };
                context.DrawRect(Transform, rect with { Width = rect.Width * fill }, sprite.Texture, source, Color);
                break;
            default:
                context.DrawRect(Transform, rect, sprite.Texture, sprite.Rect, Color);
                break;
        }
    }

    private void DrawSliced(DrawContext context, RectF rect, Sprite sprite)
    {
        // Border is (left, bottom, right, top) in pixels; the texture region is measured from its top.
        Vector4 border = sprite.Border;
        // Capping each border at half the rectangle keeps opposite edges from crossing. With
        // 30-pixel borders in a width of 40, both sides become 20 and the middle column is empty.
        float left = MathF.Min(border.X, rect.Width / 2f);
        float right = MathF.Min(border.Z, rect.Width / 2f);
        float bottom = MathF.Min(border.Y, rect.Height / 2f);
        float top = MathF.Min(border.W, rect.Height / 2f);
        RectF src = sprite.Rect;

        float[] xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        float[] ys = [rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax];
        float[] sxs = [src.X, src.X + border.X, src.XMax - border.Z, src.XMax];
        // Runs from the bottom edge up to match ys, so values fall: a region at 0, 90 high, with
        // borders of 30 gives 90, 60, 30, 0. The source rectangle therefore starts at sys[row +
        // 1], the smaller value.
        float[] sys = [src.YMax, src.YMax - border.Y, src.Y + border.W, src.Y];

        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                var local = new RectF(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]);
                var source = new RectF(sxs[column], sys[row + 1], sxs[column + 1] - sxs[column], sys[row] - sys[row + 1]);
                // Skips cells with no area, such as those of a zero border or a collapsed middle.
                if (local.Width > 0 && local.Height > 0 && source.Width > 0 && source.Height > 0)
                {
                    context.DrawRect(Transform, local, sprite.Texture, source, Color);
                }
            }
        }
    }
}
