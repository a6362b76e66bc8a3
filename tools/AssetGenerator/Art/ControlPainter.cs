/*
 * Paints the parts of a control onto a canvas the caller supplies. PaintBody lays shadow, optional
 * glow, rim, shaded body, reflection and gloss from back to front, and PaintIcon draws a symbol
 * that belongs on top, so it is called second. Both need the same ButtonState, because each
 * applies the pressed offset by itself. Neither keeps state between calls, and the caller must
 * leave room round the shape for shadow, glow and press depth.
 */
using AssetGenerator.Imaging;
using SkiaSharp;

namespace AssetGenerator.Art;

/// <summary>Glossy, gold-rimmed controls: pills, discs and their icons, in normal, pressed and disabled looks.</summary>
internal static class ControlPainter
{
    /// <summary>How far a pressed control sinks, in pixels.</summary>
    public const float PressDepth = 3f;

    /// <summary>Paints a rimmed glossy rounded shape filling <paramref name="shape"/> (shadow margin outside it).</summary>
    public static void PaintBody(SKCanvas c, SKRect shape, float radius, ButtonLook look, ButtonState state, bool glow = false)
    {
        // From here on the grey look counts for everything, so a glow asked for in this state is
        // grey too.
        if (state == ButtonState.Disabled)
        {
            look = ButtonLook.Disabled;
        }

        var pressed = state == ButtonState.Pressed;
        if (pressed)
        {
            shape.Offset(0, PressDepth);
        }

        using var outer = Draw.RoundRect(shape, radius);
        // A pressed shape has sunk 3 pixels and its shadow drops 2 instead of 5, so the shadow
        // stays where it was and the control seems to move down onto it.
        Draw.Shadow(c, outer, pressed ? 3 : 6, 0, pressed ? 2 : 5, new SKColor(0, 0, 0, pressed ? (byte)120 : (byte)150));

        if (glow)
        {
            Draw.Glow(c, outer, 12, Draw.WithAlpha(look.Middle, 0.85f));
        }

        var rimColors = state == ButtonState.Disabled
            ? new[] { new SKColor(0xC8, 0xC8, 0xC8), new SKColor(0x80, 0x80, 0x84), new SKColor(0xA0, 0xA0, 0xA4) }
            : [Gold.Light, Gold.Mid, Gold.Deep, Gold.Mid];
        // Without positions the colours are spread evenly: three at 0, 0.5 and 1, four at thirds.
        // The whole shape is filled, and the body painted over it leaves just the rim showing.
        using (var rim = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, shape.Top), new SKPoint(0, shape.Bottom), rimColors, null, SKShaderTileMode.Clamp) })
        {
            c.DrawPath(outer, rim);
        }

        // 5.5 % of the height, so 5.5 pixels at height 100; heights below about 55 get 3 and above
        // about 127 get 7.
        var rimWidth = Math.Clamp(shape.Height * 0.055f, 3f, 7f);
        var body = shape;
        body.Inflate(-rimWidth, -rimWidth);
        // Taking the rim's width off the radius keeps the inner corners concentric with the outer
        // ones.
        var bodyRadius = Math.Max(2f, radius - rimWidth);
        using var bodyPath = Draw.RoundRect(body, bodyRadius);
        var top = pressed ? Draw.Mix(look.Top, look.Middle, 0.5f) : look.Top;
        var bottom = pressed ? Draw.Mix(look.Bottom, SKColors.Black, 0.2f) : look.Bottom;
        using (var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom), [top, look.Middle, bottom], [0f, 0.48f, 1f], SKShaderTileMode.Clamp) })
        {
            c.DrawPath(bodyPath, fill);
        }

        c.Save();
        // Keeps the reflection and gloss off the rim. The clip has to be restored before the
        // keyline, which straddles this same edge and would lose its outer half.
        c.ClipPath(bodyPath, antialias: true);

        // Reflected light low in the body reads as a glass dome rather than a flat plate.
        using (var bounce = new SKPaint { IsAntialias = true, Shader = Draw.Radial(body.MidX, body.Bottom + body.Height * 0.15f, body.Width * 0.55f, [Draw.WithAlpha(look.Top, 0.55f), Draw.Faded(look.Top)]) })
        {
            c.DrawRect(body, bounce);
        }

        // The gloss: a soft highlight across the upper half.
        var gloss = new SKRect(body.Left + body.Height * 0.12f, body.Top + 1.5f, body.Right - body.Height * 0.12f, body.MidY);
        using (var glossPath = Draw.RoundRect(gloss, Math.Max(2f, bodyRadius - 2)))
        using (var glossPaint = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(gloss.Top, gloss.Bottom, new SKColor(255, 255, 255, pressed ? (byte)60 : (byte)110), Draw.Faded(SKColors.White)) })
        {
            c.DrawPath(glossPath, glossPaint);
        }

        c.Restore();

        using var keyline = Draw.Line(new SKColor(0, 0, 0, 90), 1.2f);
        c.DrawPath(bodyPath, keyline);
    }

    /// <summary>An icon in white with a soft drop, centred in the (possibly pressed) control.</summary>
    public static void PaintIcon(SKCanvas c, Icon icon, float cx, float cy, float size, ButtonState state, SKColor? color = null)
    {
        if (state == ButtonState.Pressed)
        {
            cy += PressDepth;
        }

        using var path = Icons.Create(icon, cx, cy, size);
        Draw.Shadow(c, path, 2, 0, 2, new SKColor(0, 0, 0, 150));
        // The disabled grey wins over a colour the caller passes.
        var ink = state == ButtonState.Disabled ? new SKColor(0xC4, 0xC6, 0xCC) : color ?? SKColors.White;
        using var fill = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(path.Bounds.Top, path.Bounds.Bottom, ink, Draw.Mix(ink, new SKColor(0xB8, 0xC4, 0xD8), 0.35f)) };
        c.DrawPath(path, fill);
    }
}
