/*
 * Supplies the suit outlines used for pips, indices, aces and court marks. Create asks Unit for a
 * fresh outline in unit coordinates, with y growing downwards, and transforms it to the wanted
 * size and place. Each outline is symmetric from left to right, which lets a plain vertical mirror
 * serve as the upside-down form.
 */
using Game.Rules;
using SkiaSharp;

namespace AssetGenerator.Cards;

/// <summary>
/// The four suit symbols as vector paths in a unit box centred on the origin (x and y from −0.5 to 0.5),
/// so every picture draws the same crisp shapes at any size.
/// </summary>
internal static class SuitShapes
{
    public static bool IsRed(CardSuit suit) => suit is CardSuit.Hearts or CardSuit.Diamonds;

    /// <summary>A new path of the suit scaled to <paramref name="size"/> and centred on (<paramref name="cx"/>, <paramref name="cy"/>).</summary>
    public static SKPath Create(CardSuit suit, float cx, float cy, float size, bool upsideDown = false)
    {
        // Unit builds a new path every time, so transforming it in place affects no other picture,
        // and the caller becomes its owner.
        var path = Unit(suit);
        // A negative y scale mirrors the shape about its own centre before the move. A heart of
        // size 58 turned over at (150, 338) has its tip at 338 - 0.47 * 58 = 310.74, above the
        // centre.
        var matrix = SKMatrix.CreateScale(size, upsideDown ? -size : size);
        matrix = matrix.PostConcat(SKMatrix.CreateTranslation(cx, cy));
        path.Transform(matrix);
        return path;
    }

    private static SKPath Unit(CardSuit suit) => suit switch
    {
        CardSuit.Hearts => Heart(),
        CardSuit.Diamonds => Diamond(),
        CardSuit.Spades => Spade(),
        CardSuit.Clubs => Club(),
        _ => throw new ArgumentOutOfRangeException(nameof(suit), suit, "Unknown suit"),
    };

    /// <summary>
    /// Runs from the tip at 0.47 up the left lobe, through the cleft at -0.31 and back down the
    /// right lobe.
    /// </summary>
    private static SKPath Heart()
    {
        var p = new SKPathBuilder();
        p.MoveTo(0f, 0.47f);
        p.CubicTo(-0.2f, 0.29f, -0.5f, 0.07f, -0.5f, -0.19f);
        p.CubicTo(-0.5f, -0.38f, -0.37f, -0.5f, -0.23f, -0.5f);
        p.CubicTo(-0.11f, -0.5f, -0.03f, -0.42f, 0f, -0.31f);
        p.CubicTo(0.03f, -0.42f, 0.11f, -0.5f, 0.23f, -0.5f);
        p.CubicTo(0.37f, -0.5f, 0.5f, -0.38f, 0.5f, -0.19f);
        p.CubicTo(0.5f, 0.07f, 0.2f, 0.29f, 0f, 0.47f);
        p.Close();
        return p.Detach();
    }

    private static SKPath Diamond()
    {
        var p = new SKPathBuilder();
        p.MoveTo(0f, -0.5f);
        // The control points lie nearer the centre than a straight edge would, so the four sides
        // curve slightly inwards. The shape is 0.78 wide and 1 high.
        p.QuadTo(0.17f, -0.22f, 0.39f, 0f);
        p.QuadTo(0.17f, 0.22f, 0f, 0.5f);
        p.QuadTo(-0.17f, 0.22f, -0.39f, 0f);
        p.QuadTo(-0.17f, -0.22f, 0f, -0.5f);
        p.Close();
        return p.Detach();
    }

    private static SKPath Spade()
    {
        var p = new SKPathBuilder();
        p.MoveTo(0f, -0.5f);
        p.CubicTo(0.13f, -0.31f, 0.5f, -0.12f, 0.5f, 0.1f);
        p.CubicTo(0.5f, 0.26f, 0.38f, 0.35f, 0.25f, 0.35f);
        // The lobes end at 0.035 either side of the middle, where the flared stem takes over, so
        // body and stem form one contour.
        p.CubicTo(0.15f, 0.35f, 0.07f, 0.3f, 0.035f, 0.23f);
        p.CubicTo(0.05f, 0.35f, 0.1f, 0.44f, 0.21f, 0.5f);
        p.LineTo(-0.21f, 0.5f);
        p.CubicTo(-0.1f, 0.44f, -0.05f, 0.35f, -0.035f, 0.23f);
        p.CubicTo(-0.07f, 0.3f, -0.15f, 0.35f, -0.25f, 0.35f);
        p.CubicTo(-0.38f, 0.35f, -0.5f, 0.26f, -0.5f, 0.1f);
        p.CubicTo(-0.5f, -0.12f, -0.13f, -0.31f, 0f, -0.5f);
        p.Close();
        return p.Detach();
    }

    private static SKPath Club()
    {
        // The upper leaf's centre is about 0.442 from each lower one, more than two radii (0.43),
        // so the leaves do not touch by themselves.
        const float r = 0.215f;
        var top = new SKPathBuilder();
        top.AddCircle(0f, -0.265f, r);
        var left = new SKPathBuilder();
        left.AddCircle(-0.27f, 0.085f, r);
        var right = new SKPathBuilder();
        right.AddCircle(0.27f, 0.085f, r);

        // A small core joins the three leaves so the union has no pin-holes between them.
        var core = new SKPathBuilder();
        core.MoveTo(0f, -0.2f);
        core.LineTo(0.2f, 0.12f);
        core.LineTo(-0.2f, 0.12f);
        core.Close();

        var stem = new SKPathBuilder();
        stem.MoveTo(0.04f, 0.02f);
        stem.CubicTo(0.05f, 0.3f, 0.1f, 0.43f, 0.21f, 0.5f);
        stem.LineTo(-0.21f, 0.5f);
        stem.CubicTo(-0.1f, 0.43f, -0.05f, 0.3f, -0.04f, 0.02f);
        stem.Close();

        var result = top.Detach();
        foreach (var part in new[] { left.Detach(), right.Detach(), core.Detach(), stem.Detach() })
        {
            // A true union leaves one outer contour, so strokes such as keylines and rims do not
            // trace the hidden edges of the parts. A failed step throws, because carrying on would
            // give a club with a piece missing.
            var union = result.Op(part, SKPathOp.Union) ?? throw new InvalidOperationException("Club path union failed");
            result = union;
        }

        return result;
    }
}
