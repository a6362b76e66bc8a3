/*
 * Builds each control icon as one filled path, drawn around the origin in units where the whole
 * icon is about one wide and high, with y growing downwards. Create picks the shape method for the
 * icon and only then scales and moves the result, so the numbers in the shape methods are
 * fractions of the final size. Strokes are turned into filled outlines first, because the shapes
 * are joined and cut with path operations that work on areas. Details such as pips, keyholes and
 * gaps are therefore real holes, and an icon can be painted with a single fill.
 */
using AssetGenerator.Cards;
using Game.Rules;
using SkiaSharp;

namespace AssetGenerator.Imaging;

/// <summary>Control icons as filled vector paths, centred on a point and scaled to a size.</summary>
internal static class Icons
{
    /// <summary>
    /// Size is the side of the unit square the shapes are drawn in, not the exact ink size: a minus
    /// at size 100 is 84 wide and 18 high. A value without a case throws, so a new enum member
    /// needs a line here.
    /// </summary>
    public static SKPath Create(Icon icon, float cx, float cy, float size)
    {
        var path = icon switch
        {
            Icon.Minus => Bars(false),
            Icon.Plus => Bars(true),
            Icon.Lightning => Lightning(),
            Icon.AutoHold => AutoHold(),
            Icon.Cards => Cards(),
            Icon.SoundOn => Speaker(true),
            Icon.SoundOff => Speaker(false),
            Icon.MusicOn => Music(false),
            Icon.MusicOff => Music(true),
            Icon.Back => Arrow(),
            Icon.Help => Help(),
            Icon.Person => Person(),
            Icon.Lock => Padlock(),
            Icon.Bulb => Bulb(),
            Icon.Target => Target(),
            _ => throw new ArgumentOutOfRangeException(nameof(icon), icon, "Unknown icon"),
        };
        // Scale must come before the move, or the centre would be scaled too. With size 40 at
        // (100, 50), the lightning's top point (0.1, -0.5) becomes (4, -20) and then (104, 30).
        path.Transform(SKMatrix.CreateScale(size, size).PostConcat(SKMatrix.CreateTranslation(cx, cy)));
        return path;
    }

    /// <summary>
    /// Folds the parts into one area from left to right, so overlaps are not painted twice. It
    /// needs at least one part. If an operation fails and gives null, that part is left out and the
    /// shape gathered so far is kept.
    /// </summary>
    private static SKPath Union(params SKPath[] parts)
    {
        var result = parts[0];
        for (var i = 1; i < parts.Length; i++)
        {
            result = result.Op(parts[i], SKPathOp.Union) ?? result;
        }

        return result;
    }

    private static SKPath Rect(float l, float t, float r, float b, float radius)
    {
        using var p = new SKPathBuilder();
        p.AddRoundRect(new SKRect(l, t, r, b), radius, radius);
        return p.Detach();
    }

    private static SKPath Circle(float x, float y, float r)
    {
        using var p = new SKPathBuilder();
        p.AddCircle(x, y, r);
        return p.Detach();
    }

    /// <summary>
    /// Converts a line into the area its stroke would cover, since an open line has no useful area
    /// for Union or a difference. The width is in unit-square fractions like the coordinates.
    /// </summary>
    private static SKPath Stroke(SKPath path, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round };
        var result = paint.GetFillPath(path);
        return result ?? path;
    }

    private static SKPath Bars(bool plus)
    {
        // Both bars are 0.84 long and 0.18 thick, and the upright one swaps the axes, so plus and
        // minus keep the same weight.
        var bar = Rect(-0.42f, -0.09f, 0.42f, 0.09f, 0.06f);
        return plus ? Union(bar, Rect(-0.09f, -0.42f, 0.09f, 0.42f, 0.06f)) : bar;
    }

    private static SKPath Lightning()
    {
        using var p = new SKPathBuilder();
        p.MoveTo(0.1f, -0.5f);
        p.LineTo(-0.3f, 0.06f);
        p.LineTo(-0.04f, 0.06f);
        p.LineTo(-0.14f, 0.5f);
        p.LineTo(0.3f, -0.1f);
        p.LineTo(0.04f, -0.1f);
        p.LineTo(0.16f, -0.5f);
        p.Close();
        return p.Detach();
    }

    /// <summary>A card with a spark: the machine chooses the holds.</summary>
    private static SKPath AutoHold()
    {
        var card = Rect(-0.36f, -0.34f, 0.14f, 0.42f, 0.07f);
        var pip = SuitShapes.Create(CardSuit.Spades, -0.11f, 0.04f, 0.3f);
        // The spade is cut out of the card as a hole. If the cut fails, the plain card is used.
        var outline = card.Op(pip, SKPathOp.Difference) ?? card;
        return Union(outline, Draw.Star(0.24f, -0.26f, 0.26f, 0.09f, 4));
    }

    /// <summary>Two fanned cards: change the deck's look.</summary>
    private static SKPath Cards()
    {
        var back = Rect(-0.2f, -0.32f, 0.2f, 0.26f, 0.06f);
        // The card turns about (0, 0.3), just below its lower edge, so the two cards spread at the
        // top like a held fan; the shift sideways comes after the turn.
        back.Transform(SKMatrix.CreateRotationDegrees(-16, 0, 0.3f).PostConcat(SKMatrix.CreateTranslation(-0.1f, 0)));
        var front = Rect(-0.2f, -0.32f, 0.2f, 0.26f, 0.06f);
        front.Transform(SKMatrix.CreateRotationDegrees(12, 0, 0.3f).PostConcat(SKMatrix.CreateTranslation(0.1f, 0.04f)));
        // This is the front card grown by 0.045 on each side, and it must get the same transform
        // as the front card. Cutting it from the back card leaves an even clear band between the
        // two, which would otherwise merge into one blot in the union.
        var gap = Rect(-0.245f, -0.365f, 0.245f, 0.305f, 0.08f);
        gap.Transform(SKMatrix.CreateRotationDegrees(12, 0, 0.3f).PostConcat(SKMatrix.CreateTranslation(0.1f, 0.04f)));
        var backCut = back.Op(gap, SKPathOp.Difference) ?? back;
        // The heart is given in final coordinates and is not turned with the card, so it stays
        // upright; it has to be cut after the front card is transformed.
        var heart = SuitShapes.Create(CardSuit.Hearts, 0.12f, 0.0f, 0.2f);
        var frontCut = front.Op(heart, SKPathOp.Difference) ?? front;
        return Union(backCut, frontCut);
    }

    private static SKPath Speaker(bool on)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(-0.42f, -0.13f);
        p.LineTo(-0.24f, -0.13f);
        p.LineTo(0.02f, -0.36f);
        p.LineTo(0.02f, 0.36f);
        p.LineTo(-0.24f, 0.13f);
        p.LineTo(-0.42f, 0.13f);
        p.Close();
        var body = p.Detach();
        if (on)
        {
            using var waves = new SKPathBuilder();
            // Angles run clockwise from the right, so a start of -50 with a sweep of 100 ends at
            // +50 and the wave is symmetric about the horizontal axis.
            waves.AddArc(new SKRect(-0.12f, -0.2f, 0.28f, 0.2f), -50, 100);
            waves.AddArc(new SKRect(-0.2f, -0.36f, 0.44f, 0.36f), -52, 104);
            using var wavePath = waves.Detach();
            return Union(body, Stroke(wavePath, 0.075f));
        }

        using var cross = new SKPathBuilder();
        cross.MoveTo(0.16f, -0.14f);
        cross.LineTo(0.42f, 0.14f);
        cross.MoveTo(0.42f, -0.14f);
        cross.LineTo(0.16f, 0.14f);
        using var crossPath = cross.Detach();
        return Union(body, Stroke(crossPath, 0.08f));
    }

    private static SKPath Music(bool off)
    {
        var headLeft = new SKPathBuilder();
        headLeft.AddOval(new SKRect(-0.4f, 0.14f, -0.12f, 0.36f));
        var left = headLeft.Detach();
        // The pivot is the middle of the oval itself, so the head tilts in place and still meets
        // its stem. Changing the oval means changing the pivot with it, here and for the right
        // head.
        left.Transform(SKMatrix.CreateRotationDegrees(-20, -0.26f, 0.25f));
        var headRight = new SKPathBuilder();
        headRight.AddOval(new SKRect(0.1f, 0.06f, 0.38f, 0.28f));
        var right = headRight.Detach();
        right.Transform(SKMatrix.CreateRotationDegrees(-20, 0.24f, 0.17f));
        var stemLeft = Rect(-0.18f, -0.3f, -0.12f, 0.26f, 0.01f);
        var stemRight = Rect(0.32f, -0.38f, 0.38f, 0.18f, 0.01f);
        using var beamBuilder = new SKPathBuilder();
        beamBuilder.MoveTo(-0.18f, -0.3f);
        beamBuilder.LineTo(0.38f, -0.44f);
        beamBuilder.LineTo(0.38f, -0.3f);
        beamBuilder.LineTo(-0.18f, -0.16f);
        beamBuilder.Close();
        var note = Union(left, right, stemLeft, stemRight, beamBuilder.Detach());
        if (!off)
        {
            return note;
        }

        using var slash = new SKPathBuilder();
        slash.MoveTo(-0.44f, -0.44f);
        slash.LineTo(0.44f, 0.44f);
        using var slashPath = slash.Detach();
        // The gap is 0.2 wide and the slash drawn into it 0.08, which leaves 0.06 clear on either
        // side. Without the cut the slash would melt into the note.
        var gap = Stroke(slashPath, 0.2f);
        var cut = note.Op(gap, SKPathOp.Difference) ?? note;
        return Union(cut, Stroke(slashPath, 0.08f));
    }

    private static SKPath Arrow()
    {
        using var p = new SKPathBuilder();
        p.MoveTo(0.38f, 0f);
        p.LineTo(-0.32f, 0f);
        // A second MoveTo starts a separate line for the arrowhead; both lines become one outline
        // through the stroke.
        p.MoveTo(-0.06f, -0.28f);
        p.LineTo(-0.34f, 0f);
        p.LineTo(-0.06f, 0.28f);
        using var path = p.Detach();
        return Stroke(path, 0.13f);
    }

    private static SKPath Help()
    {
        var mark = Draw.TextPathCentred("?", FontLibrary.Display, 1f, 0, 0);
        // The glyph's height depends on the font, so it is measured and scaled to 0.8. It is
        // already centred on the origin, so scaling keeps it centred.
        var b = mark.TightBounds;
        var scale = 0.8f / b.Height;
        mark.Transform(SKMatrix.CreateScale(scale, scale));
        return mark;
    }

    /// <summary>A light bulb, the hint's sign: the glass over a neck and two rings of its base.</summary>
    private static SKPath Bulb()
    {
        // The glass reaches down to 0.18 and the neck starts at 0.08, so they fuse. The ring and
        // the tip each start 0.03 below the part above and stay separate.
        var glass = Circle(0f, -0.12f, 0.3f);
        var neck = Rect(-0.14f, 0.08f, 0.14f, 0.27f, 0.03f);
        var ring = Rect(-0.13f, 0.3f, 0.13f, 0.35f, 0.025f);
        var tip = Rect(-0.08f, 0.38f, 0.08f, 0.43f, 0.025f);
        return Union(glass, neck, ring, tip);
    }

    /// <summary>A target, the trainer's sign: two rings and the bull's eye.</summary>
    private static SKPath Target()
    {
        // Subtracting the smaller disc leaves a ring 0.11 wide; a failed cut falls back to the
        // full disc.
        var outer = Circle(0f, 0f, 0.43f).Op(Circle(0f, 0f, 0.32f), SKPathOp.Difference) ?? Circle(0f, 0f, 0.43f);
        var inner = Circle(0f, 0f, 0.23f).Op(Circle(0f, 0f, 0.13f), SKPathOp.Difference) ?? Circle(0f, 0f, 0.23f);
        return Union(outer, inner, Circle(0f, 0f, 0.06f));
    }

    private static SKPath Person()
    {
        var head = Circle(0f, -0.17f, 0.19f);
        // The shoulders peak at 0.05 while the head ends at 0.02, which keeps a thin gap between
        // them.
        using var p = new SKPathBuilder();
        p.MoveTo(-0.4f, 0.44f);
        p.CubicTo(-0.4f, 0.14f, -0.22f, 0.05f, 0f, 0.05f);
        p.CubicTo(0.22f, 0.05f, 0.4f, 0.14f, 0.4f, 0.44f);
        p.Close();
        return Union(head, p.Detach());
    }

    private static SKPath Padlock()
    {
        using var shackle = new SKPathBuilder();
        shackle.MoveTo(-0.22f, 0.02f);
        shackle.LineTo(-0.22f, -0.16f);
        // The half circle starts at the left, at (-0.22, -0.22), and runs over the top to the
        // right. Passing false joins it to the line before instead of starting a new contour.
        shackle.ArcTo(new SKRect(-0.22f, -0.44f, 0.22f, 0f), 180, 180, false);
        shackle.LineTo(0.22f, 0.02f);
        using var shacklePath = shackle.Detach();
        // The flat ends stop at 0.02, inside the body that begins at -0.04, so the union hides
        // them.
        var ring = Stroke(shacklePath, 0.1f, SKStrokeCap.Butt);
        var body = Rect(-0.36f, -0.04f, 0.36f, 0.46f, 0.08f);
        var keyhole = Union(Circle(0f, 0.15f, 0.07f), Rect(-0.03f, 0.15f, 0.03f, 0.32f, 0.02f));
        var cut = body.Op(keyhole, SKPathOp.Difference) ?? body;
        return Union(ring, cut);
    }
}
