using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>A picture the backend uploads on first use: a PNG file or RGBA pixels made in code.</summary>
public sealed class Texture
{
    private Texture(string name, int width, int height, string? path, byte[]? pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Path = path;
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The PNG file, for a texture loaded from disk.</summary>
    public string? Path { get; }

    /// <summary>Row-major RGBA bytes, top row first, for a texture made from pixels.</summary>
    public byte[]? Pixels { get; }

    /// <summary>The backend's own handle, set when it first draws the texture.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Reads the size from the PNG header; the pixels are decoded by the backend when drawn.</summary>
    public static Texture FromPng(string path)
    {
        Span<byte> header = stackalloc byte[24];
        using (FileStream stream = File.OpenRead(path))
        {
            if (stream.Read(header) < 24 || header[1] != 'P' || header[2] != 'N' || header[3] != 'G')
            {
                throw new InvalidDataException($"'{path}' is not a PNG file.");
            }
        }

        int width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        int height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        return new Texture(System.IO.Path.GetFileNameWithoutExtension(path), width, height, path, null);
    }

    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        }

        return new Texture(name, width, height, null, rgba);
    }

    public override string ToString() => Name;
}
