/*
 * Renders the interface pictures, from buttons, toggles and panels to overlays, transition panels
 * and badges, and saves them as PNG files. Write calls one method per group, and these pass a
 * path, a canvas size and a paint callback to Save, which draws the bitmap and gives it to the
 * sink. Button bodies, icons and most panels are delegated to shared painters, while the ribbon,
 * rays, glow frame and transition panels are composed here layer by layer. Coordinates are pixels
 * on the picture's own canvas, so a canvas size and the shapes drawn on it must be changed
 * together.
 */
using AssetGenerator.Cards;
using AssetGenerator.Imaging;
using Game.Rules;
using SkiaSharp;

namespace AssetGenerator.Art;

/// <summary>Controls, toggles, panels, overlays and the transition panels.</summary>
internal static class UiArt
{
    /// <summary>
    /// Name becomes part of the file name, and an added entry yields four more pictures. Icon is
    /// used for On and Pressed, OffIcon for Off and Disabled; only Sound and Music give two
    /// different icons.
    /// </summary>
    private static readonly (string Name, Icon Icon, Icon OffIcon)[] Toggles =
    [
        ("FastDeal", Icon.Lightning, Icon.Lightning),
        ("AutoHold", Icon.AutoHold, Icon.AutoHold),
        ("Skin", Icon.Cards, Icon.Cards),
        ("Sound", Icon.SoundOn, Icon.SoundOff),
        ("Music", Icon.MusicOn, Icon.MusicOff),
        ("Help", Icon.Help, Icon.Help),
        ("Hint", Icon.Bulb, Icon.Bulb),
        ("Trainer", Icon.Target, Icon.Target),
    ];

    /// <summary>
    /// The groups write to separate paths and read nothing from each other, so their order is free.
    /// </summary>
    public static void Write(AssetSink sink)
    {
        WriteButtons(sink);
        WriteToggles(sink);
        WritePanels(sink);
        WriteOverlays(sink);
        WriteTransition(sink);
        WriteBadges(sink);
    }

    /// <summary>
    /// Loops over the enum itself, so a new ButtonState adds ten pictures without a change here.
    /// The member's name goes into the path, so renaming one renames its files.
    /// </summary>
    private static void WriteButtons(AssetSink sink)
    {
        foreach (var state in Enum.GetValues<ButtonState>())
        {
            // The 62 is half the body's height of 134 - 10 = 124, which rounds the ends fully;
            // MaxBet's 49 and the pills' 45 follow the same rule. The body is smaller than the
            // canvas and sits slightly high, with 10 px above it and 16 below.
            Save(sink, $"Ui/Buttons/Deal_{state}.png", 380, 150, c => ControlPainter.PaintBody(c, new SKRect(14, 10, 366, 134), 62, ButtonLook.Ruby, state));
            Save(sink, $"Ui/Buttons/MaxBet_{state}.png", 280, 120, c => ControlPainter.PaintBody(c, new SKRect(12, 8, 268, 106), 49, ButtonLook.Amber, state));
            Save(sink, $"Ui/Buttons/BetMinus_{state}.png", 124, 124, c => Disc(c, ButtonLook.Royal, state, Icon.Minus, 44));
            Save(sink, $"Ui/Buttons/BetPlus_{state}.png", 124, 124, c => Disc(c, ButtonLook.Royal, state, Icon.Plus, 44));
            // The last argument repeats the canvas side, because Disc otherwise lays itself out
            // for 124 px.
            Save(sink, $"Ui/Buttons/Back_{state}.png", 112, 112, c => Disc(c, ButtonLook.Night, state, Icon.Back, 46, 112));
            Save(sink, $"Ui/Buttons/Login_{state}.png", 360, 110, c =>
            {
                ControlPainter.PaintBody(c, new SKRect(12, 8, 348, 98), 44, ButtonLook.Royal, state);
                // Height 53 is the middle of the body (8 to 98); x 62 keeps the icon near the left
                // end.
                ControlPainter.PaintIcon(c, Icon.Person, 62, 53, 44, state);
            });

            foreach (var look in new[] { ButtonLook.Ruby, ButtonLook.Royal, ButtonLook.Emerald, ButtonLook.Amber })
            {
                Save(sink, $"Ui/Buttons/Pill_{look.Name}_{state}.png", 260, 110, c => ControlPainter.PaintBody(c, new SKRect(12, 8, 248, 98), 45, look, state));
            }
        }
    }

    /// <summary>
    /// Draws a round button with an icon in its middle. The size must equal the side of the square
    /// canvas, as margins and radius are derived from it. A null iconColor is passed on, leaving
    /// the colour to PaintIcon.
    /// </summary>
    private static void Disc(SKCanvas c, ButtonLook look, ButtonState state, Icon icon, float iconSize, int size = 124, SKColor? iconColor = null, bool glow = false)
    {
        var margin = size * 0.08f;
        // Top and bottom margins of 0.7 and 1.3 add up to the two side margins, so the shape stays
        // square and half its width makes a true circle. At 124 the margin is 9.92, the circle is
        // 104.16 across, and its centre lies about 3 px above the canvas centre.
        var shape = new SKRect(margin, margin * 0.7f, size - margin, size - margin * 1.3f);
        ControlPainter.PaintBody(c, shape, shape.Width / 2f, look, state, glow);
        ControlPainter.PaintIcon(c, icon, shape.MidX, shape.MidY, iconSize, state, iconColor);
    }

    private static void WriteToggles(AssetSink sink)
    {
        var litIcon = new SKColor(0x5A, 0x30, 0x00);
        foreach (var (name, icon, offIcon) in Toggles)
        {
            // Off and Pressed share the dark look and the pale icon colour but not the icon: Sound
            // shows SoundOff here and SoundOn while pressed. Disabled passes no colour, so
            // PaintIcon picks it.
            Save(sink, $"Ui/Toggles/{name}_Off.png", 128, 128, c => Disc(c, ButtonLook.Night, ButtonState.Normal, offIcon, 50, 128, new SKColor(0xE6, 0xEA, 0xF4)));
            Save(sink, $"Ui/Toggles/{name}_On.png", 128, 128, c => Disc(c, ButtonLook.Lit, ButtonState.Normal, icon, 50, 128, litIcon, glow: true));
            Save(sink, $"Ui/Toggles/{name}_Pressed.png", 128, 128, c => Disc(c, ButtonLook.Night, ButtonState.Pressed, icon, 50, 128, new SKColor(0xE6, 0xEA, 0xF4)));
            Save(sink, $"Ui/Toggles/{name}_Disabled.png", 128, 128, c => Disc(c, ButtonLook.Night, ButtonState.Disabled, offIcon, 50, 128));
        }

        // One body serves the four hold pictures, so they line up when swapped. It is 74 px high,
        // and the 37 used below is half of that.
        var hold = new SKRect(12, 10, 228, 84);
        Save(sink, "Ui/Hold/Hold_Off.png", 240, 96, c => ControlPainter.PaintBody(c, hold, 37, ButtonLook.Night, ButtonState.Normal));
        Save(sink, "Ui/Hold/Hold_On.png", 240, 96, c => ControlPainter.PaintBody(c, hold, 37, ButtonLook.Lit, ButtonState.Normal, glow: true));
        Save(sink, "Ui/Hold/Hold_Pressed.png", 240, 96, c => ControlPainter.PaintBody(c, hold, 37, ButtonLook.Night, ButtonState.Pressed));
        Save(sink, "Ui/Hold/Hold_Disabled.png", 240, 96, c => ControlPainter.PaintBody(c, hold, 37, ButtonLook.Night, ButtonState.Disabled));
    }

    private static void WritePanels(AssetSink sink)
    {
        // Alpha below 255 lets a little of the background show through the meter.
        var glassTop = new SKColor(0x10, 0x14, 0x26, 235);
        var glassBottom = new SKColor(0x04, 0x06, 0x10, 245);
        Save(sink, "Ui/Panels/Meter.png", 400, 140, c => PanelPainter.Paint(c, new SKRect(10, 8, 390, 128), 22, glassTop, glassBottom, 3.5f, evenFrame: true));
        Save(sink, "Ui/Panels/Paytable.png", 1460, 320, c => PanelPainter.Paint(c, new SKRect(10, 8, 1450, 308), 30, new SKColor(0x12, 0x34, 0x96), new SKColor(0x05, 0x12, 0x4A), 6, ornate: true));
        Save(sink, "Ui/Panels/Popup.png", 1120, 680, c => PanelPainter.Paint(c, new SKRect(12, 10, 1108, 666), 44, new SKColor(0x1A, 0x20, 0x5C), new SKColor(0x08, 0x08, 0x22), 10, ornate: true, shadowAlpha: 200));
        // Black at alpha 120 to 170 keeps the table visible behind the message. This panel turns
        // its shadow off and Popup asks for 200; the other panels here take the painter's default.
        Save(sink, "Ui/Panels/Message.png", 1220, 88, c => PanelPainter.Paint(c, new SKRect(10, 8, 1210, 78), 35, new SKColor(0x00, 0x00, 0x00, 120), new SKColor(0x00, 0x00, 0x00, 170), 2f, shadowAlpha: 0));
        Save(sink, "Ui/Panels/History.png", 320, 170, c => PanelPainter.Paint(c, new SKRect(10, 8, 310, 160), 18, new SKColor(0x5E, 0x3C, 0x06, 230), new SKColor(0x2A, 0x18, 0x02, 240), 3f));
        Save(sink, "Ui/Panels/Player.png", 580, 180, c => PanelPainter.Paint(c, new SKRect(10, 8, 570, 170), 30, new SKColor(0x16, 0x1C, 0x3E, 235), new SKColor(0x06, 0x08, 0x18, 245), 4f));
        Save(sink, "Ui/Panels/Tooltip.png", 480, 120, c => PanelPainter.Paint(c, new SKRect(10, 8, 470, 110), 24, new SKColor(0xFF, 0xFB, 0xEE), new SKColor(0xEE, 0xE2, 0xC4), 3f));

        Save(sink, "Ui/Panels/RewardLine.png", 720, 56, c =>
        {
            var bar = new SKRect(8, 6, 712, 50);
            // Radius 22 is half the bar's height of 44, so the ends are semicircles. The same path
            // serves glow, fill and rim, which keeps them aligned.
            using var path = Draw.RoundRect(bar, 22);
            // Crimson under gold type: the classic lit pay line, and the gold text keeps its contrast.
            Draw.Glow(c, path, 8, Draw.WithAlpha(Gold.Mid, 0.55f));
            using var fill = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(bar.Top, bar.Bottom, new SKColor(0xE8, 0x2A, 0x3E, 235), new SKColor(0xA0, 0x0A, 0x1E, 235), new SKColor(0x6A, 0x04, 0x12, 235)) };
            c.DrawPath(path, fill);
            using var rim = Draw.Line(Draw.WithAlpha(Gold.Light, 0.95f), 2f);
            c.DrawPath(path, rim);
        });

        Save(sink, "Ui/Panels/GlowFrame.png", 240, 240, c =>
        {
            var frame = new SKRect(28, 28, 212, 212);
            using var path = Draw.RoundRect(frame, 26);
            // The wide glow goes down first, then the tighter, lighter one, then the gold line on
            // top. The 28 px left on all four sides gives the glow room before the canvas ends.
            Draw.Glow(c, path, 12, Draw.WithAlpha(Gold.Mid, 0.95f), 12);
            Draw.Glow(c, path, 4, Draw.WithAlpha(Gold.Light, 0.9f), 5);
            using var line = Gold.Stroke(frame, 4);
            c.DrawPath(path, line);
        });
    }

    private static void WriteOverlays(AssetSink sink)
    {
        Save(sink, "Ui/Overlays/Dim.png", TableArt.Width, TableArt.Height, c =>
        {
            // The screen corners are about 1101 px from the centre, just inside the radius of
            // 1150, so the dimming still deepens slightly all the way out, to an alpha of about
            // 220.
            using var dim = new SKPaint { Shader = Draw.Radial(TableArt.Width / 2f, TableArt.Height / 2f, 1150, [new SKColor(0, 0, 0, 130), new SKColor(0, 0, 0, 175), new SKColor(0, 0, 0, 225)], [0f, 0.55f, 1f]) };
            c.DrawRect(0, 0, TableArt.Width, TableArt.Height, dim);
        });
        // A single flat colour can be stretched to any size without visible change, so 16 × 16 is
        // enough.
        Save(sink, "Ui/Overlays/DimFlat.png", 16, 16, c => c.Clear(new SKColor(0, 0, 0, 160)));

        Save(sink, "Ui/Overlays/WinRays.png", 1000, 1000, c =>
        {
            const float cx = 500;
            const float cy = 500;
            // One paint serves all 24 rays because they share a centre. The gradient is fully
            // transparent at 500 px, the distance to the nearest canvas edge, so the rays fade out
            // before they could be cut off.
            using var ray = new SKPaint { IsAntialias = true, Shader = Draw.Radial(cx, cy, 500, [new SKColor(0xFF, 0xE6, 0x96, 150), new SKColor(0xFF, 0xC8, 0x40, 70), new SKColor(0xFF, 0xC8, 0x40, 0)], [0f, 0.5f, 1f]) };
            for (var i = 0; i < 24; i++)
            {
                // A full turn is split into 24 steps of 15 degrees; the ray fills the first half
                // and leaves the rest open. Ray 1 runs from 15 to 22.5 degrees.
                var a0 = i * MathF.Tau / 24;
                var a1 = a0 + MathF.Tau / 48;
                using var b = new SKPathBuilder();
                b.MoveTo(cx, cy);
                // The corners lie at 520 px, so even the middle of the straight outer side, about
                // 519 px out, falls where the gradient is already transparent and stays unseen.
                b.LineTo(cx + 520 * MathF.Cos(a0), cy + 520 * MathF.Sin(a0));
                b.LineTo(cx + 520 * MathF.Cos(a1), cy + 520 * MathF.Sin(a1));
                b.Close();
                using var path = b.Detach();
                c.DrawPath(path, ray);
            }

            // Laid over the point where the rays meet; it fades to nothing at its own radius, so
            // the disc has no visible rim.
            using var core = new SKPaint { Shader = Draw.Radial(cx, cy, 300, [new SKColor(0xFF, 0xF0, 0xC0, 140), new SKColor(0xFF, 0xD0, 0x60, 0)]) };
            c.DrawCircle(cx, cy, 300, core);
        });

        Save(sink, "Ui/Overlays/Ribbon.png", 1160, 220, PaintRibbon);
    }

    /// <summary>A red banner with folded tails, behind the win title.</summary>
    private static void PaintRibbon(SKCanvas c)
    {
        var band = new SKRect(110, 40, 1050, 170);
        // Both tails are drawn before the band, which then covers their inner ends. The right-hand
        // values mirror the left across the 1160 px canvas: 20 becomes 1140 and 170 becomes 990.
        foreach (var left in new[] { true, false })
        {
            using var tail = new SKPathBuilder();
            var x0 = left ? 20f : 1140f;
            var x1 = left ? 170f : 990f;
            tail.MoveTo(x0, 70);
            tail.LineTo(x1, 70);
            tail.LineTo(x1, 200);
            tail.LineTo(x0, 200);
            // Cuts the swallowtail notch: the point lies 48 px inwards, at 68 or 1092, and at 135,
            // halfway between 70 and 200.
            tail.LineTo(x0 + (left ? 48 : -48), 135);
            tail.Close();
            using var tailPath = tail.Detach();
            Draw.Shadow(c, tailPath, 6, 0, 5, new SKColor(0, 0, 0, 140));
            using var fill = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(70, 200, new SKColor(0xA8, 0x10, 0x22), new SKColor(0x5C, 0x04, 0x10)) };
            c.DrawPath(tailPath, fill);
            // The dark triangle joins the band's lower corner to the tail's inner lower corner, 30
            // px further down, so the tail appears to fold behind the band.
            using var fold = new SKPathBuilder();
            fold.MoveTo(left ? 110 : 1050, 170);
            fold.LineTo(x1, 200);
            fold.LineTo(x1, 170);
            fold.Close();
            using var foldPath = fold.Detach();
            using var dark = Draw.Solid(new SKColor(0x3A, 0x02, 0x0A));
            c.DrawPath(foldPath, dark);
        }

        using var bandPath = Draw.RoundRect(band, 6);
        Draw.Shadow(c, bandPath, 8, 0, 6, new SKColor(0, 0, 0, 160));
        using (var fill = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(band.Top, band.Bottom, new SKColor(0xF0, 0x3A, 0x4A), new SKColor(0xC0, 0x12, 0x28), new SKColor(0x80, 0x06, 0x16)) })
        {
            c.DrawPath(bandPath, fill);
        }

        using var gold = Gold.Fill(band.Top, band.Top + 8);
        c.DrawRect(band.Left, band.Top, band.Width, 7, gold);
        using var goldBottom = Gold.Fill(band.Bottom - 8, band.Bottom);
        c.DrawRect(band.Left, band.Bottom - 7, band.Width, 7, goldBottom);
    }

    /// <summary>Four quarter panels that together cover the screen; each is a giant card back with its own suit.</summary>
    private static void WriteTransition(AssetSink sink)
    {
        // The name is the file name and matches the screen quarter the panel covers.
        var quarters = new[] { ("LeftTop", CardSuit.Spades), ("RightTop", CardSuit.Hearts), ("LeftBottom", CardSuit.Diamonds), ("RightBottom", CardSuit.Clubs) };
        foreach (var (name, suit) in quarters)
        {
            Save(sink, $"Ui/Transition/{name}.png", 960, 540, c => PaintTransitionPanel(c, suit));
        }
    }

    private static void PaintTransitionPanel(SKCanvas c, CardSuit suit)
    {
        const float w = 960;
        const float h = 540;
        // The opaque fill reaches the canvas edge, so four panels side by side leave no gap; the
        // outer 16 px stay visible as the card's pale border.
        c.Clear(new SKColor(0xF4, 0xEE, 0xE0));
        var field = new SKRect(16, 16, w - 16, h - 16);
        CardBackPainter.PaintLatticeField(c, field, 26, new SKColor(0xC0, 0x1A, 0x2E), new SKColor(0x5E, 0x05, 0x12), new SKColor(0xFF, 0xC8, 0xC8, 80), 26);
        // Works on a copy, as SKRect is a struct: field stays at 16 px from the edge and the gold
        // frame lands at 30.
        var frame = field;
        frame.Inflate(-14, -14);
        using (var path = Draw.RoundRect(frame, 16))
        using (var gold = Gold.Stroke(frame, 5))
        {
            c.DrawPath(path, gold);
        }

        using (var edge = Draw.Line(new SKColor(0xC8, 0xB8, 0x98), 2))
        {
            // Inset by 1 px because a 2 px stroke is centred on its line; it then covers pixels 0
            // to 2, where a line at 0 would lose half its width.
            c.DrawRect(1, 1, w - 2, h - 2, edge);
        }

        // Both sides are 300 px, so the oval is a circle around the panel's centre.
        var oval = new SKRect(w / 2 - 150, h / 2 - 150, w / 2 + 150, h / 2 + 150);
        using var ovalPath = new SKPathBuilder();
        ovalPath.AddOval(oval);
        using var medallion = ovalPath.Detach();
        Draw.Shadow(c, medallion, 10, 0, 6, new SKColor(0, 0, 0, 140));
        using (var fill = new SKPaint { IsAntialias = true, Shader = Draw.Radial(oval.MidX, oval.MidY - 40, 200, [new SKColor(0x9E, 0x0E, 0x20), new SKColor(0x40, 0x02, 0x0A)]) })
        {
            c.DrawPath(medallion, fill);
        }

        using (var rim = Gold.Stroke(oval, 8))
        {
            c.DrawPath(medallion, rim);
        }

        using var pip = SuitShapes.Create(suit, oval.MidX, oval.MidY + 6, 170);
        Draw.Shadow(c, pip, 5, 0, 5, new SKColor(0, 0, 0, 150));
        // Spans the gradient over the pip's real bounds, so the gold runs its full range on
        // whichever suit is drawn, whatever its height.
        using var goldFill = Gold.Fill(pip.Bounds.Top, pip.Bounds.Bottom);
        c.DrawPath(pip, goldFill);
        using var pipEdge = Draw.Line(Gold.Dark, 2);
        c.DrawPath(pip, pipEdge);
    }

    private static void WriteBadges(AssetSink sink)
    {
        Save(sink, "Ui/Lock.png", 220, 260, c =>
        {
            // The canvas is larger than the 220 px icon in height only, and the shadow is drawn
            // first so that the gold covers it.
            using var path = Icons.Create(Icon.Lock, 110, 132, 220);
            Draw.Shadow(c, path, 8, 0, 8, new SKColor(0, 0, 0, 170));
            using var fill = Gold.Fill(path.Bounds.Top, path.Bounds.Bottom);
            c.DrawPath(path, fill);
            using var edge = Draw.Line(Gold.Dark, 2.5f);
            c.DrawPath(path, edge);
        });

        // The captions are baked into the pictures, so changing a word means rendering again. The
        // longer caption gets size 50 and the shorter one 54, on plates of equal size.
        Save(sink, "Ui/ComingSoon.png", 560, 130, c => Banner(c, new SKRect(14, 12, 546, 112), "COMING SOON", new SKColor(0x2A, 0x2E, 0x3A), new SKColor(0x10, 0x12, 0x18), 50));
        Save(sink, "Ui/GameOver.png", 560, 130, c => Banner(c, new SKRect(14, 12, 546, 112), "GAME OVER", new SKColor(0xC8, 0x16, 0x2C), new SKColor(0x6A, 0x04, 0x12), 54));
    }

    private static void Banner(SKCanvas c, SKRect rect, string caption, SKColor top, SKColor bottom, float size)
    {
        PanelPainter.Paint(c, rect, rect.Height / 2f, top, bottom, 5);
        // Turning the caption into a path lets it take the same shadow and gold gradient as the
        // other shapes, with the gradient fitted to the bounds of the letters.
        using var text = Draw.TextPathCentred(caption, FontLibrary.Display, size, rect.MidX, rect.MidY);
        Draw.Shadow(c, text, 2, 0, 3, new SKColor(0, 0, 0, 200));
        using var gold = Gold.Fill(text.Bounds.Top, text.Bounds.Bottom);
        c.DrawPath(text, gold);
    }

    /// <summary>
    /// The callback must finish painting before it returns, as the bitmap is saved straight
    /// afterwards. The bitmap is disposed when this method ends, so the sink must not keep using
    /// it.
    /// </summary>
    public static void Save(AssetSink sink, string path, int width, int height, Action<SKCanvas> paint)
    {
        using var bitmap = Raster.Draw(width, height, paint);
        sink.SavePng(path, bitmap);
    }
}
