/*
 * Paints one card back onto a canvas, in card coordinates taken from CardFacePainter. Paint picks
 * one of three painters from the skin's back style. The lattice and guilloche backs share a
 * build-up: margin over the whole card, patterned field inset from the edge, frame lines, then
 * medallion and corner diamonds. The neon back instead fills the card outline with a dark gradient
 * and draws everything else as glowing strokes and suit pips. Later layers cover earlier ones, so
 * the order of calls is part of the design, and each clip is undone before the frames are drawn.
 */
using AssetGenerator.Imaging;
using Game.Rules;
using SkiaSharp;

namespace AssetGenerator.Cards;

/// <summary>Paints the card backs: a lattice for the classic deck, guilloche for royal blue, light tubes for neon.</summary>
internal static class CardBackPainter
{
    /// <summary>
    /// Taken from the face painter so that both sides of a card share one size.
    /// </summary>
    private const float W = CardFacePainter.Width;
    private const float H = CardFacePainter.Height;

    /// <summary>
    /// Draws onto whatever is already on the canvas without clearing it. A back style without a
    /// case here throws, so a new one needs its own branch.
    /// </summary>
    public static void Paint(SKCanvas canvas, CardSkinStyle style)
    {
        switch (style.Back)
        {
            case CardBackStyle.Lattice:
                PaintLattice(canvas, style);
                break;
            case CardBackStyle.Guilloche:
                PaintGuilloche(canvas, style);
                break;
            case CardBackStyle.Neon:
                PaintNeon(canvas, style);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(style), style.Back, "Unknown back style");
        }
    }

    /// <summary>Paints the given pattern size-independently, for the big transition panels and lobby art.</summary>
    public static void PaintLatticeField(SKCanvas canvas, SKRect rect, float radius, SKColor light, SKColor dark, SKColor line, float spacing)
    {
        // Spacing must be above zero, because the line and dot loops advance by it. The rectangle
        // may be of any size, as the lines are cut off by the clip.
        using var field = Draw.RoundRect(rect, radius);
        using (var fill = new SKPaint { IsAntialias = true, Shader = Draw.Radial(rect.MidX, rect.MidY, Math.Max(rect.Width, rect.Height) * 0.7f, [light, dark]) })
        {
            canvas.DrawPath(field, fill);
        }

        canvas.Save();
        canvas.ClipPath(field, antialias: true);
        using (var lattice = Draw.Line(line, Math.Max(1f, spacing / 11f)))
        {
            // Every line moves as far sideways as it drops, so it runs at 45 degrees. Starting one
            // height to the left of the rectangle lets the slanted lines reach the lower left
            // corner too.
            var span = rect.Width + rect.Height;
            for (var d = -rect.Height; d < span; d += spacing)
            {
                canvas.DrawLine(rect.Left + d, rect.Top, rect.Left + d + rect.Height, rect.Bottom, lattice);
                canvas.DrawLine(rect.Left + d + rect.Height, rect.Top, rect.Left + d, rect.Bottom, lattice);
            }
        }

        // A dot in every diamond gives the lattice the woven look of printed card stock.
        using (var dot = Draw.Solid(Draw.WithAlpha(line, line.Alpha / 255f * 0.8f)))
        {
            // Both loops go up to one spacing beyond the edge, so dots cut by the border are still
            // drawn in part.
            for (var y = rect.Top; y < rect.Bottom + spacing; y += spacing)
            {
                for (var x = rect.Left; x < rect.Right + spacing; x += spacing)
                {
                    canvas.DrawCircle(x + spacing / 2f, y, spacing / 9f, dot);
                }
            }
        }

        // Drops the clip again; otherwise whatever the caller draws next would be confined to this
        // field.
        canvas.Restore();
    }

    /// <summary>
    /// The margin goes first because it fills the whole card; the field then leaves a strip 13 wide
    /// of it showing.
    /// </summary>
    private static void PaintLattice(SKCanvas canvas, CardSkinStyle style)
    {
        PaintMargin(canvas, style);
        var inner = Inner(13);
        PaintLatticeField(canvas, inner, 12, new SKColor(0xC0, 0x1A, 0x2E), new SKColor(0x6A, 0x06, 0x14), new SKColor(0xFF, 0xC8, 0xC8, 90), 13);

        var keyline = inner;
        keyline.Inflate(-7, -7);
        using (var path = Draw.RoundRect(keyline, 7))
        using (var line = Draw.Line(new SKColor(0xFF, 0xEE, 0xD8, 200), 1.6f))
        {
            canvas.DrawPath(path, line);
        }

        PaintMedallion(canvas, new SKColor(0x8E, 0x0C, 0x1C), new SKColor(0x45, 0x03, 0x0B));
        PaintCornerDiamonds(canvas, keyline, Gold.Mid);
    }

    /// <summary>
    /// The fine patterns are drawn inside a clip, then the frames and the medallion on top without
    /// it. The medallion hides the middle of the rosette, leaving its outer loops visible around
    /// the oval.
    /// </summary>
    private static void PaintGuilloche(SKCanvas canvas, CardSkinStyle style)
    {
        PaintMargin(canvas, style);
        var inner = Inner(12);
        using var field = Draw.RoundRect(inner, 12);
        using (var fill = new SKPaint { IsAntialias = true, Shader = Draw.Radial(W / 2, H / 2, 260, [new SKColor(0x2A, 0x5C, 0xD8), new SKColor(0x12, 0x32, 0x8E), new SKColor(0x08, 0x18, 0x52)], [0f, 0.55f, 1f]) })
        {
            canvas.DrawPath(field, fill);
        }

        canvas.Save();
        canvas.ClipPath(field, antialias: true);

        // Interlaced sine waves across the whole field: the engraved ground of a banknote.
        using (var wave = Draw.Line(new SKColor(0x9C, 0xC0, 0xFF, 60), 1f))
        {
            // Rows start above the field and may run below it, with the clip cutting the surplus.
            // The 0.9 radian shift per row makes the gap between neighbours vary from about 3 to
            // 12 around its mean of 7.5.
            for (var row = -2; row < 60; row++)
            {
                using var b = new SKPathBuilder();
                var baseY = inner.Top + row * 7.5f;
                for (var x = inner.Left - 4; x <= inner.Right + 4; x += 2)
                {
                    var y = baseY + 5f * MathF.Sin((x - inner.Left) / 14f + row * 0.9f);
                    // True only for the first x, which opens the path; later points extend it.
                    if (x <= inner.Left - 4)
                    {
                        b.MoveTo(x, y);
                    }
                    else
                    {
                        b.LineTo(x, y);
                    }
                }

                using var path = b.Detach();
                canvas.DrawPath(path, wave);
            }
        }

        // A rosette of rotated ellipses: the classic guilloche centrepiece.
        using (var rose = Draw.Line(Draw.WithAlpha(Gold.Mid, 0.5f), 1.1f))
        {
            // An ellipse looks the same after half a turn, so 36 steps of 5 degrees (180 in all)
            // complete the rosette. Save and Restore around each one keep the rotations from
            // adding up.
            for (var i = 0; i < 36; i++)
            {
                canvas.Save();
                canvas.RotateDegrees(i * 5f, W / 2, H / 2);
                canvas.DrawOval(W / 2, H / 2, 112, 40, rose);
                canvas.Restore();
            }
        }

        using (var petals = Draw.Line(Draw.WithAlpha(Gold.Light, 0.35f), 1f))
        {
            using var b = new SKPathBuilder();
            // Quarter-degree steps: t = 1440 gives a full turn and meets the starting point, so
            // the curve needs no Close. The radius swings between 44 and 96 twelve times, making
            // twelve petals.
            for (var t = 0; t <= 1440; t++)
            {
                var a = t * MathF.PI / 720f;
                var r = 70 + 26 * MathF.Cos(12 * a);
                var x = W / 2 + r * MathF.Cos(a);
                var y = H / 2 + r * MathF.Sin(a);
                if (t == 0)
                {
                    b.MoveTo(x, y);
                }
                else
                {
                    b.LineTo(x, y);
                }
            }

            using var path = b.Detach();
            canvas.DrawPath(path, petals);
        }

        // The clip must end here so that the frames and the medallion's shadow are drawn
        // unclipped.
        canvas.Restore();

        var frame = inner;
        frame.Inflate(-6, -6);
        using (var framePath = Draw.RoundRect(frame, 8))
        using (var line = Gold.Stroke(frame, 2.6f))
        {
            canvas.DrawPath(framePath, line);
        }

        // Shrinks the same rectangle again, from 18 to 24 inside the card edge. The corner
        // diamonds below are placed from this inner frame.
        frame.Inflate(-6, -6);
        using (var framePath = Draw.RoundRect(frame, 5))
        using (var line = Draw.Line(Draw.WithAlpha(Gold.Light, 0.6f), 1f))
        {
            canvas.DrawPath(framePath, line);
        }

        PaintMedallion(canvas, new SKColor(0x1B, 0x3F, 0xA8), new SKColor(0x06, 0x12, 0x40));
        PaintCornerDiamonds(canvas, frame, Gold.Light);
    }

    /// <summary>
    /// Needs no margin, since the gradient covers the card right up to its outline.
    /// </summary>
    private static void PaintNeon(SKCanvas canvas, CardSkinStyle style)
    {
        using var outline = CardFacePainter.Outline();
        using (var fill = new SKPaint { IsAntialias = true, Shader = Draw.Radial(W / 2, H / 2, 300, [new SKColor(0x2A, 0x16, 0x5A), new SKColor(0x0C, 0x08, 0x1E), new SKColor(0x05, 0x04, 0x10)], [0f, 0.6f, 1f]) })
        {
            canvas.DrawPath(outline, fill);
        }

        canvas.Save();
        // The grid lines run the full width and height of the card, so the clip trims them to its
        // outline.
        canvas.ClipPath(outline, antialias: true);
        using (var grid = Draw.Line(new SKColor(0xB0, 0x5C, 0xFF, 36), 1f))
        {
            for (var x = 0f; x <= W; x += 20)
            {
                canvas.DrawLine(x, 0, x, H, grid);
            }

            for (var y = 10f; y <= H; y += 20)
            {
                canvas.DrawLine(0, y, W, y, grid);
            }
        }

        canvas.Restore();

        // The two light colours are the skin's own suit inks, so changing those inks recolours the
        // frames, ring and diamond as well.
        var cyan = style.BlackInk;
        var pink = style.RedInk;
        NeonFrame(canvas, Inner(12), 14, cyan);
        NeonFrame(canvas, Inner(24), 8, pink);

        // Four suits in a diamond around a glowing ring, alternating the two light colours.
        const float cx = W / 2;
        const float cy = H / 2;
        using (var ring = new SKPathBuilder())
        {
            ring.AddCircle(cx, cy, 86);
            using var ringPath = ring.Detach();
            NeonStroke(canvas, ringPath, pink, 2.4f);
        }

        using (var diamond = new SKPathBuilder())
        {
            // The sides come within about 75 of the centre and the tips reach 96 and 120, so this
            // diamond crosses the ring of radius 86 and its points stand outside it.
            diamond.MoveTo(cx, cy - 120);
            diamond.LineTo(cx + 96, cy);
            diamond.LineTo(cx, cy + 120);
            diamond.LineTo(cx - 96, cy);
            diamond.Close();
            using var diamondPath = diamond.Detach();
            NeonStroke(canvas, diamondPath, cyan, 2f);
        }

        var spots = new (CardSuit Suit, float X, float Y)[]
        {
            (CardSuit.Spades, cx, cy - 40),
            (CardSuit.Hearts, cx + 40, cy),
            (CardSuit.Clubs, cx, cy + 40),
            (CardSuit.Diamonds, cx - 40, cy),
        };
        // The pips sit 40 from the centre, inside the ring, and use the face painter's inking so
        // that they match the suits on the card fronts.
        foreach (var (suit, x, y) in spots)
        {
            using var pip = SuitShapes.Create(suit, x, y, 40);
            CardFacePainter.PaintInk(canvas, style, pip, style.Ink(suit));
        }
    }

    private static void NeonFrame(SKCanvas canvas, SKRect rect, float radius, SKColor color)
    {
        using var path = Draw.RoundRect(rect, radius);
        NeonStroke(canvas, path, color, 2.4f);
    }

    /// <summary>
    /// The wide glow has to come first, with the narrow tube over it. Mixing the tube's colour half
    /// with white makes the core look brighter than its halo; a width of 2.4 gets a glow stroke of
    /// 5.28.
    /// </summary>
    private static void NeonStroke(SKCanvas canvas, SKPath path, SKColor color, float width)
    {
        Draw.Glow(canvas, path, 7, Draw.WithAlpha(color, 0.9f), width * 2.2f);
        using var tube = Draw.Line(Draw.Mix(color, SKColors.White, 0.5f), width);
        canvas.DrawPath(path, tube);
    }

    /// <summary>
    /// Uses the face colours and border, so the rim of the back matches the front. It covers the
    /// entire card and must therefore run before any pattern.
    /// </summary>
    private static void PaintMargin(SKCanvas canvas, CardSkinStyle style)
    {
        using var outline = CardFacePainter.Outline();
        using var fill = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(0, H, style.FaceTop, style.FaceBottom) };
        canvas.DrawPath(outline, fill);
        using var border = Draw.Line(style.FaceBorder, 2.2f);
        canvas.DrawPath(outline, border);
    }

    /// <summary>
    /// Negative amounts make Inflate shrink the rectangle on all four sides. It works on a local
    /// copy, leaving the shared card rectangle unchanged.
    /// </summary>
    private static SKRect Inner(float inset)
    {
        var r = CardFacePainter.CardRect;
        r.Inflate(-inset, -inset);
        return r;
    }

    /// <summary>The oval medallion with crown and spade: the game's emblem on its backs.</summary>
    private static void PaintMedallion(SKCanvas canvas, SKColor light, SKColor dark)
    {
        const float cx = W / 2;
        const float cy = H / 2;
        var oval = new SKRect(cx - 66, cy - 92, cx + 66, cy + 92);
        using var ovalPath = new SKPathBuilder();
        ovalPath.AddOval(oval);
        using var path = ovalPath.Detach();
        // Drawn before the fill, which then covers all of the shadow except what falls outside the
        // oval.
        Draw.Shadow(canvas, path, 6, 0, 3, new SKColor(0, 0, 0, 120));
        using (var fill = new SKPaint { IsAntialias = true, Shader = Draw.Radial(cx, cy - 20, 110, [light, dark]) })
        {
            canvas.DrawPath(path, fill);
        }

        using (var rim = Gold.Stroke(oval, 4f))
        {
            canvas.DrawPath(path, rim);
        }

        var innerOval = oval;
        innerOval.Inflate(-8, -8);
        using (var line = Draw.Line(Draw.WithAlpha(Gold.Light, 0.7f), 1.2f))
        {
            canvas.DrawOval(innerOval, line);
        }

        // The crown sits above the centre and the spade below it, so that the two share the oval
        // without either being centred.
        CourtOrnaments.Paint(canvas, CardValue.King, cx, cy - 40, 62, new SKColor(0xE8, 0x1E, 0x3C), false, SKColors.White);
        using var spade = SuitShapes.Create(CardSuit.Spades, cx, cy + 24, 70);
        Draw.Shadow(canvas, spade, 3, 0, 3, new SKColor(0, 0, 0, 140));
        // The gold is fitted to the spade's real bounds, so it spans the whole shape even if the
        // outline differs from the nominal size of 70.
        using var gold = Gold.Fill(spade.Bounds.Top, spade.Bounds.Bottom);
        canvas.DrawPath(spade, gold);
        using var edge = Draw.Line(Gold.Dark, 1.2f);
        canvas.DrawPath(spade, edge);
    }

    /// <summary>
    /// Positions are measured 14 inwards from the given rectangle, so the diamonds follow the
    /// frame: 34 from the card edge on the lattice back and 38 on the guilloche one.
    /// </summary>
    private static void PaintCornerDiamonds(SKCanvas canvas, SKRect rect, SKColor color)
    {
        using var paint = Draw.Solid(color);
        foreach (var (x, y) in new[] { (rect.Left + 14, rect.Top + 14), (rect.Right - 14, rect.Top + 14), (rect.Left + 14, rect.Bottom - 14), (rect.Right - 14, rect.Bottom - 14) })
        {
            using var d = SuitShapes.Create(CardSuit.Diamonds, x, y, 16);
            canvas.DrawPath(d, paint);
        }
    }
}
