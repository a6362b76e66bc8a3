/*
 * Paints the full-screen backgrounds, three felt tables and a lobby, and hands them to the sink as
 * PNG files. Write is the entry point: for a background it runs the painter, adds grain to the
 * finished bitmap, then saves it. The painters work back to front on one canvas, so a later layer
 * covers or tints what lies below, and the order of calls is part of the result. Tables and lobby
 * share the felt, damask and vignette steps and differ in the palette and numbers passed. The
 * class holds no mutable state, so the tables can be rendered in parallel.
 */
using AssetGenerator.Cards;
using AssetGenerator.Imaging;
using Game.Rules;
using SkiaSharp;

namespace AssetGenerator.Art;

/// <summary>The 1920 × 1080 backgrounds: one felt per table colour and the lobby backdrop.</summary>
internal static class TableArt
{
    /// <summary>
    /// Also sizes the Dim overlay in UiArt. The transition panels there hard-code half of this
    /// size, 960 × 540, so they must be changed by hand if these two values change.
    /// </summary>
    public const int Width = 1920;
    public const int Height = 1080;

    /// <summary>Top of the padded rail under the controls band.</summary>
    public const float RailTop = 918;

    public static void Write(AssetSink sink)
    {
        var tables = new[] { (FeltPalette.Green, 11u), (FeltPalette.Blue, 23u), (FeltPalette.Purple, 37u) };
        // Blocks until the three tables are done, so the lobby starts afterwards. Each pass owns
        // its bitmap, but they share the sink, so SavePng can be entered from several threads at
        // once.
        Parallel.ForEach(tables, t =>
        {
            using var bitmap = Raster.Draw(Width, Height, c => PaintTable(c, t.Item1));
            Noise.AddGrain(bitmap, 1.6f, 5f, 220f, t.Item2);
            sink.SavePng($"Backgrounds/Table_{t.Item1.Name}.png", bitmap);
        });

        using var lobby = Raster.Draw(Width, Height, c => PaintLobby(c, FeltPalette.Lobby));
        Noise.AddGrain(lobby, 1.4f, 4f, 260f, 51u);
        sink.SavePng("Backgrounds/Lobby.png", lobby);
    }

    /// <summary>
    /// Covers the whole canvas, so it has to run before the other layers. The middle colour sits
    /// 0.42 × 1300 = 546 px from the centre; on a table the farthest corner is about 1137 px away,
    /// so the felt nears the edge colour without quite reaching it.
    /// </summary>
    private static void PaintFelt(SKCanvas c, FeltPalette p, float cx, float cy)
    {
        using var felt = new SKPaint
        {
            Shader = Draw.Radial(cx, cy, 1300, [p.Centre, p.Middle, p.Edge], [0f, 0.42f, 1f]),
        };
        c.DrawRect(0, 0, Width, Height, felt);
    }

    /// <summary>A faint field of suit symbols printed into the felt, like the damask of a casino cloth.</summary>
    private static void PaintDamask(SKCanvas c, SKColor tint, float alpha, float spacing, float size)
    {
        using var paint = Draw.Solid(Draw.WithAlpha(tint, alpha));
        var suits = Enum.GetValues<CardSuit>();
        var row = 0;
        // Rows are 0.866 (half the square root of 3) of the spacing apart and odd rows shift by
        // half a spacing, which makes a triangular grid: at 120 the rows lie 103.9 px apart, the
        // shift is 60, and the diagonal neighbour is again 120 away. Running one spacing past the
        // edge lets symbols be cut off there instead of leaving a bare strip.
        for (var y = spacing / 2; y < Height + spacing; y += spacing * 0.866f, row++)
        {
            var col = 0;
            for (var x = (row % 2) * spacing / 2; x < Width + spacing; x += spacing, col++)
            {
                // Row 0 takes suits 0, 1, 2, 3 and row 1 takes 2, 3, 0, 1, so no symbol touches a
                // neighbour of its own suit. The index relies on CardSuit having at least four
                // values.
                using var pip = SuitShapes.Create(suits[(col + row * 2) % 4], x, y, size);
                c.DrawPath(pip, paint);
            }
        }
    }

    private static void PaintVignette(SKCanvas c, float strength)
    {
        // Stays clear out to half the radius, 600 px, then darkens towards the corners. Strength
        // must lie between 0 and 1 to fit the byte: 0.55 gives a peak alpha of 140.
        using var vignette = new SKPaint
        {
            Shader = Draw.Radial(Width / 2f, Height * 0.46f, 1200, [Draw.Clear, Draw.Clear, new SKColor(0, 0, 0, (byte)(255 * strength))], [0f, 0.5f, 1f]),
        };
        c.DrawRect(0, 0, Width, Height, vignette);
    }

    private static void PaintTable(SKCanvas c, FeltPalette p)
    {
        PaintFelt(c, p, Width / 2f, 470);
        PaintDamask(c, SKColors.White, 0.028f, 120, 34);

        // A soft pool of light over the card area, as from a lamp above the table.
        using (var pool = new SKPaint { Shader = Draw.Radial(Width / 2f, 560, 700, [new SKColor(255, 255, 255, 26), Draw.Faded(SKColors.White)]) })
        {
            c.DrawRect(0, 0, Width, Height, pool);
        }

        // Comes before the gold trim and the rail so that neither is darkened.
        PaintVignette(c, 0.55f);

        // Gold inlay framing the felt.
        var trim = new SKRect(18, 18, Width - 18, RailTop - 14);
        using (var path = Draw.RoundRect(trim, 28))
        {
            Draw.Glow(c, path, 6, new SKColor(0, 0, 0, 120), 6);
            using var gold = Gold.Stroke(trim, 4f);
            c.DrawPath(path, gold);
        }

        var inner = trim;
        inner.Inflate(-12, -12);
        using (var path = Draw.RoundRect(inner, 20))
        using (var line = Draw.Line(Draw.WithAlpha(Gold.Mid, 0.45f), 1.5f))
        {
            c.DrawPath(path, line);
        }

        // Runs last because the rail's shadow, from y 878 to 918, has to fall over the bottom of
        // the trim at 904.
        PaintRail(c, p);
    }

    /// <summary>The padded leather rail under the controls, with a gold edge and stitching.</summary>
    private static void PaintRail(SKCanvas c, FeltPalette p)
    {
        var rail = new SKRect(0, RailTop, Width, Height);
        using (var shadow = new SKPaint { Shader = Draw.Vertical(RailTop - 40, RailTop, Draw.Clear, new SKColor(0, 0, 0, 140)) })
        {
            c.DrawRect(0, RailTop - 40, Width, 40, shadow);
        }

        using (var leather = new SKPaint { Shader = Draw.Vertical(rail.Top, rail.Bottom, Draw.Mix(p.Rail, SKColors.White, 0.12f), p.Rail, Draw.Mix(p.Rail, SKColors.Black, 0.5f)) })
        {
            c.DrawRect(rail, leather);
        }

        // Padding highlight: the rail is rounded, so a broad soft sheen runs along its upper third.
        using (var sheen = new SKPaint { Shader = Draw.Vertical(rail.Top + 6, rail.Top + 70, new SKColor(255, 255, 255, 30), Draw.Faded(SKColors.White)) })
        {
            // The 64 px height matches the gradient's run from 6 to 70 below the rail top; change
            // them together, or the sheen ends in a visible step.
            c.DrawRect(rail.Left, rail.Top + 6, rail.Width, 64, sheen);
        }

        using (var stitch = Draw.Line(new SKColor(0xE8, 0xC8, 0x80, 90), 2f))
        {
            stitch.PathEffect = SKPathEffect.CreateDash([10, 8], 0);
            c.DrawLine(0, rail.Top + 16, Width, rail.Top + 16, stitch);
            c.DrawLine(0, rail.Bottom - 12, Width, rail.Bottom - 12, stitch);
        }

        // Straddles the top of the rail, 3 px above and 4 px below, and so hides the seam between
        // shadow and leather.
        using (var edge = Gold.Fill(rail.Top - 3, rail.Top + 4))
        {
            c.DrawRect(0, rail.Top - 3, Width, 7, edge);
        }

        using var highlight = Draw.Line(Draw.WithAlpha(Gold.Light, 0.9f), 1f);
        c.DrawLine(0, rail.Top - 3, Width, rail.Top - 3, highlight);
    }

    private static void PaintLobby(SKCanvas c, FeltPalette p)
    {
        PaintFelt(c, p, Width / 2f, 380);

        // Light rays fanning down from above the title.
        using (var ray = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Plus })
        {
            var rng = new Random(5);
            for (var i = 0; i < 18; i++)
            {
                var angle = -MathF.PI / 2 + (i - 8.5f) * 0.13f + (float)(rng.NextDouble() - 0.5) * 0.05f;
                var spread = 0.025f + (float)rng.NextDouble() * 0.03f;
                using var b = new SKPathBuilder();
                b.MoveTo(Width / 2f, -120);
                b.LineTo(Width / 2f + 2200 * MathF.Cos(-angle - spread), -120 - 2200 * MathF.Sin(-angle - spread));
                b.LineTo(Width / 2f + 2200 * MathF.Cos(-angle + spread), -120 - 2200 * MathF.Sin(-angle + spread));
                b.Close();
                using var path = b.Detach();
                ray.Shader = Draw.Radial(Width / 2f, -120, 1300, [new SKColor(0xFF, 0xD8, 0x8A, 40), new SKColor(0xFF, 0xD8, 0x8A, 0)]);
                c.DrawPath(path, ray);
            }
        }

        PaintDamask(c, Gold.Light, 0.025f, 150, 40);

        // Bokeh: out-of-focus casino lights in gold and violet.
        var bokeh = new Random(17);
        for (var i = 0; i < 70; i++)
        {
            // The seeded generator repeats its sequence, so reruns place the lights alike. A pass
            // draws five values in a fixed order: x, y, radius, colour, alpha. Adding or moving a
            // draw changes the lights that follow.
            var x = (float)bokeh.NextDouble() * Width;
            var y = (float)bokeh.NextDouble() * Height;
            var r = 12 + (float)bokeh.NextDouble() * 46;
            var color = bokeh.Next(3) == 0 ? new SKColor(0xC0, 0x8C, 0xFF) : Gold.Mid;
            var a = 0.04f + (float)bokeh.NextDouble() * 0.07f;
            // Plus blending adds light, so overlapping circles brighten each other. The gradient
            // is centred on this light and reaches zero at its radius, which is why the paint is
            // rebuilt per light and the circle shows no hard rim.
            using var light = new SKPaint
            {
                IsAntialias = true,
                BlendMode = SKBlendMode.Plus,
                Shader = Draw.Radial(x, y, r, [Draw.WithAlpha(color, a), Draw.WithAlpha(color, a * 0.7f), Draw.Faded(color)], [0f, 0.6f, 1f]),
            };
            c.DrawCircle(x, y, r, light);
        }

        // Darkens the felt, damask and bokeh; the floor glow and gold bars follow it and keep
        // their full brightness.
        PaintVignette(c, 0.7f);

        // A floor glow under the table strip.
        using (var floor = new SKPaint { Shader = Draw.Radial(Width / 2f, 1020, 900, [new SKColor(0xF2, 0xC2, 0x4E, 40), new SKColor(0xF2, 0xC2, 0x4E, 0)]) })
        {
            c.DrawRect(0, 0, Width, Height, floor);
        }

        using var trimTop = Gold.Fill(0, 6);
        c.DrawRect(0, 0, Width, 5, trimTop);
        using var trimBottom = Gold.Fill(Height - 6, Height);
        c.DrawRect(0, Height - 5, Width, 5, trimBottom);
    }
}
