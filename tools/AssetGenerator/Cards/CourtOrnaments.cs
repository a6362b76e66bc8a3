/*
 * Builds crown, tiara and coronet outlines in a unit box around the origin, then scales and moves
 * them to the requested place on the card. Paint picks the outline, draws it as gold or as a
 * glowing line, and sets the gems and pearls from Jewels on top. Outline and jewels share the same
 * unit coordinates, with y growing downwards, so a change to a peak or band needs a matching
 * change in Jewels.
 */
using AssetGenerator.Imaging;
using Game.Rules;
using SkiaSharp;

namespace AssetGenerator.Cards;

/// <summary>The headwear drawn above the letter of a court card: coronet (Jack), tiara (Queen), crown (King).</summary>
internal static class CourtOrnaments
{
    /// <summary>Paints the ornament of <paramref name="value"/> centred on (<paramref name="cx"/>, <paramref name="cy"/>), <paramref name="w"/> wide.</summary>
    public static void Paint(SKCanvas canvas, CardValue value, float cx, float cy, float w, SKColor jewel, bool neon, SKColor neonInk)
    {
        // Any value other than King or Queen falls to the coronet, and Jewels has the same
        // fallback, so body and stones always match.
        using var body = value switch
        {
            CardValue.King => Crown(),
            CardValue.Queen => Tiara(),
            _ => Coronet(),
        };
        // Scaling has to come before the move, or the offset would be multiplied as well. With w
        // 100 and the centre at (150, 104), the crown's top point (0, -0.45) lands at (150, 59).
        body.Transform(SKMatrix.CreateScale(w, w).PostConcat(SKMatrix.CreateTranslation(cx, cy)));
        // Read after the transform, so the gold gradient below covers the ornament at its final
        // place.
        var bounds = body.Bounds;

        if (neon)
        {
            Draw.Glow(canvas, body, 6, Draw.WithAlpha(neonInk, 0.9f), 3);
            using var line = Draw.Line(Draw.Mix(neonInk, SKColors.White, 0.55f), 2.2f);
            // Round joins keep the stroke from shooting out in long spikes at the sharp points.
            line.StrokeJoin = SKStrokeJoin.Round;
            canvas.DrawPath(body, line);
        }
        else
        {
            Draw.Shadow(canvas, body, 3, 0, 3, new SKColor(0, 0, 0, 110));
            using var fill = Gold.Fill(bounds.Top, bounds.Bottom);
            canvas.DrawPath(body, fill);
            using var edge = Draw.Line(Gold.Dark, 1.4f);
            edge.StrokeJoin = SKStrokeJoin.Round;
            canvas.DrawPath(body, edge);
        }

        // Jewels set into the band, and a pearl on every point.
        foreach (var (x, y, r, isGem) in Jewels(value))
        {
            // The stones go through the same scale and move as the body, done by hand because each
            // is drawn as a circle. The king's top pearl becomes centre (150, 54) with radius 6.5,
            // so it overlaps the point at y 59.
            var jx = cx + x * w;
            var jy = cy + y * w;
            var jr = r * w;
            var color = isGem ? (neon ? neonInk : jewel) : (neon ? Draw.Mix(neonInk, SKColors.White, 0.7f) : new SKColor(0xFF, 0xF8, 0xE8));
            if (neon)
            {
                using var halo = new SKPaint { IsAntialias = true, Color = Draw.WithAlpha(color, 0.8f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
                canvas.DrawCircle(jx, jy, jr * 1.2f, halo);
            }

            // The highlight sits up and to the left by 0.35 of the radius in each direction. The
            // farthest rim point is then about 1.495 radii away, so a gradient radius of 1.6
            // shades the whole stone without running out.
            using var gem = new SKPaint
            {
                IsAntialias = true,
                Shader = Draw.Radial(jx - jr * 0.35f, jy - jr * 0.35f, jr * 1.6f, [Draw.Mix(color, SKColors.White, 0.65f), color, Draw.Mix(color, SKColors.Black, 0.45f)], [0f, 0.45f, 1f]),
            };
            canvas.DrawCircle(jx, jy, jr, gem);
            if (!neon)
            {
                using var rim = Draw.Line(Gold.Dark, 0.9f);
                canvas.DrawCircle(jx, jy, jr, rim);
            }
        }
    }

    /// <summary>
    /// Lists the stones as centre and radius in unit coordinates, in drawing order. Gem true means
    /// a coloured stone, false a pearl.
    /// </summary>
    private static IEnumerable<(float X, float Y, float R, bool Gem)> Jewels(CardValue value)
    {
        switch (value)
        {
            case CardValue.King:
                yield return (-0.5f, -0.29f, 0.055f, false);
                yield return (-0.25f, -0.37f, 0.055f, false);
                yield return (0f, -0.5f, 0.065f, false);
                yield return (0.25f, -0.37f, 0.055f, false);
                yield return (0.5f, -0.29f, 0.055f, false);
                // The band runs from 0.17 to 0.37, so a y of 0.27 puts these stones on its middle
                // line.
                yield return (-0.3f, 0.27f, 0.06f, true);
                yield return (0f, 0.27f, 0.075f, true);
                yield return (0.3f, 0.27f, 0.06f, true);
                break;
            case CardValue.Queen:
                for (var i = 0; i <= 6; i++)
                {
                    var t = i / 6f;
                    // The angle falls from pi to 0, placing seven pearls from left to right along
                    // the arch. At i = 0 the pearl is at (-0.5, 0.2), and at i = 3 it is at the
                    // top, (0, -0.36), between the arch's outer edge at -0.4 and its opening at
                    // -0.25.
                    var angle = MathF.PI * (1f - t);
                    yield return (0.5f * MathF.Cos(angle), 0.2f - 0.56f * MathF.Sin(angle), 0.042f, false);
                }

                // Shares its centre with the disc of radius 0.13 in Tiara, which leaves a metal
                // rim of 0.045 around the stone.
                yield return (0f, -0.06f, 0.085f, true);
                yield return (-0.27f, 0.27f, 0.05f, true);
                yield return (0.27f, 0.27f, 0.05f, true);
                break;
            default:
                yield return (-0.36f, -0.14f, 0.05f, false);
                // The coronet's middle bump peaks at -0.19, halfway between its curve ends at
                // -0.16 and the control point at -0.22, so this pearl of radius 0.06 just rests on
                // it.
                yield return (0f, -0.25f, 0.06f, false);
                yield return (0.36f, -0.14f, 0.05f, false);
                yield return (0f, 0.24f, 0.065f, true);
                break;
        }
    }

    private static SKPath Crown()
    {
        var p = new SKPathBuilder();
        p.MoveTo(-0.45f, 0.2f);
        p.LineTo(-0.5f, -0.25f);
        p.LineTo(-0.34f, -0.03f);
        p.LineTo(-0.25f, -0.33f);
        p.LineTo(-0.12f, -0.05f);
        p.LineTo(0f, -0.45f);
        p.LineTo(0.12f, -0.05f);
        p.LineTo(0.25f, -0.33f);
        p.LineTo(0.34f, -0.03f);
        p.LineTo(0.5f, -0.25f);
        p.LineTo(0.45f, 0.2f);
        p.Close();
        p.AddRoundRect(new SKRect(-0.48f, 0.17f, 0.48f, 0.37f), 0.04f, 0.04f);
        var path = p.Detach();
        // The spikes reach down to 0.2 and the band starts at 0.17, so the two contours overlap.
        // Simplify merges them, which keeps the outline stroke from drawing seams inside the
        // metal; if it returns null, the unmerged path is used.
        return path.Simplify() ?? path;
    }

    private static SKPath Tiara()
    {
        var arch = new SKPathBuilder();
        arch.MoveTo(-0.5f, 0.22f);
        arch.CubicTo(-0.46f, -0.12f, -0.24f, -0.36f, 0f, -0.4f);
        arch.CubicTo(0.24f, -0.36f, 0.46f, -0.12f, 0.5f, 0.22f);
        arch.Close();

        // The open filigree inside the arch keeps the tiara light against the crown and coronet.
        var hole = new SKPathBuilder();
        hole.MoveTo(-0.36f, 0.16f);
        hole.CubicTo(-0.32f, -0.06f, -0.17f, -0.22f, 0f, -0.25f);
        hole.CubicTo(0.17f, -0.22f, 0.32f, -0.06f, 0.36f, 0.16f);
        hole.Close();
        var archPath = arch.Detach();
        // Each Op returns null when it fails, and the shape from the step before is then kept, so
        // a failure costs detail but still yields a path.
        var frame = archPath.Op(hole.Detach(), SKPathOp.Difference) ?? archPath;

        var gemSetting = new SKPathBuilder();
        gemSetting.AddCircle(0f, -0.06f, 0.13f);
        // The disc is added after the opening is cut; the other way round, the cut would remove
        // it.
        frame = frame.Op(gemSetting.Detach(), SKPathOp.Union) ?? frame;
        var band = new SKPathBuilder();
        band.AddRoundRect(new SKRect(-0.5f, 0.17f, 0.5f, 0.36f), 0.05f, 0.05f);
        // The band comes last and covers the feet of the arch, which end at 0.22, just inside its
        // top edge at 0.17.
        return frame.Op(band.Detach(), SKPathOp.Union) ?? frame;
    }

    private static SKPath Coronet()
    {
        var p = new SKPathBuilder();
        p.MoveTo(-0.46f, 0.16f);
        p.LineTo(-0.42f, -0.05f);
        p.QuadTo(-0.36f, -0.12f, -0.3f, -0.05f);
        p.LineTo(-0.18f, 0.02f);
        p.QuadTo(-0.08f, -0.02f, -0.05f, -0.16f);
        p.QuadTo(0f, -0.22f, 0.05f, -0.16f);
        p.QuadTo(0.08f, -0.02f, 0.18f, 0.02f);
        p.LineTo(0.3f, -0.05f);
        p.QuadTo(0.36f, -0.12f, 0.42f, -0.05f);
        p.LineTo(0.46f, 0.16f);
        p.Close();
        p.AddRoundRect(new SKRect(-0.5f, 0.13f, 0.5f, 0.35f), 0.05f, 0.05f);
        var path = p.Detach();
        // The bumps end at 0.16 and the band begins at 0.13, so they are merged as in Crown.
        return path.Simplify() ?? path;
    }
}
