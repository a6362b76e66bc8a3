using Engine.Audio;
using Engine.Rendering;

namespace Engine.Resources;

/// <summary>
/// Loads the game's resources by path: object templates registered in code, and files under the asset
/// folder (".png" as a texture or a sprite, ".wav" as a sound, ".ttf" as a font, ".json" as text, and a ".txt" file named with its extension).
/// A path that holds nothing loads as null.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Func<object>> _registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private readonly Queue<Texture> _warmUps = new();
    private readonly Queue<TextWarmUp> _textWarmUps = new();

    /// <summary>The folder that asset paths are relative to.</summary>
    public string AssetRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>Registers something made in code (an object template) under a path.</summary>
    public void Register(string path, Func<object> create) => _registered[path] = create;

    public void Register(string path, object resource) => _registered[path] = () => resource;

    /// <summary>
    /// Asks the backend to make the texture ready to draw before it is first drawn: decoded on another thread and
    /// uploaded a few a frame, with mipmaps made (and used only where it is drawn small). Textures the game will
    /// show sooner or later (a skin's card faces) so take their memory and their decoding at once, not over the
    /// first hands.
    /// </summary>
    public void WarmUp(Texture texture) => _warmUps.Enqueue(texture);

    /// <summary>The next texture asked for with <see cref="WarmUp"/>, for the backend.</summary>
    public bool TryTakeWarmUp([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Texture? texture) => _warmUps.TryDequeue(out texture);

    /// <summary>
    /// Asks the backend to make the glyphs of a font ready at every size from <paramref name="smallestSize"/> to
    /// <paramref name="largestSize"/> (canvas units) before text is first drawn so: rasterised one size a frame
    /// while nothing else waits for them, instead of all at once in the frame that opens a popup with large type.
    /// </summary>
    public void WarmUpText(FontAsset? font, float smallestSize, float largestSize)
        => _textWarmUps.Enqueue(new TextWarmUp(font, Math.Min(smallestSize, largestSize), Math.Max(smallestSize, largestSize)));

    /// <summary>The next text asked for with <see cref="WarmUpText"/>, for the backend.</summary>
    public bool TryTakeTextWarmUp(out TextWarmUp warmUp) => _textWarmUps.TryDequeue(out warmUp);

    /// <summary>The resource at the path as T, or null when the path holds nothing of that type.</summary>
    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public object? Load(string path, Type type)
    {
        if (_registered.TryGetValue(path, out Func<object>? create))
        {
            return create();
        }

        string key = type.Name + ":" + path;
        if (_cache.TryGetValue(key, out object? cached))
        {
            return cached;
        }

        object? loaded = LoadFile(path, type);
        if (loaded is not null)
        {
            _cache[key] = loaded;
        }

        return loaded;
    }

    /// <summary>Forgets cached file resources in a later frame; what nothing references is then collectable.</summary>
    public AsyncOperation UnloadUnusedAsync(EngineRuntime runtime)
    {
        var operation = new AsyncOperation();
        runtime.MainThread.Post(() =>
        {
            _cache.Clear();
            operation.Complete();
        });
        return operation;
    }

    /// <summary>Forces a full garbage collection.</summary>
    public static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private object? LoadFile(string path, Type type)
    {
        string basePath = Path.Combine(AssetRoot, path);
        try
        {
            if (type == typeof(Texture) || type == typeof(Sprite) || type == typeof(object))
            {
                string png = basePath.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? basePath : basePath + ".png";
                if (File.Exists(png))
                {
                    Texture texture = Texture.FromPng(png);
                    return type == typeof(Sprite) ? Sprite.FromTexture(texture) : texture;
                }
            }

            if (type == typeof(AudioClip) || type == typeof(object))
            {
                string wav = basePath.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? basePath : basePath + ".wav";
                if (File.Exists(wav))
                {
                    return AudioClip.FromWavFile(wav);
                }
            }

            if (type == typeof(FontAsset))
            {
                foreach (string font in new[] { basePath, basePath + ".ttf", basePath + ".otf" })
                {
                    if (File.Exists(font))
                    {
                        return new FontAsset(font);
                    }
                }
            }

            if (type == typeof(string))
            {
                // JSON by default; a plain text file is named with its extension.
                string json = basePath.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || basePath.EndsWith(".txt", StringComparison.OrdinalIgnoreCase) ? basePath : basePath + ".json";
                if (File.Exists(json))
                {
                    return File.ReadAllText(json);
                }
            }
        }
        catch (Exception exception) when (exception is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Resource '{path}' could not be loaded: {exception.Message}");
        }

        return null;
    }
}
