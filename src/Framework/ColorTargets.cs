using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Foundation.Framework;

/// <summary>
/// The sprite renderer and interface graphic a colour-changing tween paints. Either may be absent; an object
/// can carry both, and both then show the tweened colour.
/// </summary>
internal sealed class ColorTargets
{
    public SpriteRenderer? SpriteRenderer { get; set; }

    public Graphic? Graphic { get; set; }

    /// <summary>Takes the targets not set by hand from the tween's own object.</summary>
    public void FindMissing(Component owner)
    {
        SpriteRenderer ??= owner.GetComponent<SpriteRenderer>();
        Graphic ??= owner.GetComponent<Graphic>();
    }

    /// <summary>The colour shown now; the sprite renderer speaks for an object that has both.</summary>
    public bool TryGetColor(out Color color)
    {
        if (SpriteRenderer.Exists())
        {
            color = SpriteRenderer.Color;
            return true;
        }

        if (Graphic.Exists())
        {
            color = Graphic.Color;
            return true;
        }

        color = default;
        return false;
    }

    public void Paint(Color color)
    {
        if (SpriteRenderer.Exists())
        {
            SpriteRenderer.Color = color;
        }

        if (Graphic.Exists())
        {
            Graphic.Color = color;
        }
    }

    /// <summary>Sets the alpha alone: each target keeps its own red, green and blue.</summary>
    public void PaintAlpha(float alpha)
    {
        if (SpriteRenderer.Exists())
        {
            SpriteRenderer.Color = SpriteRenderer.Color with { A = alpha };
        }

        if (Graphic.Exists())
        {
            Graphic.Color = Graphic.Color with { A = alpha };
        }
    }
}
