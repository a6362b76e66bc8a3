using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>One TrueType font's glyph atlases, rasterised on first use at the sizes <see cref="FontSizing"/> picks.</summary>
internal sealed class FontAtlases(string path)
{
    private readonly Dictionary<int, Font> _atlases = [];
    private bool _failed;

    public Font ForSize(float fontSize) => ForAtlasSize(FontSizing.AtlasSize(fontSize));

    /// <summary>Whether text drawn from the atlas of this size needs nothing rasterised.</summary>
    public bool IsReady(int atlasSize) => _failed || _atlases.ContainsKey(atlasSize);

    public Font ForAtlasSize(int atlasSize)
    {
        if (_failed)
        {
            return RL.GetFontDefault();
        }

        if (_atlases.TryGetValue(atlasSize, out Font font))
        {
            return font;
        }

        font = File.Exists(path)
            ? RL.LoadFontEx(path, atlasSize, FontSizing.Codepoints, FontSizing.Codepoints.Length)
            : default;
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            // One warning, then the built-in font for this typeface: text stays readable.
            _failed = true;
            Log.Warning($"Font '{path}' could not be loaded; text is drawn with the built-in font.");
            return RL.GetFontDefault();
        }

        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _atlases[atlasSize] = font;
        return font;
    }

    public void Unload()
    {
        foreach (Font font in _atlases.Values)
        {
            RL.UnloadFont(font);
        }

        _atlases.Clear();
    }
}
