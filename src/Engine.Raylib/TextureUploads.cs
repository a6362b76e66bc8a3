using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Brings textures to the GPU: those a frame draws for the first time decoded side by side before it is drawn, those
/// the game warms up ahead decoded on other threads and uploaded a few a frame, with mipmaps made for what is drawn
/// small. Loaded textures stay in the assets' backend handles until disposed.
/// </summary>
internal sealed class TextureUploads : IDisposable
{
    /// <summary>Warmed-up textures uploaded in one frame at most: each costs a copy of its pixels and its mipmaps.</summary>
    private const int WarmUpsPerFrame = 4;

    private readonly List<Texture> _textures = [];
    private readonly List<Texture> _newTextures = [];
    private readonly Dictionary<Texture, WarmUp> _warming = [];

    /// <summary>Starts decoding a texture on another thread, to be uploaded (with its mipmaps made) in a later frame.</summary>
    public void Warm(Texture texture)
    {
        if (texture is { BackendHandle: null, Pixels: null, Path: not null } && !_warming.ContainsKey(texture))
        {
            var warmUp = new WarmUp();
            _warming.Add(texture, warmUp);
            _ = Task.Run(() => warmUp.Decode(texture));
        }
    }

    /// <summary>
    /// Decodes the PNG files of the textures this frame draws for the first time side by side, then uploads
    /// them: a new scene's first frame (or a table's first deal) waits for the slowest picture, not for all.
    /// Textures drawn small get their mipmaps here; cached layers that drew one without them are let go.
    /// </summary>
    /// <param name="scale">Window pixels per canvas unit.</param>
    public void Prepare(IReadOnlyList<DrawCommand> commands, float scale, StaticLayerCache layerCache)
    {
        UploadWarmedUp(commands);
        _newTextures.Clear();
        foreach (DrawCommand command in commands)
        {
            if (command.Texture is { BackendHandle: null, Pixels: null, Path: not null } texture && !_newTextures.Contains(texture))
            {
                _newTextures.Add(texture);
            }
        }

        if (_newTextures.Count >= 2)
        {
            var decoded = new Image?[_newTextures.Count];
            Parallel.For(0, _newTextures.Count, i => decoded[i] = LoadedTexture.Decode(_newTextures[i]));
            for (int i = 0; i < _newTextures.Count; i++)
            {
                Keep(_newTextures[i], LoadedTexture.Load(_newTextures[i], decoded[i]));
            }
        }

        // Mipmaps change how a texture looks wherever it is drawn, so they are made before the frame is drawn, and
        // cached layers that drew it without them are drawn again.
        bool cachedLooksChanged = false;
        foreach (DrawCommand command in commands)
        {
            if (command is { Kind: DrawCommandKind.Quad, Texture: { } texture } && Upload(texture) is { IsValid: true, UsesMipmaps: false } loaded)
            {
                bool wholeTexture = command.Source.Width == 0f || command.Source.Height == 0f;
                if (IsDrawnBelowHalfSize(command, wholeTexture ? loaded.Gpu.Width : command.Source.Width, wholeTexture ? loaded.Gpu.Height : command.Source.Height, scale))
                {
                    loaded.UseMipmaps();
                    cachedLooksChanged |= layerCache.Draws(texture);
                }
            }
        }

        if (cachedLooksChanged)
        {
            layerCache.Clear();
        }
    }

    /// <summary>The texture on the GPU, loaded now if it is not yet.</summary>
    public LoadedTexture Upload(Texture texture)
    {
        if (texture.BackendHandle is LoadedTexture loaded)
        {
            return loaded;
        }

        return Keep(texture, LoadedTexture.Load(texture));
    }

    public void Dispose()
    {
        foreach (Texture texture in _textures)
        {
            (texture.BackendHandle as LoadedTexture)?.Unload();
            texture.BackendHandle = null;
        }

        _textures.Clear();

        // Decodings still running free their pictures when they end.
        foreach (WarmUp warmUp in _warming.Values)
        {
            if (warmUp.TakeOrAbandon() is Image image)
            {
                RL.UnloadImage(image);
            }
        }

        _warming.Clear();
    }

    /// <summary>
    /// Uploads a few of the textures whose decoding has finished, and those this frame draws: one whose decoding has
    /// not finished is loaded here from its file instead of waited for, and the other thread's picture is dropped when it comes.
    /// A frame spends little on textures it does not show yet.
    /// </summary>
    private void UploadWarmedUp(IReadOnlyList<DrawCommand> commands)
    {
        if (_warming.Count == 0)
        {
            return;
        }

        foreach (DrawCommand command in commands)
        {
            if (command.Texture is { } drawn && _warming.Remove(drawn, out WarmUp? needed))
            {
                UploadDecoded(drawn, needed.TakeOrAbandon());
            }
        }

        int uploads = 0;
        foreach ((Texture texture, WarmUp warmUp) in _warming)
        {
            if (uploads == WarmUpsPerFrame)
            {
                break;
            }

            if (warmUp.IsDone)
            {
                _warming.Remove(texture);
                UploadDecoded(texture, warmUp.TakeOrAbandon());
                uploads++;
            }
        }
    }

    private void UploadDecoded(Texture texture, Image? decoded)
    {
        if (texture.BackendHandle is not null)
        {
            if (decoded is Image image)
            {
                RL.UnloadImage(image);
            }

            return;
        }

        Keep(texture, LoadedTexture.Load(texture, decoded)).MakeMipmaps();
    }

    /// <summary>Hands the loaded texture to the asset and keeps it to unload.</summary>
    private LoadedTexture Keep(Texture texture, LoadedTexture loaded)
    {
        texture.BackendHandle = loaded;
        _textures.Add(texture);
        return loaded;
    }

    /// <summary>
    /// Whether a quad shows its texels at less than half their size in both directions (a card flip narrows only
    /// one). Mipmaps then keep it smooth instead of shimmering; art drawn near its size does without them, as
    /// sampling them costs a software rasteriser about a fifth of the frame.
    /// </summary>
    private static bool IsDrawnBelowHalfSize(in DrawCommand quad, float texelsWide, float texelsHigh, float scale)
    {
        float wide = Vector2.Distance(quad.TopLeft, quad.TopRight) * scale / texelsWide;
        float high = Vector2.Distance(quad.TopLeft, quad.BottomLeft) * scale / texelsHigh;
        return MathF.Max(wide, high) < 0.5f;
    }

    /// <summary>
    /// One picture decoded on another thread. The frame thread polls it and never waits: it takes the picture once
    /// done, or gives it up, and a picture that comes after it was given up is freed by the thread that made it.
    /// </summary>
    private sealed class WarmUp
    {
        private readonly Lock _gate = new();
        private Image? _decoded;
        private bool _done;
        private bool _abandoned;

        public bool IsDone
        {
            get
            {
                lock (_gate)
                {
                    return _done;
                }
            }
        }

        public void Decode(Texture texture)
        {
            Image? decoded = null;
            try
            {
                decoded = LoadedTexture.Decode(texture);
            }
            finally
            {
                // A picture that failed to decode is loaded on the frame thread when drawn, as any other.
                bool abandoned;
                lock (_gate)
                {
                    abandoned = _abandoned;
                    _decoded = abandoned ? null : decoded;
                    _done = true;
                }

                if (abandoned && decoded is Image image)
                {
                    RL.UnloadImage(image);
                }
            }
        }

        /// <summary>The decoded picture once done (taken once); before that null, and the picture freed when it comes.</summary>
        public Image? TakeOrAbandon()
        {
            lock (_gate)
            {
                Image? decoded = _decoded;
                _decoded = null;
                _abandoned = true;
                return _done ? decoded : null;
            }
        }
    }
}
