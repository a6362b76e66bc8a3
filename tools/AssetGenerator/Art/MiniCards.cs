/*
 * Draws full-size card art into other pictures by changing the canvas transform, so Face and Back
 * differ only in the painter they pass to Place.
 */
using AssetGenerator.Cards;
using AssetGenerator.Imaging;
using Game.Rules;
using SkiaSharp;

namespace AssetGenerator.Art;

/// <summary>Draws real card faces and backs, as vectors, at any scale and angle inside other pictures.</summary>
internal static class MiniCards
{
    public static void Face(SKCanvas c, CardSkinStyle style, CardSuit suit, CardValue value, float cx, float cy, float scale, float degrees = 0, float dim = 0)
    {
        Place(c, cx, cy, scale, degrees, canvas => CardFacePainter.PaintFace(canvas, style, suit, value), dim);
    }

    public static void Back(SKCanvas c, CardSkinStyle style, float cx, float cy, float scale, float degrees = 0, float dim = 0)
    {
        Place(c, cx, cy, scale, degrees, canvas => CardBackPainter.Paint(canvas, style), dim);
    }

    private static void Place(SKCanvas c, float cx, float cy, float scale, float degrees, Action<SKCanvas> paint, float dim)
    {
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(degrees);
        c.Scale(scale);
        // Transforms act on the card in reverse order of the calls: its centre moves to the
        // origin, then it is scaled, turned and placed at (cx, cy).
        c.Translate(-CardFacePainter.Width / 2f, -CardFacePainter.Height / 2f);
        using var outline = CardFacePainter.Outline();
        Draw.Shadow(c, outline, 10, 0, 8, new SKColor(0, 0, 0, 130));
        paint(c);
        if (dim > 0)
        {
            // Expects dim from 0 to 1, since the result must fit a byte; 0.35 gives alpha 89.
            using var shade = Draw.Solid(new SKColor(0, 0, 0, (byte)(255 * dim)));
            c.DrawPath(outline, shade);
        }

        c.Restore();
    }
}
