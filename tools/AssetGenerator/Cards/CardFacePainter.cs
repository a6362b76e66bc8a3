/*
 * Draws the front of a playing card in layers, from back to front, at fixed positions on a 300 by
 * 420 area. PaintFace and PaintJoker both start with PaintBlank, add the design in the middle, and
 * end with the corner index, drawn once upright and once with the canvas turned by 180 degrees.
 * The middle is a pip grid, an ace or a court panel, depending on the value. CardSkinStyle
 * supplies the colours, and its NeonInk flag chooses between a printed look and a glowing one.
 * Nothing is kept between calls, and the caller owns the canvas.
 */
using AssetGenerator.Imaging;
using Game.Rules;
using SkiaSharp;

namespace AssetGenerator.Cards;

/// <summary>Paints card faces: corner indices, pip layouts, aces and court designs.</summary>
internal static class CardFacePainter
{
    /// <summary>
    /// The card's size in canvas units. Many positions below are plain numbers chosen for 300 by
    /// 420, so a different output size needs a scaled canvas rather than new constants here.
    /// </summary>
    public const int Width = 300;
    public const int Height = 420;
    public const float Radius = 22f;

    /// <summary>The card's outline, inset a little so the antialiased edge stays inside the bitmap.</summary>
    public static readonly SKRect CardRect = new(2, 2, Width - 2, Height - 2);

    /// <summary>
    /// The pip grid is symmetric about the card's centre (150, 210): the outer columns lie 54 to
    /// either side of 150, and the top and bottom rows 128 above and below 210. Keep that symmetry
    /// when changing a value, because PaintFace derives the turning line for pips from PipTop and
    /// PipBottom.
    /// </summary>
    private const float PipSize = 58f;
    private const float ColumnLeft = 96f;
    private const float ColumnCentre = 150f;
    private const float ColumnRight = 204f;
    private const float PipTop = 82f;
    private const float PipBottom = 338f;

    /// <summary>
    /// The caller disposes the returned path, as PaintBlank does.
    /// </summary>
    public static SKPath Outline() => Draw.RoundRect(CardRect, Radius);

    /// <summary>The face without index or pips: the skin's blank front.</summary>
    public static void PaintBlank(SKCanvas canvas, CardSkinStyle style)
    {
        // Only the area inside the outline is painted and the canvas is not cleared, so the
        // corners outside the rounded edge keep whatever was there before.
        using var outline = Outline();
        using var fill = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(CardRect.Top, CardRect.Bottom, style.FaceTop, style.FaceBottom) };
        canvas.DrawPath(outline, fill);

        if (style.NeonInk)
        {
            // A faint violet bloom in the middle keeps the dark face from looking flat.
            using var bloom = new SKPaint
            {
                IsAntialias = true,
                Shader = Draw.Radial(Width / 2f, Height * 0.45f, 230, [new SKColor(0x5A, 0x3C, 0xB0, 70), new SKColor(0x5A, 0x3C, 0xB0, 0)]),
            };
            canvas.DrawPath(outline, bloom);
        }

        // The frame is optional: a skin whose InnerFrame is null gets none. The rectangle shrinks
        // by 9 on each side and the radius by 8, from 22 to 14, so the inner corners stay nearly
        // concentric with the card's edge.
        if (style.InnerFrame is { } frame)
        {
            var inner = CardRect;
            inner.Inflate(-9, -9);
            using var innerPath = Draw.RoundRect(inner, Radius - 8);
            using var line = Draw.Line(Draw.WithAlpha(frame, style.NeonInk ? 0.9f : 0.55f), 1.6f);
            canvas.DrawPath(innerPath, line);
        }

        // Drawn last so it covers the rims of the layers below. The 2.2 stroke is centred on the
        // outline and reaches 1.1 beyond it, which fits in the margin of 2 that CardRect leaves.
        using var border = Draw.Line(style.FaceBorder, 2.2f);
        canvas.DrawPath(outline, border);
    }

    /// <summary>
    /// The blank front has to come first because it covers the whole card. The number cards rely on
    /// the numeric value of CardValue being the pip count: a value that is neither an ace, a court
    /// card nor 2 to 10 makes PipLayout throw, after the blank has already been painted.
    /// </summary>
    public static void PaintFace(SKCanvas canvas, CardSkinStyle style, CardSuit suit, CardValue value)
    {
        PaintBlank(canvas, style);
        var ink = style.Ink(suit);

        switch (value)
        {
            case CardValue.Ace:
                PaintAce(canvas, style, suit, ink);
                break;
            case CardValue.Jack or CardValue.Queen or CardValue.King:
                PaintCourt(canvas, style, suit, value, ink);
                break;
            default:
                foreach (var (x, y) in PipLayout((int)value))
                {
                    // Pips below the middle are turned over, so the lower half mirrors the upper.
                    // The middle lies at (82 + 338) / 2 = 210, and the extra 1 keeps a pip in the
                    // middle row upright despite rounding. On an eight, the centre pip at 146
                    // stays upright and the one at 274 is turned.
                    using var pip = SuitShapes.Create(suit, x, y, PipSize, upsideDown: y > (PipTop + PipBottom) / 2f + 1f);
                    PaintInk(canvas, style, pip, ink);
                }

                break;
        }

        PaintIndex(canvas, style, suit, value, ink);
        // Turning about the card's centre sends a point (x, y) to (300 - x, 420 - y), so the same
        // drawing code fills the opposite corner: the label placed at (36, 74) lands at (264,
        // 346). Restore gives the caller its matrix back.
        canvas.Save();
        canvas.RotateDegrees(180, Width / 2f, Height / 2f);
        PaintIndex(canvas, style, suit, value, ink);
        canvas.Restore();
    }

    /// <summary>
    /// The joker of a 53-card deck, which stands for any card: "JOKER" spelt down both corners, and in the middle a
    /// jester's three-pointed cap with bells in a ring of stars, in both of the skin's inks, the word beneath.
    /// </summary>
    public static void PaintJoker(SKCanvas canvas, CardSkinStyle style)
    {
        PaintBlank(canvas, style);
        var red = style.Ink(CardSuit.Hearts);
        var dark = style.Ink(CardSuit.Spades);
        const float cx = Width / 2f;
        const float cy = Height / 2f;

        var ringColor = style.NeonInk ? Draw.WithAlpha(red, 0.7f) : Draw.WithAlpha(dark, 0.28f);
        using (var ring = Draw.Line(ringColor, 1.6f))
        {
            canvas.DrawCircle(cx, cy - 6, 104, ring);
        }

        // Twelve stars sit on the ring 30 degrees apart, using the ring's own centre and radius of
        // 104. Subtracting a quarter turn puts the first at the top, at (150, 100), since angle 0
        // points right.
        for (var i = 0; i < 12; i++)
        {
            var a = (i * MathF.PI / 6f) - (MathF.PI / 2f);
            using var star = Draw.Star(cx + (104 * MathF.Cos(a)), cy - 6 + (104 * MathF.Sin(a)), 9, 4, 5);
            PaintInk(canvas, style, star, i % 2 == 0 ? red : dark);
        }

        // The cap: three curled points from a band, each ending in a bell, alternately red and dark.
        float band = cy + 30;
        (float TipX, float TipY, float Left, float Right)[] points =
        [
            (cx - 70, cy - 62, cx - 62, cx - 14),
            (cx, cy - 86, cx - 26, cx + 26),
            (cx + 70, cy - 62, cx + 14, cx + 62),
        ];
        // The points are painted from left to right and overlap by 12 at the base: the left one
        // spans 88 to 136 and the middle one 124 to 176. Each later point therefore covers the
        // edge of the one before, and the middle one takes the other ink so the three stay
        // distinct. Each bell is drawn after its own point, to sit on the tip.
        for (var i = 0; i < points.Length; i++)
        {
            var (tipX, tipY, left, right) = points[i];
            using var builder = new SKPathBuilder();
            builder.MoveTo(left, band);
            builder.QuadTo(left + ((tipX - left) * 0.2f), tipY + 40, tipX, tipY);
            builder.QuadTo(right - ((right - tipX) * 0.2f), tipY + 50, right, band);
            builder.Close();
            using var point = builder.Detach();
            PaintInk(canvas, style, point, i == 1 ? dark : red);
            using var gold = Gold.Fill(tipY - 9, tipY + 9);
            canvas.DrawCircle(tipX, tipY, 9, gold);
        }

        // The band must follow the points: it runs from 236 to 256 and hides their flat bases at
        // 240, and its width of 84 to 216 reaches past their outer edges at 88 and 212.
        var bandRect = new SKRect(cx - 66, band - 4, cx + 66, band + 16);
        using (var bandPath = Draw.RoundRect(bandRect, 8))
        {
            using var gold = Gold.Fill(bandRect.Top, bandRect.Bottom);
            canvas.DrawPath(bandPath, gold);
        }

        using (var word = Draw.TextPathCentred("JOKER", FontLibrary.Display, 40, cx, cy + 132))
        {
            PaintInk(canvas, style, word, red);
        }

        PaintJokerIndex(canvas, style, red);
        canvas.Save();
        canvas.RotateDegrees(180, Width / 2f, Height / 2f);
        PaintJokerIndex(canvas, style, red);
        canvas.Restore();
    }

    /// <summary>The joker's corner: its letters one under another, where another card shows its value and suit.</summary>
    private static void PaintJokerIndex(SKCanvas canvas, CardSkinStyle style, SKColor ink)
    {
        const string letters = "JOKER";
        for (var i = 0; i < letters.Length; i++)
        {
            // Letters step down by 29 from 40, so the fifth is placed at 156.
            using var letter = Draw.TextPathCentred(letters[i].ToString(), FontLibrary.Display, 30, 34, 40 + (i * 29));
            PaintInk(canvas, style, letter, ink);
        }
    }

    /// <summary>
    /// The text for the corner index, and the large letter on court cards. Number cards use the
    /// numeric enum value, so ten gives "10", the two-character label that PaintIndex narrows.
    /// </summary>
    public static string IndexLabel(CardValue value) => value switch
    {
        CardValue.Jack => "J",
        CardValue.Queen => "Q",
        CardValue.King => "K",
        CardValue.Ace => "A",
        _ => ((int)value).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>Fills a symbol in the skin's ink: a slight top-lit gradient on paper, a glowing tube on neon.</summary>
    public static void PaintInk(SKCanvas canvas, CardSkinStyle style, SKPath path, SKColor ink)
    {
        // The gradient spans the path's own bounds, so a small corner pip and a large ace get the
        // same shading from top to bottom. The path stays the caller's to dispose.
        var b = path.Bounds;
        if (style.NeonInk)
        {
            // The glow goes under the core, or it would haze over the symbol. Its size follows the
            // height, with a floor of 4: a symbol 100 high gets 12, while one under about 33 high
            // gets 4.
            Draw.Glow(canvas, path, Math.Max(4f, b.Height * 0.12f), Draw.WithAlpha(ink, 0.85f));
            using var core = new SKPaint
            {
                IsAntialias = true,
                Shader = Draw.Vertical(b.Top, b.Bottom, Draw.Mix(ink, SKColors.White, 0.45f), ink, Draw.Mix(ink, SKColors.Black, 0.1f)),
            };
            canvas.DrawPath(path, core);
            return;
        }

        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = Draw.Vertical(b.Top, b.Bottom, Draw.Mix(ink, SKColors.White, 0.14f), ink, Draw.Mix(ink, SKColors.Black, 0.18f)),
        };
        canvas.DrawPath(path, fill);
    }

    private static void PaintIndex(SKCanvas canvas, CardSkinStyle style, CardSuit suit, CardValue value, SKColor ink)
    {
        var label = IndexLabel(value);
        // Squeezes "10" to 74% of its width so it fits the narrow corner column that single
        // characters use.
        var scaleX = label.Length > 1 ? 0.74f : 1f;
        using var text = Draw.TextPath(label, FontLibrary.Display, 66, 36, 74, scaleX);
        PaintInk(canvas, style, text, ink);
        using var pip = SuitShapes.Create(suit, 36, 105, 36);
        PaintInk(canvas, style, pip, ink);
    }

    /// <summary>
    /// Gives the pip positions for a count from 2 to 10. Rows are fractions of the grid's height,
    /// which Row turns into coordinates: 0 is 82, 0.25 is 146, 0.5 is 210 and 1 is 338. A count
    /// outside the range throws at the call itself, not when the result is enumerated, because only
    /// the final Select is lazy.
    /// </summary>
    private static IEnumerable<(float X, float Y)> PipLayout(int count)
    {
        float Row(float t) => PipTop + (PipBottom - PipTop) * t;
        const float l = ColumnLeft;
        const float c = ColumnCentre;
        const float r = ColumnRight;

        // The first arm spells out an array because it gives the whole switch its type; the
        // bracketed lists have none of their own.
        var pips = count switch
        {
            2 => new[] { (c, 0f), (c, 1f) },
            3 => [(c, 0f), (c, 0.5f), (c, 1f)],
            4 => [(l, 0f), (r, 0f), (l, 1f), (r, 1f)],
            5 => [(l, 0f), (r, 0f), (c, 0.5f), (l, 1f), (r, 1f)],
            6 => [(l, 0f), (r, 0f), (l, 0.5f), (r, 0.5f), (l, 1f), (r, 1f)],
            7 => [(l, 0f), (r, 0f), (c, 0.25f), (l, 0.5f), (r, 0.5f), (l, 1f), (r, 1f)],
            8 => [(l, 0f), (r, 0f), (c, 0.25f), (l, 0.5f), (r, 0.5f), (c, 0.75f), (l, 1f), (r, 1f)],
            9 => [(l, 0f), (r, 0f), (l, 1 / 3f), (r, 1 / 3f), (c, 0.5f), (l, 2 / 3f), (r, 2 / 3f), (l, 1f), (r, 1f)],
            10 => [(l, 0f), (r, 0f), (c, 1 / 6f), (l, 1 / 3f), (r, 1 / 3f), (l, 2 / 3f), (r, 2 / 3f), (c, 5 / 6f), (l, 1f), (r, 1f)],
            _ => throw new ArgumentOutOfRangeException(nameof(count), count, "Pip cards run from 2 to 10"),
        };
        return pips.Select(p => (p.Item1, Row(p.Item2)));
    }

    private static void PaintAce(SKCanvas canvas, CardSkinStyle style, CardSuit suit, SKColor ink)
    {
        const float cx = Width / 2f;
        const float cy = Height / 2f;
        var ornate = suit == CardSuit.Spades;

        // A fine ring with beads frames the big pip; the ace of spades gets a second ring, as decks traditionally honour it.
        var ringColor = style.NeonInk ? Draw.WithAlpha(ink, 0.7f) : Draw.WithAlpha(ink, 0.28f);
        using (var ring = Draw.Line(ringColor, 1.6f))
        {
            canvas.DrawCircle(cx, cy, 104, ring);
            if (ornate)
            {
                canvas.DrawCircle(cx, cy, 112, ring);
            }
        }

        using (var bead = Draw.Solid(ringColor))
        {
            // Sixteen beads, 22.5 degrees apart, sit at radius 108, just outside the ring at 104.
            // For spades that is midway to the second ring at 112, and the larger beads of radius
            // 3.2 nearly fill the gap of 8.
            for (var i = 0; i < 16; i++)
            {
                var a = i * MathF.PI / 8f;
                canvas.DrawCircle(cx + 108 * MathF.Cos(a), cy + 108 * MathF.Sin(a), ornate ? 3.2f : 2.2f, bead);
            }
        }

        var size = ornate ? 150f : 138f;
        // Hearts are lowered by 4. The inner keyline below repeats the same shift, and the two
        // must change together to stay aligned. The innermost mark needs no shift, as it is drawn
        // for spades alone.
        using var pip = SuitShapes.Create(suit, cx, cy + (suit == CardSuit.Hearts ? 4 : 0), size);
        if (!style.NeonInk)
        {
            Draw.Shadow(canvas, pip, 4, 0, 3, new SKColor(0, 0, 0, 50));
        }

        PaintInk(canvas, style, pip, ink);

        // An inner keyline gives the big pip an engraved, printed look.
        using var inner = SuitShapes.Create(suit, cx, cy + (suit == CardSuit.Hearts ? 4 : 0), size * 0.8f);
        using var keyline = Draw.Line(style.NeonInk ? Draw.WithAlpha(SKColors.White, 0.55f) : Draw.WithAlpha(SKColors.White, 0.5f), ornate ? 2.2f : 1.6f);
        canvas.DrawPath(inner, keyline);
        if (ornate)
        {
            using var innermost = SuitShapes.Create(suit, cx, cy, size * 0.3f);
            using var white = Draw.Solid(Draw.WithAlpha(SKColors.White, style.NeonInk ? 0.6f : 0.85f));
            canvas.DrawPath(innermost, white);
        }
    }

    private static void PaintCourt(SKCanvas canvas, CardSkinStyle style, CardSuit suit, CardValue value, SKColor ink)
    {
        var red = SuitShapes.IsRed(suit);
        // The panel covers 68 to 232 across and 48 to 372 down, leaving side margins of 68 for the
        // corner indices.
        var panel = new SKRect(68, 48, Width - 68, Height - 48);
        using var panelPath = Draw.RoundRect(panel, 10);
        var light = red ? style.CourtRedLight : style.CourtBlackLight;
        var dark = red ? style.CourtRedDark : style.CourtBlackDark;

        if (!style.NeonInk)
        {
            Draw.Shadow(canvas, panelPath, 3, 0, 2, new SKColor(0, 0, 0, 70));
        }

        using (var fill = new SKPaint { IsAntialias = true, Shader = Draw.Radial(panel.MidX, panel.Top + 130, 230, [light, dark]) })
        {
            canvas.DrawPath(panelPath, fill);
        }

        var accent = style.NeonInk ? ink : Gold.Mid;
        canvas.Save();
        canvas.ClipPath(panelPath, antialias: true);
        using (var lattice = Draw.Line(Draw.WithAlpha(accent, style.NeonInk ? 0.14f : 0.12f), 1f))
        {
            // Each pass draws two lines at 45 degrees, one leaning each way, because their
            // sideways run equals the panel's height. The upper limit is width plus height, 164 +
            // 324 = 488: a line starting that far along the top comes down at the bottom right
            // corner. The clip cuts off what falls outside the panel.
            for (var d = -panel.Height; d < panel.Width + panel.Height; d += 16)
            {
                canvas.DrawLine(panel.Left + d, panel.Top, panel.Left + d - panel.Height, panel.Bottom, lattice);
                canvas.DrawLine(panel.Left + d - panel.Height, panel.Top, panel.Left + d, panel.Bottom, lattice);
            }
        }

        // A soft light from above reads as a lit, lacquered panel.
        using (var sheen = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(panel.Top, panel.MidY, new SKColor(255, 255, 255, 40), Draw.Faded(SKColors.White)) })
        {
            canvas.DrawRect(panel, sheen);
        }

        // The clip ends before the frame is drawn, because the glow and the outer half of the gold
        // stroke lie beyond the panel's edge and would be cut away.
        canvas.Restore();

        if (style.NeonInk)
        {
            Draw.Glow(canvas, panelPath, 6, Draw.WithAlpha(ink, 0.8f), 2.5f);
            using var tube = Draw.Line(Draw.Mix(ink, SKColors.White, 0.4f), 2f);
            canvas.DrawPath(panelPath, tube);
        }
        else
        {
            using var outer = Gold.Stroke(panel, 3.2f);
            canvas.DrawPath(panelPath, outer);
        }

        var innerRect = panel;
        innerRect.Inflate(-7, -7);
        using (var innerPath = Draw.RoundRect(innerRect, 6))
        using (var innerLine = Draw.Line(Draw.WithAlpha(accent, 0.7f), 1.1f))
        {
            canvas.DrawPath(innerPath, innerLine);
        }

        // Small diamonds in the inner corners finish the frame.
        using (var corner = Draw.Solid(Draw.WithAlpha(accent, 0.9f)))
        {
            foreach (var (x, y) in new[] { (innerRect.Left, innerRect.Top), (innerRect.Right, innerRect.Top), (innerRect.Left, innerRect.Bottom), (innerRect.Right, innerRect.Bottom) })
            {
                using var d = SuitShapes.Create(CardSuit.Diamonds, x, y, 11);
                canvas.DrawPath(d, corner);
            }
        }

        var jewel = red ? new SKColor(0xE8, 0x1E, 0x3C) : new SKColor(0x2E, 0x74, 0xFF);
        CourtOrnaments.Paint(canvas, value, panel.MidX, 104, 100, jewel, style.NeonInk, ink);

        using var letter = Draw.TextPath(CardFacePainter.IndexLabel(value), FontLibrary.Display, 158, panel.MidX, 274);
        // The shading follows the measured bounds, since a glyph's height differs from its font
        // size of 158.
        var lb = letter.Bounds;
        if (style.NeonInk)
        {
            Draw.Glow(canvas, letter, 9, Draw.WithAlpha(ink, 0.9f));
            using var core = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(lb.Top, lb.Bottom, Draw.Mix(ink, SKColors.White, 0.7f), Draw.Mix(ink, SKColors.White, 0.25f)) };
            canvas.DrawPath(letter, core);
        }
        else
        {
            Draw.Shadow(canvas, letter, 4, 0, 4, new SKColor(0, 0, 0, 140));
            using var fill = Gold.Fill(lb.Top, lb.Bottom);
            canvas.DrawPath(letter, fill);
            using var edge = Draw.Line(Gold.Dark, 1.6f);
            canvas.DrawPath(letter, edge);
        }

        using var pip = SuitShapes.Create(suit, panel.MidX, 330, 42);
        // On a printed skin the pip is ivory with a gold rim rather than in the suit's ink, so it
        // stands out from a panel already coloured for the suit.
        if (style.NeonInk)
        {
            PaintInk(canvas, style, pip, ink);
        }
        else
        {
            Draw.Shadow(canvas, pip, 2, 0, 2, new SKColor(0, 0, 0, 120));
            using var ivory = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(pip.Bounds.Top, pip.Bounds.Bottom, new SKColor(0xFF, 0xFD, 0xF5), new SKColor(0xE9, 0xDF, 0xC8)) };
            canvas.DrawPath(pip, ivory);
            using var rim = Gold.Stroke(pip.Bounds, 1.6f);
            canvas.DrawPath(pip, rim);
        }

        // Side pips flank the headwear like the small suit marks of traditional court cards.
        using var sideLeft = SuitShapes.Create(suit, panel.Left + 22, 112, 20);
        using var sideRight = SuitShapes.Create(suit, panel.Right - 22, 112, 20);
        using var sidePaint = Draw.Solid(style.NeonInk ? Draw.WithAlpha(ink, 0.9f) : Draw.WithAlpha(Gold.Light, 0.85f));
        canvas.DrawPath(sideLeft, sidePaint);
        canvas.DrawPath(sideRight, sidePaint);
    }
}
