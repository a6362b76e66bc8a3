/*
 * Renders the card pictures off screen and hands them to the sink as PNGs under the Cards folder.
 * The entry point draws the skins in parallel, each into a folder named after its style, and then
 * the pictures that belong to no skin. Because skins are drawn on several threads at once, the
 * sink and the static painters they call must bear concurrent use. A bitmap is disposed once it is
 * saved, but a skin's back stays alive to the end, since the thumbnail is composed from it.
 */
using AssetGenerator.Cards;
using AssetGenerator.Imaging;
using Game.Rules;
using SkiaSharp;

namespace AssetGenerator.Art;

/// <summary>Writes every skin's faces, back, blank front, suit icons and thumbnail, and the card overlays.</summary>
internal static class CardArt
{
    public const int IconSize = 128;
    /// <summary>
    /// Room on each side of the card for glow and shadow to spread, so an overlay is 48 pixels
    /// wider and taller than the card and lines up with it when both are centred on one point at
    /// the same scale.
    /// </summary>
    public const int OverlayMargin = 24;
    public const int ThumbSize = 240;

    public static void Write(AssetSink sink)
    {
        // Blocks until the last skin is done. A skin that throws surfaces here as an
        // AggregateException, and the shared pictures below are then not written.
        Parallel.ForEach(CardSkinStyle.All, style => WriteSkin(sink, style));
        WriteWhiteSuits(sink);
        WriteOverlays(sink);
    }

    /// <summary>
    /// File names are built from the enum members' own names, for example Spades_Ace.png, so
    /// renaming a suit or value moves the pictures that are looked up by path.
    /// </summary>
    public static void WriteSkin(AssetSink sink, CardSkinStyle style)
    {
        var folder = $"Cards/{style.Name}";
        using var back = Raster.Draw(CardFacePainter.Width, CardFacePainter.Height, c => CardBackPainter.Paint(c, style));
        sink.SavePng($"{folder}/Back.png", back);

        using (var front = Raster.Draw(CardFacePainter.Width, CardFacePainter.Height, c => CardFacePainter.PaintBlank(c, style)))
        {
            sink.SavePng($"{folder}/Front.png", front);
        }

        foreach (var suit in Enum.GetValues<CardSuit>())
        {
            using var icon = Raster.Draw(IconSize, IconSize, c =>
            {
                // Neon ink gets a smaller symbol on the same canvas: 128 × 0.78 is about 100
                // pixels, against about 115 for the other skins.
                using var path = SuitShapes.Create(suit, IconSize / 2f, IconSize / 2f, IconSize * (style.NeonInk ? 0.78f : 0.9f));
                CardFacePainter.PaintInk(c, style, path, style.Ink(suit));
            });
            sink.SavePng($"{folder}/Suits/{suit}.png", icon);

            // The joker belongs to no suit: its face is written once, below.
            foreach (var value in Enum.GetValues<CardValue>().Where(v => v != CardValue.Joker))
            {
                using var face = Raster.Draw(CardFacePainter.Width, CardFacePainter.Height, c => CardFacePainter.PaintFace(c, style, suit, value));
                sink.SavePng($"{folder}/{suit}_{value}.png", face);
            }
        }

        using (var joker = Raster.Draw(CardFacePainter.Width, CardFacePainter.Height, c => CardFacePainter.PaintJoker(c, style)))
        {
            sink.SavePng($"{folder}/Joker.png", joker);
        }

        // Drawn again because the loop disposed its own ace after saving it.
        using var ace = Raster.Draw(CardFacePainter.Width, CardFacePainter.Height, c => CardFacePainter.PaintFace(c, style, CardSuit.Spades, CardValue.Ace));
        using var thumb = Raster.Draw(ThumbSize, ThumbSize, c => PaintThumb(c, back, ace));
        sink.SavePng($"{folder}/Thumb.png", thumb);
    }

    /// <summary>White suit symbols for pictures that the game tints with a suit colour.</summary>
    private static void WriteWhiteSuits(AssetSink sink)
    {
        foreach (var suit in Enum.GetValues<CardSuit>())
        {
            using var icon = Raster.Draw(IconSize, IconSize, c =>
            {
                using var path = SuitShapes.Create(suit, IconSize / 2f, IconSize / 2f, IconSize * 0.9f);
                using var white = Draw.Solid(SKColors.White);
                c.DrawPath(path, white);
            });
            sink.SavePng($"Cards/Suits/{suit}.png", icon);
        }
    }

    private static void WriteOverlays(AssetSink sink)
    {
        const int w = CardFacePainter.Width + 2 * OverlayMargin;
        const int h = CardFacePainter.Height + 2 * OverlayMargin;
        // The rectangle is a struct, so the offset moves this local copy alone. It must happen
        // before the lambdas below run, as they read the moved rectangle to centre the card on the
        // larger canvas.
        var card = CardFacePainter.CardRect;
        card.Offset(OverlayMargin, OverlayMargin);

        // Painted from the outside in: a wide glow, a tighter and lighter one, the gold line, then
        // a thin white core. Another order would bury the finer strokes under the broader ones.
        using (var glow = Raster.Draw(w, h, c =>
        {
            using var outline = Draw.RoundRect(card, CardFacePainter.Radius);
            Draw.Glow(c, outline, 10, Draw.WithAlpha(Gold.Mid, 0.95f), 10);
            Draw.Glow(c, outline, 4, Draw.WithAlpha(Gold.Light, 0.9f), 5);
            using var line = Gold.Stroke(card, 4);
            c.DrawPath(outline, line);
            using var inner = Draw.Line(Draw.WithAlpha(SKColors.White, 0.8f), 1.2f);
            c.DrawPath(outline, inner);
        }))
        {
            sink.SavePng("Cards/Overlays/Highlight.png", glow);
        }

        using (var shadow = Raster.Draw(w, h, c =>
        {
            using var outline = Draw.RoundRect(card, CardFacePainter.Radius);
            Draw.Shadow(c, outline, 9, 0, 0, new SKColor(0, 0, 0, 150));
        }))
        {
            sink.SavePng("Cards/Overlays/Shadow.png", shadow);
        }

        using (var held = Raster.Draw(200, 72, PaintHeldBadge))
        {
            sink.SavePng("Cards/Overlays/Held.png", held);
        }
    }

    private static void PaintHeldBadge(SKCanvas c)
    {
        // The pill is 184 by 56, so a corner radius of 28, half its height, rounds the ends into
        // half circles. The canvas leaves 6 pixels above it and 10 below.
        var pill = new SKRect(8, 6, 192, 62);
        using var path = Draw.RoundRect(pill, 28);
        Draw.Shadow(c, path, 4, 0, 3, new SKColor(0, 0, 0, 140));
        using (var fill = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(pill.Top, pill.Bottom, new SKColor(0xF0, 0x3A, 0x4C), new SKColor(0xB3, 0x0F, 0x22), new SKColor(0x7A, 0x06, 0x14)) })
        {
            c.DrawPath(path, fill);
        }

        using (var rim = Gold.Stroke(pill, 3.5f))
        {
            c.DrawPath(path, rim);
        }

        using var text = Draw.TextPathCentred("HELD", FontLibrary.TextBold, 36, pill.MidX, pill.MidY + 0.5f);
        Draw.Shadow(c, text, 1.5f, 0, 2, new SKColor(0x40, 0, 0, 200));
        using var gold = Gold.Fill(text.Bounds.Top, text.Bounds.Bottom);
        c.DrawPath(text, gold);
    }

    /// <summary>
    /// Lays the back and a face over each other at half size. The face is placed second and so
    /// covers part of the back.
    /// </summary>
    private static void PaintThumb(SKCanvas c, SKBitmap back, SKBitmap face)
    {
        const float scale = 0.5f;
        void PlaceCard(SKBitmap card, float cx, float cy, float degrees)
        {
            c.Save();
            c.Translate(cx, cy);
            c.RotateDegrees(degrees);
            c.Scale(scale);
            // Canvas transforms reach the drawing last call first: the card's centre is moved to
            // the origin, then scaled, turned and carried to its place. That is why the card turns
            // about its own centre; with this step earlier it would swing around a corner.
            c.Translate(-card.Width / 2f, -card.Height / 2f);
            using var outline = CardFacePainter.Outline();
            Draw.Shadow(c, outline, 8, 4, 8, new SKColor(0, 0, 0, 120));
            using var image = SKImage.FromBitmap(card);
            c.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            c.Restore();
        }

        // Centres fall at x 91.2 and 148.8 on the 240 pixel canvas, both at y 120. A negative
        // angle leans the card left, a positive one right.
        PlaceCard(back, ThumbSize * 0.38f, ThumbSize * 0.5f, -12);
        PlaceCard(face, ThumbSize * 0.62f, ThumbSize * 0.5f, 10);
    }
}
