using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>A texture uploaded to the GPU, kept in <see cref="Texture.BackendHandle"/>; invalid when its picture could not be read.</summary>
internal sealed class LoadedTexture
{
    private Texture2D _gpu;

    private LoadedTexture(Texture2D gpu) => _gpu = gpu;

    public Texture2D Gpu => _gpu;

    /// <summary>Whether mipmaps were made (once; a driver that cannot make them is not asked again).</summary>
    public bool HasMipmaps { get; private set; }

    /// <summary>Whether the texture is sampled through its mipmaps (trilinear filtering).</summary>
    public bool UsesMipmaps { get; private set; }

    public bool IsValid => Gpu.Id != 0;

    /// <summary>Decodes a texture's PNG file, on any thread (the upload needs the window's); null for a texture made from pixels.</summary>
    public static Image? Decode(Texture texture) => texture.Pixels is null && texture.Path is { } path ? RL.LoadImage(path) : null;

    /// <param name="decoded">The texture's picture from <see cref="Decode"/>, if it was decoded ahead; it is unloaded here.</param>
    public static unsafe LoadedTexture Load(Texture texture, Image? decoded = null)
    {
        Texture2D gpu = default;
        if (texture.Pixels is { } pixels)
        {
            fixed (byte* data = pixels)
            {
                var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = RL.LoadTextureFromImage(image);
            }
        }
        else if (texture.Path is { } path)
        {
            Image image = decoded ?? RL.LoadImage(path);
            if (image.Data != null)
            {
                gpu = RL.LoadTextureFromImage(image);
                RL.UnloadImage(image);
            }
        }

        if (gpu.Id == 0)
        {
            Log.Error($"Texture '{texture.Name}' could not be loaded{(texture.Path is null ? "" : $" from '{texture.Path}'")}; it is not drawn.");
            return new LoadedTexture(default);
        }

        // Clamping keeps the opposite edge from bleeding into a border under bilinear filtering.
        RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, TextureWrap.Clamp);
        return new LoadedTexture(gpu);
    }

    /// <summary>Makes the mipmaps without sampling them yet: the texture looks as before, its memory is taken now.</summary>
    public void MakeMipmaps()
    {
        if (!IsValid || HasMipmaps)
        {
            return;
        }

        HasMipmaps = true;
        RL.GenTextureMipmaps(ref _gpu);
    }

    /// <summary>For art drawn well below its pixel size: mipmaps with trilinear filtering keep it from shimmering.</summary>
    public void UseMipmaps()
    {
        if (!IsValid || UsesMipmaps)
        {
            return;
        }

        MakeMipmaps();
        UsesMipmaps = true;
        if (_gpu.Mipmaps > 1)
        {
            RL.SetTextureFilter(_gpu, TextureFilter.Trilinear);
        }
    }

    public void Unload()
    {
        if (IsValid)
        {
            RL.UnloadTexture(_gpu);
        }
    }
}
