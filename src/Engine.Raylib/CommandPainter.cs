using System.Buffers;
using System.Numerics;
using Engine.Rendering;
using Engine.Resources;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws recorded commands through raylib into the current target, with the canvas placed at <see cref="Target"/>:
/// quads through rlgl, text with the glyph atlas of the size it has on screen, the card suits with the symbol font.
/// Font atlases load on first use and stay in the fonts' backend handles until disposed.
/// </summary>
internal sealed class CommandPainter : IDisposable
{
    /// <summary>The card suits, which the text fonts lack; they are drawn with the symbol font beside the default font.</summary>
    private static readonly SearchValues<char> Suits = SearchValues.Create("♠♣♥♦");

    private const string SymbolFontFile = "NotoSansSymbols2-Regular.ttf";
    private const float SuitScale = 1.15f;
    private const float SuitDrop = 0.06f;

    private readonly FontAsset _defaultFont;
    private readonly FontAsset? _symbolFont;
    private readonly List<FontAsset> _fonts = [];
    private readonly TextureUploads _textures;
    private readonly Queue<TextWarmUp> _textWarmUps = new();

    /// <param name="defaultFontPath">The TrueType font labels use when they name none.</param>
    public CommandPainter(string defaultFontPath, TextureUploads textures)
    {
        _textures = textures;
        _defaultFont = new FontAsset(defaultFontPath);
        string symbols = Path.Combine(Path.GetDirectoryName(defaultFontPath) ?? "", SymbolFontFile);
        _symbolFont = File.Exists(symbols) ? new FontAsset(symbols) : null;
    }

    /// <summary>
    /// Where the canvas lands in the target, in its pixels: set as a 2D camera, so quads go in canvas units;
    /// clips and the choice of glyph atlas need it in pixels.
    /// </summary>
    public Letterbox Target { get; set; } = new(1f, 0f, 0f);

    /// <summary>Measured with the atlas the text is drawn with on the canvas, so layout does not depend on the window's size.</summary>
    public Vector2 MeasureText(FontAsset? font, string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return new Vector2(0f, Math.Max(0f, fontSize));
        }

        if (!HasSuits(text))
        {
            return RL.MeasureTextEx(Atlases(font).ForSize(fontSize), text, fontSize, 0f);
        }

        var size = new Vector2(0f, fontSize);
        foreach ((string run, bool suits) in Runs(text))
        {
            float runSize = suits ? fontSize * SuitScale : fontSize;
            Vector2 part = RL.MeasureTextEx(Atlases(suits ? _symbolFont : font).ForSize(runSize), run, runSize, 0f);
            size = new Vector2(size.X + part.X, MathF.Max(size.Y, part.Y));
        }

        return size;
    }

    /// <summary>Text to have atlases ready for, at the canvas's size (where it is measured) and at its size on screen.</summary>
    public void Warm(TextWarmUp warmUp) => _textWarmUps.Enqueue(warmUp);

    /// <summary>
    /// Rasterises one atlas that warmed text still lacks, if any: one a frame, so warming never makes a frame long,
    /// while the text's first frame would otherwise make them all at once.
    /// </summary>
    public void RasteriseWarmedAtlas()
    {
        while (_textWarmUps.TryPeek(out TextWarmUp warmUp))
        {
            FontAtlases atlases = Atlases(warmUp.Font);
            foreach (float scale in (ReadOnlySpan<float>)[1f, Target.Scale])
            {
                foreach (int size in FontSizing.AtlasSizes(warmUp.SmallestSize * scale, warmUp.LargestSize * scale))
                {
                    if (!atlases.IsReady(size))
                    {
                        atlases.ForAtlasSize(size);
                        return;
                    }
                }
            }

            _textWarmUps.Dequeue();
        }
    }

    public void Replay(IReadOnlyList<DrawCommand> commands, int from, int to) => Replay(commands, from, to, null, null);

    /// <summary>Draws commands [from, to) but those that move, which a cached picture never holds.</summary>
    public void ReplayStill(IReadOnlyList<DrawCommand> commands, int from, int to) => Replay(commands, from, to, null, null, still: true);

    /// <summary>
    /// Draws commands [from, to) with the canvas placed at <see cref="Target"/>; with a <paramref name="limit"/>
    /// (canvas units) only within it, and of the commands only those that reach into <paramref name="reach"/>;
    /// with <paramref name="still"/>, none of those that move.
    /// </summary>
    public void Replay(IReadOnlyList<DrawCommand> commands, int from, int to, RectF? reach, RectF? limit, bool still = false)
    {
        Letterbox target = Target;
        RL.BeginMode2D(new Camera2D(new Vector2(target.X, target.Y), Vector2.Zero, 0f, target.Scale));

        // Alpha adds up to one over the opaque backdrop instead of being multiplied down, so the target stays
        // opaque where translucent things (text edges, fades) were drawn.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        RL.BeginBlendMode(BlendMode.CustomSeparate);

        // Mirrored quads (a card flipped by a negative scale) wind the other way; nothing here must be culled.
        Rlgl.DisableBackfaceCulling();
        RectF? scissor = limit;
        if (scissor is RectF first)
        {
            ApplyScissor(first);
        }

        for (int i = from; i < to; i++)
        {
            DrawCommand command = commands[i];
            if ((reach is RectF bounds && !Overlap(command.Bounds, bounds)) || (still && command.Moving))
            {
                continue;
            }

            RectF? clip = command.Clip is RectF own ? (limit is RectF area ? own.Intersect(area) : own) : limit;
            if (clip != scissor)
            {
                scissor = clip;
                if (clip is RectF rect)
                {
                    ApplyScissor(rect);
                }
                else
                {
                    RL.EndScissorMode();
                }
            }

            if (command.Kind == DrawCommandKind.Quad)
            {
                DrawQuadNow(command);
            }
            else
            {
                DrawTextNow(command, target.Scale);
            }
        }

        if (scissor is not null)
        {
            RL.EndScissorMode();
        }

        Rlgl.EnableBackfaceCulling();
        RL.EndBlendMode();
        RL.EndMode2D();
    }

    public void ApplyScissor(RectF clip)
    {
        // Whole target pixels covering the rectangle. raylib flips y for the target it draws into,
        // so top-left coordinates go in as they are.
        Letterbox target = Target;
        int left = (int)MathF.Floor(target.X + (Math.Clamp(clip.X, 0f, Letterbox.CanvasWidth) * target.Scale));
        int top = (int)MathF.Floor(target.Y + (Math.Clamp(clip.Y, 0f, Letterbox.CanvasHeight) * target.Scale));
        int right = (int)MathF.Ceiling(target.X + (Math.Clamp(clip.XMax, 0f, Letterbox.CanvasWidth) * target.Scale));
        int bottom = (int)MathF.Ceiling(target.Y + (Math.Clamp(clip.YMax, 0f, Letterbox.CanvasHeight) * target.Scale));
        RL.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    public static Raylib_cs.Color ToRaylib(Color color) => new(Channel(color.R), Channel(color.G), Channel(color.B), Channel(color.A));

    public static byte Channel(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);

    public void Dispose()
    {
        foreach (FontAsset font in _fonts)
        {
            (font.BackendHandle as FontAtlases)?.Unload();
            font.BackendHandle = null;
        }

        _fonts.Clear();
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private void DrawQuadNow(in DrawCommand command)
    {
        Texture? texture = command.Texture;
        RectF source = command.Source;
        uint textureId;
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        if (texture is null)
        {
            textureId = Rlgl.GetTextureIdDefault();
        }
        else
        {
            LoadedTexture loaded = _textures.Upload(texture);
            if (!loaded.IsValid)
            {
                return;
            }

            textureId = loaded.Gpu.Id;
            bool wholeTexture = source.Width == 0f || source.Height == 0f;
            if (!wholeTexture)
            {
                // Sprite regions are in pixels from the texture's top-left corner, as raylib's texture coordinates are.
                u0 = source.X / loaded.Gpu.Width;
                v0 = source.Y / loaded.Gpu.Height;
                u1 = source.XMax / loaded.Gpu.Width;
                v1 = source.YMax / loaded.Gpu.Height;
            }
        }

        Raylib_cs.Color tint = ToRaylib(command.Color);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);

        // raylib's own quad order: top-left, bottom-left, bottom-right, top-right.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(command.TopLeft.X, command.TopLeft.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(command.BottomLeft.X, command.BottomLeft.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(command.BottomRight.X, command.BottomRight.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(command.TopRight.X, command.TopRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draws a recorded text. The atlas is picked by the size the text has on screen, so it is only ever scaled down
    /// a little. A line with suits is drawn in runs, the suits with the symbol font, whose glyphs sit higher and
    /// smaller than letters: a little larger and lower, they stand on the line with the values.
    /// </summary>
    private void DrawTextNow(DrawCommand command, float scale)
    {
        string text = command.Text!;
        if (!HasSuits(text))
        {
            RL.DrawTextEx(Atlases(command.Font).ForSize(command.FontSize * scale), text, command.TopLeft, command.FontSize, 0f, ToRaylib(command.Color));
            return;
        }

        float x = command.TopLeft.X;
        foreach ((string run, bool suits) in Runs(text))
        {
            float size = suits ? command.FontSize * SuitScale : command.FontSize;
            Font atlas = Atlases(suits ? _symbolFont : command.Font).ForSize(size * scale);
            RL.DrawTextEx(atlas, run, new Vector2(x, command.TopLeft.Y + (suits ? command.FontSize * SuitDrop : 0f)), size, 0f, ToRaylib(command.Color));
            x += RL.MeasureTextEx(atlas, run, size, 0f).X;
        }
    }

    /// <summary>Suits on one line, with the symbol font at hand; text over several lines keeps one font.</summary>
    private bool HasSuits(string text) => _symbolFont is not null && text.AsSpan().IndexOfAny(Suits) >= 0 && !text.Contains('\n', StringComparison.Ordinal);

    /// <summary>The text cut where it changes between suits and other characters.</summary>
    private static IEnumerable<(string Run, bool Suits)> Runs(string text)
    {
        int start = 0;
        for (int i = 1; i <= text.Length; i++)
        {
            if (i == text.Length || Suits.Contains(text[i]) != Suits.Contains(text[start]))
            {
                yield return (text[start..i], Suits.Contains(text[start]));
                start = i;
            }
        }
    }

    private FontAtlases Atlases(FontAsset? font)
    {
        font ??= _defaultFont;
        if (font.BackendHandle is FontAtlases atlases)
        {
            return atlases;
        }

        atlases = new FontAtlases(font.Path);
        font.BackendHandle = atlases;
        _fonts.Add(font);
        return atlases;
    }
}
