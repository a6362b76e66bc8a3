/*
 * Draws the title picture and the round emblem as layered vector shapes, back to front, so the
 * order of the drawing calls decides what covers what. Both painters work in fixed coordinates for
 * their own canvas size and take just a canvas, which lets them be handed over as callbacks. The
 * emblem can therefore also be drawn at other sizes by scaling the canvas first, as the icon
 * writer does. Letter-spaced text is built as a single path, so it can be shadowed and filled like
 * any other shape.
 */
using AssetGenerator.Cards;
using AssetGenerator.Imaging;
using Game.Rules;
using SkiaSharp;

namespace AssetGenerator.Art;

/// <summary>The game's title logo, "ROYAL FLUSH" over a fanned royal flush, with the "VIDEO POKER" ribbon.</summary>
internal static class LogoArt
{
    public const int Width = 1400;
    public const int Height = 720;
    public const int EmblemSize = 512;

    public static void Write(AssetSink sink)
    {
        UiArt.Save(sink, "Logo/Title.png", Width, Height, PaintTitle);
        UiArt.Save(sink, "Logo/Emblem.png", EmblemSize, EmblemSize, PaintEmblem);
    }

    private static void PaintTitle(SKCanvas c)
    {
        // Back glow so the title lifts off any table colour.
        using (var glow = new SKPaint { Shader = Draw.Radial(Width / 2f, 400, 320, [new SKColor(0xFF, 0xD2, 0x6A, 80), new SKColor(0xFF, 0xD2, 0x6A, 0)]) })
        {
            // The glow's outer colour is the inner one at zero alpha, so it fades without a change
            // of hue. Centred at y 400 with radius 320, it reaches transparency just at the bottom
            // edge, y 720.
            c.DrawRect(0, 0, Width, Height, glow);
        }

        var values = new[] { CardValue.Ten, CardValue.Jack, CardValue.Queen, CardValue.King, CardValue.Ace };
        for (var i = 0; i < values.Length; i++)
        {
            // The five cards stand on an arc around a point low on the canvas, 13 degrees apart
            // from -26 to 26, each tilted by its own angle so that it points away from that point.
            // The queen (i = 2) lands at (700, 260); the ten (i = 0) at about (507, 305). Later
            // cards overlap earlier ones, which leaves the ace on top.
            var angle = (i - 2) * 13f;
            var rad = angle * MathF.PI / 180f;
            const float pivotY = 700;
            const float radius = 440;
            var cx = Width / 2f + radius * MathF.Sin(rad);
            var cy = pivotY - radius * MathF.Cos(rad);
            MiniCards.Face(c, CardSkinStyle.Classic, CardSuit.Spades, values[i], cx, cy, 0.7f, angle);
        }

        CourtOrnaments.Paint(c, CardValue.King, Width / 2f, 78, 120, new SKColor(0xE8, 0x1E, 0x3C), false, SKColors.White);

        using var title = Draw.TextPathCentred("ROYAL FLUSH", FontLibrary.Display, 168, Width / 2f, 446);
        var b = title.Bounds;
        // A stroke is centred on the letter's edge, so 22 pixels reach 11 outwards and the gold
        // rim's 10 reach 5. About 6 pixels of dark edge stay visible around the gold, and the
        // fill, drawn afterwards, covers the inner halves of both strokes.
        using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 22, StrokeJoin = SKStrokeJoin.Round, Color = new SKColor(0x2A, 0x10, 0x02) })
        {
            Draw.Shadow(c, title, 14, 0, 14, new SKColor(0, 0, 0, 190));
            c.DrawPath(title, outline);
        }

        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, StrokeJoin = SKStrokeJoin.Round, Shader = Gold.Vertical(b.Top - 10, b.Bottom + 10) })
        {
            c.DrawPath(title, rim);
        }

        // The colours go from light to dark at 0.55, back to light at 0.78 and dark again at the
        // foot, which reads as a band of reflection on metal. The stops follow the letters'
        // bounds, so the bands move with the text's size and place.
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), [new SKColor(0xFF, 0xFB, 0xE0), new SKColor(0xFF, 0xD8, 0x5A), new SKColor(0xE0, 0x92, 0x10), new SKColor(0xFF, 0xE4, 0x8A), new SKColor(0xC0, 0x78, 0x08)], [0f, 0.35f, 0.55f, 0.78f, 1f], SKShaderTileMode.Clamp),
        })
        {
            c.DrawPath(title, fill);
        }

        // A bright glint along the upper edge of the letters.
        using (var glint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = new SKColor(255, 255, 255, 160) })
        {
            // The clip keeps the white line to the top 35 percent of the letters, with 4 pixels
            // above for the stroke's width. It must be undone before the ribbon, which lies below
            // the clipped area and would vanish.
            c.Save();
            c.ClipRect(new SKRect(0, b.Top - 4, Width, b.Top + b.Height * 0.35f));
            c.DrawPath(title, glint);
            c.Restore();
        }

        // Centred on the canvas: (330 + 1070) / 2 is 700, half the width. The suit symbols further
        // down sit at 370 and 1030, 40 pixels in from each end, and have to be moved by hand if
        // the band changes.
        var band = new SKRect(330, 532, 1070, 628);
        using (var ribbonPath = Draw.RoundRect(band, 14))
        {
            Draw.Shadow(c, ribbonPath, 8, 0, 6, new SKColor(0, 0, 0, 170));
            using var red = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(band.Top, band.Bottom, new SKColor(0xF0, 0x3A, 0x4A), new SKColor(0xB8, 0x10, 0x26), new SKColor(0x70, 0x04, 0x12)) };
            c.DrawPath(ribbonPath, red);
            using var rim = Gold.Stroke(band, 5);
            c.DrawPath(ribbonPath, rim);
        }

        using var subtitle = SpacedText("VIDEO POKER", FontLibrary.TextBold, 62, 14, band.MidX, band.MidY);
        Draw.Shadow(c, subtitle, 2, 0, 3, new SKColor(0x40, 0, 0, 220));
        using var white = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(subtitle.Bounds.Top, subtitle.Bounds.Bottom, SKColors.White, new SKColor(0xFF, 0xE6, 0xA8)) };
        c.DrawPath(subtitle, white);

        foreach (var (x, suit) in new[] { (370f, CardSuit.Spades), (1030f, CardSuit.Hearts) })
        {
            using var pip = SuitShapes.Create(suit, x, band.MidY, 40);
            using var gold = Gold.Fill(pip.Bounds.Top, pip.Bounds.Bottom);
            c.DrawPath(pip, gold);
        }
    }

    /// <summary>A round badge with crown and spade, on a canvas of <see cref="EmblemSize"/>: the small brand mark and the game's icon.</summary>
    public static void PaintEmblem(SKCanvas c)
    {
        // The disc is 480 across, and its 18 pixel rim reaches 9 beyond the edge, to 7 and 505, so
        // it stays inside the 512 canvas. In a 16 pixel icon the scale is 1/32 and the rim is
        // little more than half a pixel wide.
        var disc = new SKRect(16, 16, 496, 496);
        using var path = new SKPathBuilder();
        path.AddOval(disc);
        using var circle = path.Detach();
        Draw.Shadow(c, circle, 8, 0, 6, new SKColor(0, 0, 0, 150));
        using (var fill = new SKPaint { IsAntialias = true, Shader = Draw.Radial(256, 200, 320, [new SKColor(0x2A, 0x5C, 0xD8), new SKColor(0x06, 0x14, 0x48)]) })
        {
            c.DrawPath(circle, fill);
        }

        using (var rim = Gold.Stroke(disc, 18))
        {
            c.DrawPath(circle, rim);
        }

        CourtOrnaments.Paint(c, CardValue.King, 256, 170, 200, new SKColor(0xE8, 0x1E, 0x3C), false, SKColors.White);
        using var spade = SuitShapes.Create(CardSuit.Spades, 256, 330, 200);
        Draw.Shadow(c, spade, 5, 0, 5, new SKColor(0, 0, 0, 150));
        using var gold = Gold.Fill(spade.Bounds.Top, spade.Bounds.Bottom);
        c.DrawPath(spade, gold);
    }

    /// <summary>
    /// Sets each character on its own and adds the spacing to its advance, so pairs are not kerned.
    /// The loop goes by UTF-16 unit, which suits plain letters but would split a surrogate pair.
    /// The caller owns the returned path and disposes it.
    /// </summary>
    public static SKPath SpacedText(string text, SKTypeface typeface, float size, float spacing, float cx, float cy)
    {
        using var font = new SKFont(typeface, size) { Subpixel = true };
        using var builder = new SKPathBuilder();
        var x = 0f;
        foreach (var ch in text)
        {
            var s = ch.ToString();
            using var glyph = font.GetTextPath(s, new SKPoint(x, 0));
            builder.AddPath(glyph);
            x += font.MeasureText(s) + spacing;
        }

        var path = builder.Detach();
        // Centring uses the bounds of the finished outline, so neither the baseline nor the
        // spacing added after the last character shifts the text. Tight bounds follow the curves
        // themselves, where plain bounds may include control points outside them.
        var b = path.TightBounds;
        path.Transform(SKMatrix.CreateTranslation(cx - b.MidX, cy - b.MidY));
        return path;
    }
}
