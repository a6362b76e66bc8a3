using System.Buffers;
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the engine's quads and text with raylib into the current target (the host's 1920 × 1080 canvas),
/// in canvas coordinates with the origin at the top left and y down. Textures and font atlases load on
/// first use and stay cached in the assets' backend handles.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly Stack<RectF> _clips = new();
    private readonly List<Texture> _textures = [];
    private readonly List<FontAsset> _fonts = [];
    /// <summary>The card suits, which the text fonts lack; they are drawn with the symbol font beside the default font.</summary>
    private static readonly SearchValues<char> Suits = SearchValues.Create("♠♣♥♦");

    private const string SymbolFontFile = "NotoSansSymbols2-Regular.ttf";
    private const float SuitScale = 1.15f;
    private const float SuitDrop = 0.06f;

    private readonly FontAsset _defaultFont;
    private readonly FontAsset? _symbolFont;

    /// <param name="defaultFontPath">The TrueType font labels use when they name none.</param>
    public RaylibRenderer(string defaultFontPath)
    {
        _defaultFont = new FontAsset(defaultFontPath);
        string symbols = Path.Combine(Path.GetDirectoryName(defaultFontPath) ?? "", SymbolFontFile);
        _symbolFont = File.Exists(symbols) ? new FontAsset(symbols) : null;
    }

    public void DrawQuad(Texture? texture, RectF source, ReadOnlySpan<Vector2> corners, Color color)
    {
        if (corners.Length != 4)
        {
            throw new ArgumentException($"A quad has 4 corners, got {corners.Length}.", nameof(corners));
        }

        uint textureId;
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        if (texture is null)
        {
            textureId = Rlgl.GetTextureIdDefault();
        }
        else
        {
            LoadedTexture loaded = Upload(texture);
            if (!loaded.IsValid)
            {
                return;
            }

            textureId = loaded.Gpu.Id;
            if (source.Width != 0f && source.Height != 0f)
            {
                // Sprite regions are in pixels from the texture's top-left corner, as raylib's texture coordinates are.
                u0 = source.X / loaded.Gpu.Width;
                v0 = source.Y / loaded.Gpu.Height;
                u1 = source.XMax / loaded.Gpu.Width;
                v1 = source.YMax / loaded.Gpu.Height;
            }
        }

        Raylib_cs.Color tint = ToRaylib(color);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);

        // raylib's own quad order: top-left, bottom-left, bottom-right, top-right.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(corners[0].X, corners[0].Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(corners[3].X, corners[3].Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(corners[2].X, corners[2].Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(corners[1].X, corners[1].Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(FontAsset? font, string text, Vector2 topLeft, float fontSize, Color color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return;
        }

        if (!HasSuits(text))
        {
            RL.DrawTextEx(Atlases(font).ForSize(fontSize), text, topLeft, fontSize, 0f, ToRaylib(color));
            return;
        }

        // A line with suits is drawn in runs, the suits with the symbol font, whose glyphs sit higher and
        // smaller than letters: a little larger and lower, they stand on the line with the values.
        float x = topLeft.X;
        foreach ((string run, bool suits) in Runs(text))
        {
            float size = suits ? fontSize * SuitScale : fontSize;
            Font atlas = Atlases(suits ? _symbolFont : font).ForSize(size);
            RL.DrawTextEx(atlas, run, new Vector2(x, topLeft.Y + (suits ? fontSize * SuitDrop : 0f)), size, 0f, ToRaylib(color));
            x += RL.MeasureTextEx(atlas, run, size, 0f).X;
        }
    }

    /// <summary>Measured with the atlas and size the text is drawn with, so layout and drawing agree.</summary>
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

    public void BeginClip(RectF rect)
    {
        RectF clip = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        _clips.Push(clip);
        ApplyScissor(clip);
    }

    public void EndClip()
    {
        if (_clips.Count == 0)
        {
            throw new InvalidOperationException("EndClip without a matching BeginClip.");
        }

        _clips.Pop();
        if (_clips.Count > 0)
        {
            ApplyScissor(_clips.Peek());
        }
        else
        {
            RL.EndScissorMode();
        }
    }

    public void Dispose()
    {
        foreach (Texture texture in _textures)
        {
            (texture.BackendHandle as LoadedTexture)?.Unload();
            texture.BackendHandle = null;
        }

        foreach (FontAsset font in _fonts)
        {
            (font.BackendHandle as FontAtlases)?.Unload();
            font.BackendHandle = null;
        }

        _textures.Clear();
        _fonts.Clear();
    }

    /// <summary>Called by the host around each frame's drawing: a frame that failed half-way must not leave its clips behind.</summary>
    internal void ResetClips()
    {
        if (_clips.Count > 0)
        {
            _clips.Clear();
            RL.EndScissorMode();
        }
    }

    private static void ApplyScissor(RectF clip)
    {
        // Whole pixels covering the rectangle. raylib flips y for the render texture it draws into,
        // so the canvas's top-left coordinates go in as they are.
        int left = (int)MathF.Floor(Math.Clamp(clip.X, 0f, Letterbox.CanvasWidth));
        int top = (int)MathF.Floor(Math.Clamp(clip.Y, 0f, Letterbox.CanvasHeight));
        int right = (int)MathF.Ceiling(Math.Clamp(clip.XMax, 0f, Letterbox.CanvasWidth));
        int bottom = (int)MathF.Ceiling(Math.Clamp(clip.YMax, 0f, Letterbox.CanvasHeight));
        RL.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    internal static Raylib_cs.Color ToRaylib(Color color) => new(Channel(color.R), Channel(color.G), Channel(color.B), Channel(color.A));

    private static byte Channel(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);

    private LoadedTexture Upload(Texture texture)
    {
        if (texture.BackendHandle is LoadedTexture loaded)
        {
            return loaded;
        }

        loaded = LoadedTexture.Load(texture);
        texture.BackendHandle = loaded;
        _textures.Add(texture);
        return loaded;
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
