namespace Engine.Rendering;

/// <summary>A TrueType font file that labels draw with; the backend loads its glyphs.</summary>
public sealed class FontAsset(string path)
{
    public string Path { get; } = path;

    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    /// <summary>The backend's own handle, set when it first draws with the font.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
