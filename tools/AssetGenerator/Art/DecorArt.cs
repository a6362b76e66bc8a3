/*
 * Draws scenery, tutorial, particle and player pictures and saves them through UiArt.Save under
 * Decor/, Particles/ and Player/. Write runs the four groups one after another, and none uses
 * another's output. The hand, arrow, avatar and timer are laid out in fixed pixels of the canvas
 * size given to Save, so a new size there means moving the drawing too. Cloud, star, coin and chip
 * take their size as arguments; the coin and chip move the canvas origin to their centre and draw
 * round (0, 0).
 */
using AssetGenerator.Cards;
using AssetGenerator.Imaging;
using Game.Rules;
using SkiaSharp;

namespace AssetGenerator.Art;

/// <summary>Clouds, the tutorial hand and arrow, particles, chips and the player's default picture.</summary>
internal static class DecorArt
{
    public static void Write(AssetSink sink)
    {
        WriteClouds(sink);
        WriteTutorial(sink);
        WriteParticles(sink);
        WritePlayer(sink);
    }

    private static void WriteClouds(AssetSink sink)
    {
        var shapes = new[]
        {
            (Seed: 3, Width: 640, Height: 300, Puffs: 7),
            (Seed: 8, Width: 520, Height: 260, Puffs: 5),
            (Seed: 13, Width: 780, Height: 320, Puffs: 9),
        };
        for (var i = 0; i < shapes.Length; i++)
        {
            var s = shapes[i];
            // File numbers start at 1, so the array's order decides which cloud gets which name.
            UiArt.Save(sink, $"Decor/Cloud_{i + 1}.png", s.Width, s.Height, c => PaintCloud(c, s.Width, s.Height, s.Puffs, s.Seed));
        }
    }

    /// <summary>A cloud of overlapping puffs, lit from above, with a soft flat base; white with alpha so it sits on any colour.</summary>
    private static void PaintCloud(SKCanvas c, int width, int height, int puffs, int seed)
    {
        // A fixed seed gives the same cloud on each run. The order of the draws counts: one per
        // puff, then two per crowning puff, so an extra draw early on reshapes all that follows.
        var rng = new Random(seed);
        using var builder = new SKPathBuilder();
        var baseY = height * 0.8f;
        var margin = height * 0.22f;
        for (var i = 0; i < puffs; i++)
        {
            // Puts each puff in the middle of its share of the width: with 5 puffs t is 0.1, 0.3,
            // 0.5, 0.7 and 0.9.
            var t = (i + 0.5f) / puffs;
            var x = margin + t * (width - 2 * margin);
            // Near 0 at the ends and 1 in the middle, which makes the middle puffs the largest.
            var bulge = MathF.Sin(t * MathF.PI);
            // At height 300 a middle puff gets a radius between 99 and 120.
            var r = height * (0.13f + 0.2f * bulge + 0.07f * (float)rng.NextDouble());
            // The centre sits 0.6 of the radius above the base line, so 0.4 hangs below it: at
            // most 0.16 of the height, ending at 0.96 and still inside the picture.
            builder.AddCircle(x, baseY - r * 0.6f, r);
        }

        // A few crowning puffs give the top its billow.
        for (var i = 0; i < 3; i++)
        {
            // Centres at 34, 50 and 66 % of the width, each shifted by up to 3 % either way.
            var x = width * (0.34f + 0.16f * i) + (float)(rng.NextDouble() - 0.5) * width * 0.06f;
            var r = height * (0.17f + 0.06f * (float)rng.NextDouble()) * (i == 1 ? 1.2f : 1f);
            // The largest crown has a radius of 0.276 of the height, so its top is at about 0.07
            // of the height and is not cut off.
            builder.AddCircle(x, baseY - height * 0.4f - r * 0.2f, r);
        }

        // A bar from 0.6 to 0.85 of the height closes the gaps between the puffs and gives the
        // flat base.
        builder.AddRoundRect(new SKRect(margin * 0.7f, baseY - height * 0.2f, width - margin * 0.7f, baseY + height * 0.05f), height * 0.12f, height * 0.12f);
        using var raw = builder.Detach();
        // Merges the overlapping shapes into one outline; Simplify returns null when it fails, and
        // the unmerged path serves instead.
        using var cloud = raw.Simplify() ?? raw;

        using (var layer = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(height * 0.025f, height * 0.025f) })
        {
            // The blur is applied to the layer as a whole when it is restored, which softens the
            // cloud's edge; at height 300 its sigma is 7.5.
            c.SaveLayer(layer);
            using var body = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(height * 0.05f, baseY + height * 0.06f, new SKColor(255, 255, 255, 245), new SKColor(0xE8, 0xEE, 0xF8, 215)) };
            c.DrawPath(cloud, body);
            c.Restore();
        }

        // Soft underside shading keeps the puffs readable against a light backdrop.
        c.Save();
        c.ClipPath(cloud, antialias: true);
        // Both stops have the same colour and differ only in alpha, so the shade fades in without
        // a change of hue. The rectangle covers the whole picture and the clip confines it to the
        // cloud.
        using var shade = new SKPaint { Shader = Draw.Vertical(baseY - height * 0.25f, baseY + height * 0.06f, new SKColor(0x90, 0xA0, 0xC0, 0), new SKColor(0x90, 0xA0, 0xC0, 60)) };
        c.DrawRect(0, 0, width, height, shade);
        c.Restore();
    }

    private static void WriteTutorial(AssetSink sink)
    {
        // The two frames share one drawing: the second is pushed 10 pixels down, tilted 4 degrees
        // and ringed.
        UiArt.Save(sink, "Decor/Hand_1.png", 200, 300, c => PaintHand(c, 0, false));
        UiArt.Save(sink, "Decor/Hand_2.png", 200, 300, c => PaintHand(c, 10, true));
        UiArt.Save(sink, "Decor/Arrow.png", 140, 180, PaintArrow);
    }

    /// <summary>A white-gloved pointing hand; its fingertip is at (100, 62) when not pressing.</summary>
    private static void PaintHand(SKCanvas c, float press, bool ripple)
    {
        // Drawn before the canvas is moved, so the rings are in picture coordinates. Their centre
        // (100, 72) is the pressed fingertip: 62 at rest plus a press of 10.
        if (ripple)
        {
            for (var i = 0; i < 2; i++)
            {
                // The inner ring has radius 24, alpha 210 and width 4; the outer one 42, 120 and
                // 2.5, so it fades as it spreads.
                using var ring = Draw.Line(new SKColor(255, 255, 255, (byte)(210 - i * 90)), 4 - i * 1.5f);
                c.DrawCircle(100, 72, 24 + i * 18, ring);
            }
        }

        c.Save();
        // The finger starts at y 22 in the shapes below, so moving by 40 puts its tip at 62.
        c.Translate(0, 40 + press);
        // Turns about the fingertip, which therefore stays on its spot while the rest of the hand
        // tilts.
        c.RotateDegrees(press * 0.4f, 100, 22);
        using var builder = new SKPathBuilder();
        // The long pointing finger, three folded ones and then the palm, each overlapping its
        // neighbour so that they merge into one shape.
        builder.AddRoundRect(new SKRect(84, 22, 116, 140), 16, 16);
        builder.AddRoundRect(new SKRect(114, 96, 144, 160), 15, 15);
        builder.AddRoundRect(new SKRect(140, 104, 168, 164), 14, 14);
        builder.AddRoundRect(new SKRect(162, 114, 186, 168), 12, 12);
        builder.AddRoundRect(new SKRect(70, 112, 184, 216), 36, 36);
        // The thumb has its own builder because it alone is rotated before it joins the hand.
        using var thumb = new SKPathBuilder();
        thumb.AddRoundRect(new SKRect(40, 120, 104, 150), 15, 15);
        using var thumbRaw = thumb.Detach();
        thumbRaw.Transform(SKMatrix.CreateRotationDegrees(38, 96, 140));
        builder.AddPath(thumbRaw);
        using var raw = builder.Detach();
        // Once merged, the outline stroke follows the silhouette only; unmerged, it would also
        // trace each finger's edge inside the hand.
        using var hand = raw.Simplify() ?? raw;

        Draw.Shadow(c, hand, 6, 4, 8, new SKColor(0, 0, 0, 140));
        using (var glove = new SKPaint { IsAntialias = true, Shader = Draw.Radial(96, 80, 180, [SKColors.White, new SKColor(0xF0, 0xF2, 0xF8), new SKColor(0xC8, 0xCE, 0xDC)], [0f, 0.55f, 1f]) })
        {
            c.DrawPath(hand, glove);
        }

        using (var outline = Draw.Line(new SKColor(0x1A, 0x1E, 0x2C), 4))
        {
            outline.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(hand, outline);
        }

        using (var crease = Draw.Line(new SKColor(0x1A, 0x1E, 0x2C, 140), 2.5f))
        {
            crease.StrokeCap = SKStrokeCap.Round;
            // The creases stand at x 116, 142 and 164, where neighbouring fingers overlap, and
            // bring back the separation that merging removed.
            c.DrawLine(116, 140, 116, 152, crease);
            c.DrawLine(142, 146, 142, 156, crease);
            c.DrawLine(164, 150, 164, 160, crease);
        }

        // The cuff.
        var cuff = new SKRect(78, 200, 178, 232);
        // Painted last so that it covers the palm's lower end: the palm reaches y 216, the cuff
        // runs from 200 to 232.
        using var cuffPath = Draw.RoundRect(cuff, 8);
        using var cuffFill = Gold.Fill(cuff.Top, cuff.Bottom);
        c.DrawPath(cuffPath, cuffFill);
        using var cuffEdge = Draw.Line(new SKColor(0x1A, 0x1E, 0x2C), 3);
        c.DrawPath(cuffPath, cuffEdge);
        c.Restore();
    }

    private static void PaintArrow(SKCanvas c)
    {
        using var b = new SKPathBuilder();
        // Runs clockwise from the shaft's top left to the tip at (70, 164), mirrored about x 70.
        // The 14 pixels left at the sides and top give the glow room.
        b.MoveTo(48, 14);
        b.LineTo(92, 14);
        b.LineTo(92, 92);
        b.LineTo(126, 92);
        b.LineTo(70, 164);
        b.LineTo(14, 92);
        b.LineTo(48, 92);
        b.Close();
        using var arrow = b.Detach();
        Draw.Glow(c, arrow, 8, Draw.WithAlpha(Gold.Mid, 0.7f));
        using var fill = Gold.Fill(14, 164);
        c.DrawPath(arrow, fill);
        using var edge = Draw.Line(Gold.Dark, 3);
        edge.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(arrow, edge);
    }

    private static void WriteParticles(AssetSink sink)
    {
        UiArt.Save(sink, "Particles/Spark.png", 64, 64, c =>
        {
            // The outermost stop has alpha 0 at the circle's radius, so the spark ends without a
            // visible edge.
            using var core = new SKPaint { Shader = Draw.Radial(32, 32, 32, [SKColors.White, new SKColor(0xFF, 0xE4, 0x90, 200), new SKColor(0xFF, 0xC0, 0x40, 0)], [0f, 0.25f, 1f]) };
            c.DrawCircle(32, 32, 32, core);
            using var flare = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 200), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f) };
            // Two thin crossed ovals, 60 pixels long and 4.4 wide, make the four rays.
            c.DrawOval(32, 32, 30, 2.2f, flare);
            c.DrawOval(32, 32, 2.2f, 30, flare);
        });
        UiArt.Save(sink, "Particles/Glow.png", 128, 128, c =>
        {
            // White at each stop, with only the alpha falling, so the fade has no tint of its own.
            using var glow = new SKPaint { Shader = Draw.Radial(64, 64, 64, [new SKColor(255, 255, 255, 255), new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0)], [0f, 0.35f, 1f]) };
            c.DrawCircle(64, 64, 64, glow);
        });
        UiArt.Save(sink, "Particles/Star.png", 96, 96, c =>
        {
            using var halo = new SKPaint { Shader = Draw.Radial(48, 48, 46, [new SKColor(0xFF, 0xE8, 0xA0, 150), new SKColor(0xFF, 0xC8, 0x40, 0)]) };
            c.DrawCircle(48, 48, 46, halo);
            PaintStar(c, 48, 48, 34, 14);
        });
        UiArt.Save(sink, "Particles/Coin.png", 128, 128, c => PaintCoin(c, 64, 64, 56, 1f));
        UiArt.Save(sink, "Particles/Coin_Side.png", 128, 128, c => PaintCoin(c, 64, 64, 56, 0.35f));
        UiArt.Save(sink, "Particles/Chip.png", 128, 128, c => PaintChip(c, 64, 64, 56, new SKColor(0xD4, 0x16, 0x2E), flat: true));
        var confetti = new[] { new SKColor(0xFF, 0xD0, 0x40), new SKColor(0xFF, 0x4A, 0x6A), new SKColor(0x4A, 0xC8, 0xFF), new SKColor(0x6A, 0xF0, 0x8A) };
        // One picture per colour, numbered from 1; adding a colour adds a file.
        for (var i = 0; i < confetti.Length; i++)
        {
            var color = confetti[i];
            UiArt.Save(sink, $"Particles/Confetti_{i + 1}.png", 32, 48, c =>
            {
                var rect = new SKRect(4, 4, 28, 44);
                using var path = Draw.RoundRect(rect, 3);
                using var fill = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(rect.Top, rect.Bottom, Draw.Mix(color, SKColors.White, 0.4f), color, Draw.Mix(color, SKColors.Black, 0.3f)) };
                c.DrawPath(path, fill);
            });
        }
    }

    public static void PaintStar(SKCanvas c, float cx, float cy, float outer, float inner)
    {
        using var star = Draw.Star(cx, cy, outer, inner, 5);
        using var fill = new SKPaint { IsAntialias = true, Shader = Draw.Radial(cx - outer * 0.2f, cy - outer * 0.3f, outer * 1.3f, [new SKColor(0xFF, 0xFB, 0xE0), Gold.Mid, Gold.Deep], [0f, 0.5f, 1f]) };
        c.DrawPath(star, fill);
        // The edge grows with the star but is at least 1 pixel: an outer radius of 34 gives about
        // 1.4.
        using var edge = Draw.Line(Gold.Dark, Math.Max(1f, outer / 24f));
        edge.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(star, edge);
    }

    /// <summary>A gold coin; <paramref name="squash"/> below 1 turns it towards edge-on for spin frames.</summary>
    private static void PaintCoin(SKCanvas c, float cx, float cy, float r, float squash)
    {
        c.Save();
        c.Translate(cx, cy);
        // Squeezes everything drawn below, strokes and gradients included, until the last Restore.
        c.Scale(squash, 1);
        if (squash < 1)
        {
            // The coin's thickness shows as a darker band beside the face when it turns.
            using var edge = Draw.Solid(Gold.Dark);
            // Dividing by the squash cancels the canvas scale, so the band is 6 pixels wide at any
            // squash: at 0.35 the shift is 17.1 units, or 6 pixels. It has to come before the
            // face, which covers the rest of it.
            c.DrawOval(new SKRect(-r + 6 / squash, -r, r + 6 / squash, r), edge);
        }

        using (var face = new SKPaint { IsAntialias = true, Shader = Draw.Radial(-r * 0.3f, -r * 0.35f, r * 1.6f, [Gold.Light, Gold.Mid, Gold.Deep], [0f, 0.45f, 1f]) })
        {
            c.DrawCircle(0, 0, r, face);
        }

        using (var rim = Draw.Line(Gold.Dark, 3))
        {
            // The radius is smaller by half the stroke's width, so the rim ends exactly at the
            // coin's edge.
            c.DrawCircle(0, 0, r - 1.5f, rim);
        }

        using (var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Shader = Gold.Vertical(-r, r) })
        {
            c.DrawCircle(0, 0, r * 0.78f, inner);
        }

        using var spade = SuitShapes.Create(CardSuit.Spades, 0, 2, r * 0.9f);
        // The darker copy goes first, shifted right and down; the strip left showing beside the
        // spade makes it look raised.
        using (var emboss = Draw.Solid(new SKColor(0x8A, 0x58, 0x08, 200)))
        {
            c.Save();
            c.Translate(1.5f, 2);
            c.DrawPath(spade, emboss);
            c.Restore();
        }

        using var top = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(-r * 0.45f, r * 0.45f, new SKColor(0xFF, 0xF6, 0xC8), Gold.Mid) };
        c.DrawPath(spade, top);
        c.Restore();
    }

    /// <summary>A casino chip seen from above (flat) or as a slice of a stack (for stacked drawings).</summary>
    public static void PaintChip(SKCanvas c, float cx, float cy, float r, SKColor color, bool flat = false)
    {
        var squash = flat ? 1f : 0.42f;
        c.Save();
        c.Translate(cx, cy);
        c.Scale(1, squash);
        if (!flat)
        {
            using var side = Draw.Solid(Draw.Mix(color, SKColors.Black, 0.45f));
            // The side is a darker copy lowered by 16.7 units, which the 0.42 squash turns into 7
            // pixels whatever the radius. The body then covers all but its lower edge.
            c.DrawOval(new SKRect(-r, -r + 14 / squash * 0.5f, r, r + 14 / squash * 0.5f), side);
        }

        using (var body = new SKPaint { IsAntialias = true, Shader = Draw.Radial(-r * 0.3f, -r * 0.3f, r * 1.6f, [Draw.Mix(color, SKColors.White, 0.3f), color, Draw.Mix(color, SKColors.Black, 0.3f)], [0f, 0.5f, 1f]) })
        {
            c.DrawCircle(0, 0, r, body);
        }

        // Edge spots: the white inlays every casino chip carries.
        using (var spot = Draw.Solid(new SKColor(0xF6, 0xF2, 0xE8)))
        {
            for (var i = 0; i < 6; i++)
            {
                c.Save();
                // Each spot is the same rectangle at the top of the chip, turned by a further 60
                // degrees; Save and Restore keep the turns from adding up.
                c.RotateDegrees(i * 60);
                c.DrawRect(new SKRect(-r * 0.14f, -r, r * 0.14f, -r * 0.74f), spot);
                c.Restore();
            }
        }

        using (var ring = Draw.Line(new SKColor(0xF6, 0xF2, 0xE8, 220), r * 0.05f))
        {
            // Dash and gap are fractions of the radius, so the pattern looks alike at each size.
            ring.PathEffect = SKPathEffect.CreateDash([r * 0.22f, r * 0.12f], 0);
            c.DrawCircle(0, 0, r * 0.6f, ring);
        }

        using (var centre = new SKPaint { IsAntialias = true, Shader = Draw.Radial(0, -r * 0.2f, r * 0.6f, [Draw.Mix(color, SKColors.White, 0.25f), color]) })
        {
            c.DrawCircle(0, 0, r * 0.5f, centre);
        }

        c.Restore();
    }

    private static void WritePlayer(AssetSink sink)
    {
        UiArt.Save(sink, "Player/Avatar.png", 256, 256, c =>
        {
            var disc = new SKRect(14, 14, 242, 242);
            using var b = new SKPathBuilder();
            b.AddOval(disc);
            using var circle = b.Detach();
            Draw.Shadow(c, circle, 6, 0, 4, new SKColor(0, 0, 0, 150));
            using (var fill = new SKPaint { IsAntialias = true, Shader = Draw.Radial(128, 90, 180, [new SKColor(0x3A, 0x6C, 0xE0), new SKColor(0x0C, 0x1E, 0x5C)]) })
            {
                c.DrawPath(circle, fill);
            }

            c.Save();
            // The figure's centre is 22 pixels below the disc's, and the clip cuts off what would
            // pass the disc's edge. It ends before the rim, whose stroke lies half outside the
            // disc.
            c.ClipPath(circle, antialias: true);
            using var person = Icons.Create(Icon.Person, 128, 150, 210);
            using var light = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(person.Bounds.Top, person.Bounds.Bottom, new SKColor(0xE8, 0xEE, 0xFA), new SKColor(0xA8, 0xB8, 0xDC)) };
            c.DrawPath(person, light);
            c.Restore();
            using var rim = Gold.Stroke(disc, 9);
            c.DrawPath(circle, rim);
        });
        UiArt.Save(sink, "Player/AvatarFrame.png", 256, 256, c =>
        {
            // The same disc and rim width as in the avatar, so the frame fits exactly over it.
            var disc = new SKRect(14, 14, 242, 242);
            using var rim = Gold.Stroke(disc, 9);
            c.DrawOval(disc, rim);
        });
        UiArt.Save(sink, "Player/CoinIcon.png", 96, 96, c => PaintCoin(c, 48, 48, 42, 1f));
        UiArt.Save(sink, "Player/TimerIcon.png", 96, 96, c =>
        {
            // The face's centre is (48, 52), where both hands start. Its rim reaches up to y 11,
            // so the knob, ending at 12, joins it without a gap.
            var face = new SKRect(10, 14, 86, 90);
            using var fill = new SKPaint { IsAntialias = true, Shader = Draw.Radial(40, 40, 70, [SKColors.White, new SKColor(0xD8, 0xDE, 0xEA)]) };
            c.DrawOval(face, fill);
            using var rim = Gold.Stroke(face, 6);
            c.DrawOval(face, rim);
            using var hand = Draw.Line(new SKColor(0x14, 0x18, 0x26), 5);
            hand.StrokeCap = SKStrokeCap.Round;
            c.DrawLine(48, 52, 48, 30, hand);
            c.DrawLine(48, 52, 64, 60, hand);
            using var knob = Gold.Fill(2, 12);
            c.DrawRect(40, 2, 16, 10, knob);
        });
    }
}
