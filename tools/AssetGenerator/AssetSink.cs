using AssetGenerator.Audio;
using SkiaSharp;

namespace AssetGenerator;

/// <summary>Writes generated files under one root folder and remembers what it wrote.</summary>
internal sealed class AssetSink
{
    private readonly List<string> _written = [];
    private readonly Lock _lock = new();

    private readonly SKPngEncoderOptions _png;

    /// <param name="root">The folder the paths are relative to.</param>
    /// <param name="smallestFiles">
    /// Maximum deflate level with every row filter (the pictures are written once and loaded often); otherwise the
    /// quickest deflate level, for pictures only read back once. The pixels are the same either way.
    /// </param>
    public AssetSink(string root, bool smallestFiles = true)
    {
        Root = Path.GetFullPath(root);
        _png = smallestFiles
            ? new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9)
            : new SKPngEncoderOptions(SKPngEncoderFilterFlags.NoFilters, 1);
    }

    public string Root { get; }

    /// <summary>Paths relative to the root, with forward slashes, in the order they were written.</summary>
    public IReadOnlyList<string> Written
    {
        get
        {
            lock (_lock)
            {
                return [.. _written];
            }
        }
    }

    public void SavePng(string relativePath, SKBitmap bitmap)
    {
        Write(relativePath, EncodePng(bitmap, relativePath));
    }

    /// <summary>The bitmap as PNG bytes, encoded as every saved picture is (for files that hold PNG pictures inside).</summary>
    public byte[] EncodePng(SKBitmap bitmap) => EncodePng(bitmap, "a picture");

    /// <summary>Writes bytes made by the caller, such as an icon file.</summary>
    public void SaveFile(string relativePath, byte[] bytes) => Write(relativePath, bytes);

    private byte[] EncodePng(SKBitmap bitmap, string name)
    {
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(_png)
            ?? throw new InvalidOperationException($"PNG encoding failed for {name}");
        return data.ToArray();
    }

    public void SaveWav(string relativePath, float[] samples)
    {
        Write(relativePath, WavWriter.Encode(samples, Synth.SampleRate));
    }

    private void Write(string relativePath, byte[] bytes)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        lock (_lock)
        {
            _written.Add(relativePath.Replace('\\', '/'));
        }
    }
}
