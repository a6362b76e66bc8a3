using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the engine's quads and text with raylib into the current target (the window, or a 1920 × 1080
/// canvas for a screenshot), in canvas coordinates with the origin at the top left and y down, placed by
/// <see cref="Target"/>. Textures and font atlases load on first use and stay cached in the assets' backend handles.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly Stack<RectF> _clips = new();
    private readonly List<Texture> _textures = [];
    private readonly List<FontAsset> _fonts = [];
    private readonly FontAsset _defaultFont;

    /// <summary>
    /// Where the canvas lands in the target, in its pixels. The host sets the same placement as a 2D camera, so
    /// quads go in canvas units; clips and the choice of glyph atlas need it in pixels.
    /// </summary>
    internal Letterbox Target { get; set; } = new(1f, 0f, 0f);

    /// <param name="defaultFontPath">The TrueType font labels use when they name none.</param>
    public RaylibRenderer(string defaultFontPath) => _defaultFont = new FontAsset(defaultFontPath);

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
            bool wholeTexture = source.Width == 0f || source.Height == 0f;
            if (!loaded.HasMipmaps && IsDrawnBelowHalfSize(corners, wholeTexture ? loaded.Gpu.Width : source.Width, wholeTexture ? loaded.Gpu.Height : source.Height))
            {
                loaded.AddMipmaps();
            }

            if (!wholeTexture)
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

        // The atlas is picked by the size the text has on screen, so it is only ever scaled down a little.
        RL.DrawTextEx(Atlases(font).ForSize(fontSize * Target.Scale), text, topLeft, fontSize, 0f, ToRaylib(color));
    }

    /// <summary>Measured with the atlas and size the text is drawn with, so layout and drawing agree.</summary>
    public Vector2 MeasureText(FontAsset? font, string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return new Vector2(0f, Math.Max(0f, fontSize));
        }

        return RL.MeasureTextEx(Atlases(font).ForSize(fontSize), text, fontSize, 0f);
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

    /// <summary>
    /// Whether a quad shows its texels at less than half their size in both directions (a card flip narrows only
    /// one). Mipmaps then keep it smooth instead of shimmering; art drawn near its size does without them, as
    /// sampling them costs a software rasteriser about a fifth of the frame.
    /// </summary>
    private bool IsDrawnBelowHalfSize(ReadOnlySpan<Vector2> corners, float texelsWide, float texelsHigh)
    {
        float wide = Vector2.Distance(corners[0], corners[1]) * Target.Scale / texelsWide;
        float high = Vector2.Distance(corners[0], corners[3]) * Target.Scale / texelsHigh;
        return MathF.Max(wide, high) < 0.5f;
    }

    private void ApplyScissor(RectF clip)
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
