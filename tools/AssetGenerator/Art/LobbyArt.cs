/*
 * Paints the lobby pictures as vectors and saves them through the sink: four table cards and the
 * glow that surrounds a focused card. Write pairs a felt palette with a scene method and hands
 * both to PaintCard, which lays down the shadow, felt and suit pattern, calls the scene, then adds
 * sheen and gold frame over it. Scenes therefore draw only what is on the table, in fixed
 * coordinates for a 480 by 640 canvas, and the card outline clips them. The remaining methods are
 * props that the scenes share or use once.
 */
using AssetGenerator.Cards;
using AssetGenerator.Imaging;
using Game.Rules;
using SkiaSharp;

namespace AssetGenerator.Art;

/// <summary>The lobby's table cards: each table in its own felt colour with a small scene of its play.</summary>
internal static class LobbyArt
{
    public const int Width = 480;
    public const int Height = 640;

    public static void Write(AssetSink sink)
    {
        UiArt.Save(sink, "Lobby/Table_ExtraBet.png", Width, Height, c => PaintCard(c, FeltPalette.Green, PaintExtraBet));
        UiArt.Save(sink, "Lobby/Table_RowSelect.png", Width, Height, c => PaintCard(c, FeltPalette.Blue, PaintRowSelect));
        UiArt.Save(sink, "Lobby/Table_MultiHand.png", Width, Height, c => PaintCard(c, FeltPalette.Purple, PaintMultiHand));
        UiArt.Save(sink, "Lobby/Table_Locked.png", Width, Height, c => PaintCard(c, new FeltPalette("Locked", new SKColor(0x5A, 0x5E, 0x68), new SKColor(0x34, 0x37, 0x3F), new SKColor(0x14, 0x15, 0x1A), SKColors.Black), PaintLocked));
        // The canvas is 80 larger each way, so the glow has a 40 pixel margin on every side of the
        // card picture to spread into.
        UiArt.Save(sink, "Lobby/FocusGlow.png", Width + 80, Height + 80, c =>
        {
            var rect = new SKRect(40, 40, Width + 40, Height + 40);
            // Shrinks the rectangle from the picture's size to the card drawn inside it. The
            // result spans 50 to 510 across, which is PaintCard's 10 to 470 shifted by the 40
            // pixel margin.
            rect.Inflate(-10, -10);
            using var path = Draw.RoundRect(rect, 30);
            // The broad glow goes down first, so the tighter and lighter one stays visible on top
            // of it.
            Draw.Glow(c, path, 18, Draw.WithAlpha(Gold.Mid, 0.9f), 16);
            Draw.Glow(c, path, 5, Draw.WithAlpha(Gold.Light, 0.9f), 5);
        });
    }

    /// <summary>
    /// The scene runs inside this method's Save and Restore, with the clip active. It must leave
    /// the canvas state balanced, because an extra Restore would drop the clip before the sheen is
    /// drawn.
    /// </summary>
    private static void PaintCard(SKCanvas c, FeltPalette felt, Action<SKCanvas> scene)
    {
        var rect = new SKRect(10, 8, Width - 10, Height - 12);
        using var outline = Draw.RoundRect(rect, 30);
        Draw.Shadow(c, outline, 10, 0, 6, new SKColor(0, 0, 0, 170));
        // The light sits above the middle, at y 268. The radius of 460 reaches past the farthest
        // corners, about 427 away, so the whole card lies within the gradient, and the middle
        // colour falls at 0.45 of 460, or 207 pixels out.
        using (var fill = new SKPaint { IsAntialias = true, Shader = Draw.Radial(rect.MidX, rect.Top + 260, 460, [felt.Centre, felt.Middle, felt.Edge], [0f, 0.45f, 1f]) })
        {
            c.DrawPath(outline, fill);
        }

        c.Save();
        c.ClipPath(outline, antialias: true);
        using (var damask = Draw.Solid(new SKColor(255, 255, 255, 9)))
        {
            var suits = Enum.GetValues<CardSuit>();
            var i = 0;
            // Eleven rows fit, from y 30 to 590. Odd rows start half a step to the right, at x 28,
            // which makes a brick pattern; the column loop runs 28 past the width so the pattern
            // carries on up to the right edge.
            for (var y = 30f; y < Height; y += 56)
            {
                for (var x = (i % 2) * 28f; x < Width + 28; x += 56)
                {
                    // Adding the row number moves each row one suit along, so the same suit does
                    // not stack in columns. In row 1 the first pip has x 28, and 0.5 + 1 truncates
                    // to index 1; the next gives 2. Neither x nor i is negative, so the index
                    // stays within 0 to 3.
                    using var pip = SuitShapes.Create(suits[(int)(x / 56 + i) % 4], x, y, 20);
                    c.DrawPath(pip, damask);
                }

                i++;
            }
        }

        scene(c);

        // Lacquer sheen over the upper part of the card.
        using (var sheen = new SKPaint { Shader = Draw.Vertical(rect.Top, rect.Top + 240, new SKColor(255, 255, 255, 40), Draw.Faded(SKColors.White)) })
        {
            // The clip is still set, so this plain rectangle gets the card's rounded corners.
            c.DrawRect(rect, sheen);
        }

        c.Restore();

        // Drawn after Restore, so the clip cannot shave the stroke. SKRect is a struct, so
        // shrinking the copy leaves rect as it was. Moving in by 4, half the stroke width of 8,
        // puts the outer edge of the gold on the card outline, and the corner radius drops by the
        // same 4.
        var frame = rect;
        frame.Inflate(-4, -4);
        using (var framePath = Draw.RoundRect(frame, 26))
        using (var gold = Gold.Stroke(rect, 8))
        {
            c.DrawPath(framePath, gold);
        }

        // Shrinks the frame that is already 4 in, so the thin line lies 16 inside the outline,
        // clear of the gold, which covers the first 8.
        frame.Inflate(-12, -12);
        using var innerPath = Draw.RoundRect(frame, 16);
        using var thin = Draw.Line(Draw.WithAlpha(Gold.Light, 0.55f), 1.5f);
        c.DrawPath(innerPath, thin);
    }

    /// <summary>
    /// Fades from 45 percent opacity at the centre to nothing at radius r, so the circle shows no
    /// edge on the felt. Scenes call it first because whatever follows must lie over the light.
    /// </summary>
    private static void Spotlight(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var light = new SKPaint { Shader = Draw.Radial(cx, cy, r, [Draw.WithAlpha(color, 0.45f), Draw.Faded(color)]) };
        c.DrawCircle(cx, cy, r, light);
    }

    /// <summary>The extra-bet table: a dealt hand with two rows of extra bets above and a comet streaking by.</summary>
    private static void PaintExtraBet(SKCanvas c)
    {
        Spotlight(c, 240, 330, 260, new SKColor(0xB0, 0xFF, 0xC8));
        for (var row = 0; row < 2; row++)
        {
            for (var i = 0; i < 5; i++)
            {
                // Columns fall at x 72, 156, 240, 324 and 408, centred on the card's middle at
                // 240; the other five-card rows use the same spacing. The upper row is dimmed
                // more, so it seems farther away than the row nearest the hand.
                MiniCards.Back(c, CardSkinStyle.Classic, 72 + i * 84, 210 + row * 96, 0.22f, 0, dim: row == 0 ? 0.35f : 0.15f);
            }
        }

        var hand = new[] { (CardSuit.Hearts, CardValue.Ace), (CardSuit.Hearts, CardValue.King), (CardSuit.Hearts, CardValue.Queen), (CardSuit.Hearts, CardValue.Jack), (CardSuit.Hearts, CardValue.Ten) };
        for (var i = 0; i < 5; i++)
        {
            MiniCards.Face(c, CardSkinStyle.Classic, hand[i].Item1, hand[i].Item2, 72 + i * 84, 430, 0.27f);
        }

        Comet(c, 92, 118, 400, 60);
        Chips(c, 240, 560);
    }

    /// <summary>The row-selection table: four rows, the lower ones lit as the bet climbs.</summary>
    private static void PaintRowSelect(SKCanvas c)
    {
        Spotlight(c, 240, 320, 280, new SKColor(0xB0, 0xD8, 0xFF));
        var rows = 4;
        for (var row = 0; row < rows; row++)
        {
            // Row centres are 104 apart and a lit band is 96 high, which leaves 8 pixels of felt
            // between bands.
            var y = 140 + row * 104;
            // Only the top row, row 0, stays unlit; it gets no band and its cards are dimmed
            // instead.
            var lit = row >= 1;
            if (lit)
            {
                var band = new SKRect(30, y - 48, 450, y + 48);
                using var path = Draw.RoundRect(band, 14);
                using var glow = Draw.Solid(new SKColor(0xFF, 0xD8, 0x6A, 34));
                c.DrawPath(path, glow);
                using var edge = Draw.Line(Draw.WithAlpha(Gold.Light, 0.75f), 2);
                c.DrawPath(path, edge);
            }

            for (var i = 0; i < 5; i++)
            {
                // The bottom row alone is dealt face up; the rows above show backs.
                if (row == rows - 1)
                {
                    var suits = new[] { CardSuit.Spades, CardSuit.Diamonds, CardSuit.Clubs, CardSuit.Hearts, CardSuit.Spades };
                    // Adding i steps the enum's underlying number, so the cards form a run upward
                    // from Seven only while card values are numbered consecutively in rank order.
                    MiniCards.Face(c, CardSkinStyle.RoyalBlue, suits[i], CardValue.Seven + i, 72 + i * 84, y, 0.21f);
                }
                else
                {
                    MiniCards.Back(c, CardSkinStyle.RoyalBlue, 72 + i * 84, y, 0.21f, 0, dim: lit ? 0 : 0.45f);
                }
            }
        }

        using var plus = Icons.Create(Icon.Plus, 240, 578, 46);
        Draw.Shadow(c, plus, 3, 0, 3, new SKColor(0, 0, 0, 150));
        using var gold = Gold.Fill(plus.Bounds.Top, plus.Bounds.Bottom);
        c.DrawPath(plus, gold);
    }

    /// <summary>The multi-hand table: the held cards repeated down several hands, under a lotus of light.</summary>
    private static void PaintMultiHand(SKCanvas c)
    {
        Spotlight(c, 240, 300, 280, new SKColor(0xE8, 0xB8, 0xFF));
        Lotus(c, 240, 128, 150);
        for (var hand = 0; hand < 3; hand++)
        {
            var y = 270 + hand * 100;
            for (var i = 0; i < 5; i++)
            {
                var x = 72 + i * 84;
                var scale = 0.22f;
                // The top hand is dimmed by 0.24, the middle one by 0.12 and the bottom one not at
                // all, so the eye goes to the nearest hand.
                var dim = hand == 2 ? 0f : 0.12f * (2 - hand);
                // The first two cards are the same pair of aces in each hand, which is what shows
                // them as held; only the other three change.
                if (i < 2)
                {
                    MiniCards.Face(c, CardSkinStyle.MidnightNeon, i == 0 ? CardSuit.Spades : CardSuit.Hearts, CardValue.Ace, x, y, scale, 0, dim);
                }
                else
                {
                    var suits = new[] { CardSuit.Clubs, CardSuit.Diamonds, CardSuit.Spades };
                    // Mixes column and hand number so the drawn cards differ without a random
                    // source. In hand 0, column 2 gives 6 % 8 = 6 and column 3 gives 9 % 8 = 1,
                    // the Ten and the Five. The offset never exceeds 7, so with consecutive card
                    // values it stops at Jack and cannot repeat a held ace.
                    MiniCards.Face(c, CardSkinStyle.MidnightNeon, suits[(i + hand) % 3], CardValue.Four + (i * 3 + hand * 2) % 8, x, y, scale, 0, dim);
                }
            }
        }
    }

    private static void PaintLocked(SKCanvas c)
    {
        Spotlight(c, 240, 320, 240, new SKColor(0xD0, 0xD4, 0xE0));
        for (var i = 0; i < 3; i++)
        {
            // Fans three backs at x 170, 240 and 310, tilted -14, 0 and 14 degrees. They are drawn
            // before the lock, which covers their middle.
            MiniCards.Back(c, CardSkinStyle.Classic, 170 + i * 70, 300, 0.4f, (i - 1) * 14f, dim: 0.45f);
        }

        using var path = Icons.Create(Icon.Lock, 240, 330, 210);
        Draw.Shadow(c, path, 10, 0, 10, new SKColor(0, 0, 0, 190));
        using var fill = Gold.Fill(path.Bounds.Top, path.Bounds.Bottom);
        c.DrawPath(path, fill);
        using var edge = Draw.Line(Gold.Dark, 2.5f);
        c.DrawPath(path, edge);
    }

    /// <summary>
    /// Draws a wedge-shaped tail from a point at (x0, y0) to the head at (x1, y1), then the halo
    /// and star over the wedge's flat end to hide it.
    /// </summary>
    private static void Comet(SKCanvas c, float x0, float y0, float x1, float y1)
    {
        using var tail = new SKPathBuilder();
        var angle = MathF.Atan2(y1 - y0, x1 - x0);
        // The unit normal to the flight direction; 16 along it each way makes the tail 32 wide at
        // the head. For the flight from (92, 118) to (400, 60) it is about (0.185, 0.983), so the
        // tail's corners lie near (403, 76) and (397, 44).
        var nx = -MathF.Sin(angle);
        var ny = MathF.Cos(angle);
        tail.MoveTo(x0, y0);
        tail.LineTo(x1 + nx * 16, y1 + ny * 16);
        tail.LineTo(x1 - nx * 16, y1 - ny * 16);
        tail.Close();
        using var tailPath = tail.Detach();
        // Both gradient stops have the same red, green and blue and differ only in alpha, so the
        // tail thins out towards its tip without changing hue.
        using (var paint = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), [new SKColor(0xFF, 0xE0, 0x8A, 0), new SKColor(0xFF, 0xE0, 0x8A, 200)], null, SKShaderTileMode.Clamp), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
        {
            c.DrawPath(tailPath, paint);
        }

        using (var halo = new SKPaint { Shader = Draw.Radial(x1, y1, 46, [new SKColor(0xFF, 0xF4, 0xC8, 230), new SKColor(0xFF, 0xC8, 0x40, 0)]) })
        {
            c.DrawCircle(x1, y1, 46, halo);
        }

        DecorArt.PaintStar(c, x1, y1, 30, 12);
    }

    private static void Chips(SKCanvas c, float cx, float cy)
    {
        var colours = new[] { new SKColor(0xD4, 0x16, 0x2E), new SKColor(0x22, 0x58, 0xD0), new SKColor(0x14, 0x14, 0x18) };
        for (var stack = 0; stack < 3; stack++)
        {
            var x = cx + (stack - 1) * 90;
            // The stacks hold 4, 3 and 4 chips. Each chip sits 9 higher than the last and is drawn
            // after it, so upper chips overlap lower ones.
            for (var i = 0; i < 4 - stack % 2; i++)
            {
                DecorArt.PaintChip(c, x, cy - i * 9, 34, colours[stack]);
            }
        }
    }

    private static void Lotus(SKCanvas c, float cx, float cy, float size)
    {
        using var glow = new SKPaint { Shader = Draw.Radial(cx, cy, size * 0.8f, [new SKColor(0xFF, 0x9C, 0xF0, 120), new SKColor(0xFF, 0x9C, 0xF0, 0)]) };
        c.DrawCircle(cx, cy, size * 0.8f, glow);
        // Pairs of angle and relative length. Order matters: the outer petals come first and the
        // upright one last, so the centre overlaps its neighbours.
        var petals = new[] { (-60f, 0.8f), (60f, 0.8f), (-32f, 0.95f), (32f, 0.95f), (0f, 1f) };
        foreach (var (deg, len) in petals)
        {
            using var b = new SKPathBuilder();
            // Each petal is built pointing straight up from the origin, so it can turn about its
            // own base. With size 150 the upright petal is 75 tall and the outermost ones 60.
            var h = size * 0.5f * len;
            b.MoveTo(0, 0);
            b.CubicTo(-size * 0.16f, -h * 0.4f, -size * 0.1f, -h * 0.85f, 0, -h);
            b.CubicTo(size * 0.1f, -h * 0.85f, size * 0.16f, -h * 0.4f, 0, 0);
            b.Close();
            using var petal = b.Detach();
            // PostConcat applies the rotation first and the move second. Reversed, the petals
            // would swing around the canvas corner instead of their shared base. The paint below
            // reads the bounds after this step, so its gradient fits the placed petal.
            petal.Transform(SKMatrix.CreateRotationDegrees(deg).PostConcat(SKMatrix.CreateTranslation(cx, cy + size * 0.22f)));
            Draw.Glow(c, petal, 6, new SKColor(0xFF, 0x6A, 0xD8, 200), 3);
            using var fill = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(petal.Bounds.Top, petal.Bounds.Bottom, new SKColor(0xFF, 0xE6, 0xFA), new SKColor(0xFF, 0x7A, 0xD0)) };
            c.DrawPath(petal, fill);
            using var vein = Draw.Line(new SKColor(0xC0, 0x30, 0x90, 120), 1.2f);
            c.DrawPath(petal, vein);
        }
    }
}
