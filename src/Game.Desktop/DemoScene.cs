/*
 * Builds a demonstration scene wholly in code, apart from one font loaded from the resources.
 * Register hands Build to the runtime's scenes under a name, and Build then creates a canvas and
 * hangs everything else below it. Element makes and places each child object, and AddLabel and
 * AddCard go through it before adding their own component. Pictures and sounds are computed sample
 * by sample in CardFace, RadialGlow and Tone. Build finally gives the moving parts to a DemoMotion
 * component, which animates them each frame, while clicks are handled by a listener on the button.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

namespace Game.Desktop;

/// <summary>
/// A small scene that exercises the window until the game's own scenes take over: a title and text at
/// several sizes, a picture made from pixels, a spinning and a turning card, a clipped scrolling banner,
/// and a button whose clicks change a label.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    private static readonly Color Gold = Color.FromHex("#F2C14E");
    private static readonly Color CardRed = Color.FromHex("#C8102E");

    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(Name, Build);

    private static void Build(EngineRuntime runtime)
    {
        // The result may be null; it is passed on as it is, and the labels that want no particular
        // font pass null too.
        FontAsset? bold = runtime.Resources.Load<FontAsset>("Fonts/LiberationSans-Bold.ttf");

        var canvasObject = new SceneObject(runtime, "Canvas", rectTransform: true);
        canvasObject.AddComponent<Canvas>();
        Transform canvas = canvasObject.Transform;

        Image glow = Element("Glow", canvas, Vector2.Zero, new Vector2(1920f, 1080f)).AddComponent<Image>();
        glow.Sprite = Sprite.FromTexture(RadialGlow());
        // The glow spans the whole 1920 by 1080 area, so it is kept out of pointer hits that are
        // meant for the button.
        glow.RaycastTarget = false;

        Label title = AddLabel(canvas, "Title", "VIDEO POKER", new Vector2(0f, 400f), new Vector2(1600f, 160f), 140f, Gold, bold);
        title.ShadowColor = Color.Black.WithAlpha(0.6f);
        AddLabel(canvas, "Symbols", "Engine demo   \u2660 \u2665 \u2666 \u2663   \u00D7 \u2022 \u20AC \u00A9 \u2190 \u2192", new Vector2(0f, 290f), new Vector2(1600f, 60f), 48f, Color.White, null);

        Texture cardFace = CardFace();
        RectTransform spinning = AddCard(canvas, "Spinning card", cardFace, new Vector2(-560f, 20f));
        RectTransform turning = AddCard(canvas, "Turning card", cardFace, new Vector2(560f, 20f));

        float y = 130f;
        foreach (float size in new[] { 24f, 32f, 48f, 72f })
        {
            AddLabel(canvas, $"Size {size}", $"Royal Flush pays {size:0}", new Vector2(0f, y), new Vector2(700f, size * 1.3f), size, Color.White, null);
            // Steps down by this line's own height plus a gap of 12, so the positions run 130,
            // 86.8, 33.2 and -41.2.
            y -= (size * 1.3f) + 12f;
        }

        RectTransform strip = Element("Banner strip", canvas, new Vector2(0f, -250f), new Vector2(1000f, 70f));
        strip.AddComponent<Image>().Color = Color.Black.WithAlpha(0.35f);
        // The banner is 1400 wide in a strip of 1000, so it must be a child of the strip for the
        // clip to cut off what sticks out.
        strip.AddComponent<RectClip>();
        RectTransform banner = Element("Banner", strip, Vector2.Zero, new Vector2(1400f, 70f));
        Label bannerText = banner.AddComponent<Label>();
        bannerText.Text = "Jacks or Better \u2022 Deal, hold, draw \u2022 Good luck! \u2022 Jacks or Better";
        bannerText.FontSize = 40f;
        bannerText.Color = Gold;

        RectTransform buttonRect = Element("Button", canvas, new Vector2(0f, -390f), new Vector2(420f, 110f));
        Image buttonImage = buttonRect.AddComponent<Image>();
        buttonImage.Color = Gold;
        Button button = buttonRect.AddComponent<Button>();
        Label buttonText = AddLabel(buttonRect, "Caption", "DEAL", Vector2.Zero, new Vector2(420f, 110f), 64f, Color.FromHex("#1A1A1A"), bold);
        // The caption covers the button's full area, so it must let pointer hits through to the
        // button.
        buttonText.RaycastTarget = false;
        Label clicks = AddLabel(canvas, "Clicks", "Click the button", new Vector2(0f, -490f), new Vector2(900f, 60f), 36f, Color.White, null);
        AudioSource click = buttonRect.AddComponent<AudioSource>();
        click.Clip = Tone("Demo click", 1320f, 0.06f, 0.5f);
        AudioSource chime = canvasObject.AddComponent<AudioSource>();
        chime.Clip = Tone("Demo chime", 880f, 0.6f, 0.3f);
        chime.PlayOnAwake = true;

        // Captured by the listener below, so the count lasts between clicks and starts at zero
        // with each build.
        int count = 0;
        button.OnClick.AddListener(() =>
        {
            click.Play();
            count++;
            clicks.Text = count == 1 ? "Clicked once" : $"Clicked {count} times";
        });

        Label frame = AddLabel(canvas, "Frame", "", new Vector2(-760f, -500f), new Vector2(360f, 40f), 28f, Color.White.WithAlpha(0.7f), null);
        frame.Alignment = TextAlignment.MiddleLeft;

        DemoMotion motion = canvasObject.AddComponent<DemoMotion>();
        motion.Spinning = spinning;
        motion.Turning = turning;
        motion.Banner = banner;
        // The strip's width plus the banner's, 1000 + 1400 = 2400, carries the banner from x =
        // 1200, just outside one edge, to -1200, just outside the other, so the jump back is
        // hidden. Changing either width keeps this true.
        motion.BannerTravel = strip.Size.X + banner.Size.X;
        motion.FrameLabel = frame;
    }

    private static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var element = new SceneObject(parent.Runtime, name, rectTransform: true);
        // Parented before it is placed, so the position and size set below are relative to the
        // parent.
        element.Transform.SetParent(parent, worldPositionStays: false);
        // Not null because the object was created with rectTransform set to true.
        RectTransform rect = element.RectTransform!;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static Label AddLabel(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color, FontAsset? font)
    {
        Label label = Element(name, parent, position, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Font = font;
        return label;
    }

    private static RectTransform AddCard(Transform parent, string name, Texture face, Vector2 position)
    {
        RectTransform card = Element(name, parent, position, new Vector2(200f, 280f));
        card.AddComponent<Image>().Sprite = Sprite.FromTexture(face);
        return card;
    }

    /// <summary>A sine tone with a quick attack and an exponential fade.</summary>
    private static AudioClip Tone(string name, float frequency, float seconds, float volume)
    {
        const int sampleRate = 44100;
        // The length is cut to whole samples: 0.06 seconds gives 2646 of them.
        var samples = new short[(int)(sampleRate * seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i / (float)sampleRate;
            // The attack reaches full level after 1/400 second, which avoids a click at the start.
            // The fade is scaled by the length, so a tone of any duration ends at e^-6, about 0.25
            // % of its level.
            float envelope = MathF.Min(1f, time * 400f) * MathF.Exp(-6f * time / seconds);
            float value = MathF.Sin(2f * MathF.PI * frequency * time) * envelope * volume;
            // Sine and envelope stay within 1, so the cast cannot overflow while volume is at most
            // 1.
            samples[i] = (short)(value * short.MaxValue);
        }

        return AudioClip.FromSamples(name, samples, sampleRate);
    }

    /// <summary>A white card with rounded corners, a thin grey edge and a red diamond, drawn at twice its shown size so it is scaled down smoothly.</summary>
    private static Texture CardFace()
    {
        const int width = 400, height = 560, radius = 36;
        // Four bytes per pixel, in the order red, green, blue, alpha, row after row.
        byte[] pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Distance outside the rounded rectangle's inner core, for an anti-aliased edge.
                float dx = MathF.Max(MathF.Max(radius - x - 0.5f, x + 0.5f - (width - radius)), 0f);
                float dy = MathF.Max(MathF.Max(radius - y - 0.5f, y + 0.5f - (height - radius)), 0f);
                // Depth inside the outline in pixels, negative outside it. Only in a corner are dx
                // and dy both above zero, which rounds it: pixel (0, 0) has 35.5 for both and gets
                // about -14.2, while the middle of the left side gets 0.5.
                float edge = radius - MathF.Sqrt((dx * dx) + (dy * dy));
                // Opacity rises from 0 to 1 as the depth goes from -0.5 to 0.5, a ramp one pixel
                // wide.
                float alpha = Math.Clamp(edge + 0.5f, 0f, 1f);
                // The outer 6 pixels become the grey edge, 3 units wide on a card shown at half
                // size.
                float shade = edge < 6f ? 0.75f : 1f;

                // A diamond pip in the middle, with a one-pixel soft edge.
                float pip = 1f - ((MathF.Abs(x + 0.5f - (width / 2f)) / 110f) + (MathF.Abs(y + 0.5f - (height / 2f)) / 160f));
                // The pip value is 1 at the centre and 0 on the diamond's outline, 110 pixels to
                // the side and 160 up or down. Multiplying by 110 turns it into pixels measured
                // sideways, so the blend takes one pixel.
                float red = Math.Clamp((pip * 110f) + 0.5f, 0f, 1f);
                int i = ((y * width) + x) * 4;
                // Blends from the white or grey shade to the card red; both ends lie between 0 and
                // 1, so the product fits a byte.
                pixels[i] = (byte)(float.Lerp(shade, CardRed.R, red) * 255f);
                pixels[i + 1] = (byte)(float.Lerp(shade, CardRed.G, red) * 255f);
                pixels[i + 2] = (byte)(float.Lerp(shade, CardRed.B, red) * 255f);
                pixels[i + 3] = (byte)(alpha * 255f);
            }
        }

        return Texture.FromPixels("Demo card", width, height, pixels);
    }

    /// <summary>A soft light in the middle of the table, fading to transparent at the edges.</summary>
    private static Texture RadialGlow()
    {
        const int width = 192, height = 108;
        byte[] pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Both axes run from -0.5 to 0.5 whatever the picture's proportions, so the glow
                // is an ellipse as wide and high as the picture allows.
                float u = ((x + 0.5f) / width) - 0.5f;
                float v = ((y + 0.5f) / height) - 0.5f;
                // Reaches zero at a distance of 1 / 1.6 = 0.625, so the corners, at about 0.7, are
                // fully transparent.
                float falloff = Math.Clamp(1f - (MathF.Sqrt((u * u) + (v * v)) * 1.6f), 0f, 1f);
                int i = ((y * width) + x) * 4;
                pixels[i] = 40;
                pixels[i + 1] = 140;
                pixels[i + 2] = 95;
                // The colour is constant and only opacity varies. Squaring softens the fade: the
                // middle of a side has a falloff of about 0.2 and an alpha of 8, against nearly
                // 200 at the centre.
                pixels[i + 3] = (byte)(falloff * falloff * 200f);
            }
        }

        return Texture.FromPixels("Demo glow", width, height, pixels);
    }
}
