using System.Buffers;
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the engine's quads and text with raylib into the current target (the window, or a 1920 × 1080
/// canvas for a screenshot), in canvas coordinates with the origin at the top left and y down, placed by
/// <see cref="Target"/>. A frame is recorded first and drawn at its end, so its settled start can come from a
/// <see cref="StaticLayerCache"/>. Textures and font atlases load on first use and stay cached in the assets' backend handles.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>How far past its measured box, as a share of its size, a line of text may draw.</summary>
    private const float TextBoundsMargin = 0.25f;

    // OpenGL's names for the framebuffer targets and the colour buffer, which rlgl takes as numbers.
    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private readonly Stack<RectF> _clips = new();
    private readonly StaticLayerCache _layerCache = new();
    private readonly List<RectF> _patches = [];
    private readonly List<Texture> _newTextures = [];
    private List<DrawCommand> _commands = [];
    private List<DrawCommand> _previous = [];
    private RenderTexture2D _cacheTexture;
    private RenderTexture2D _baseTexture;
    private (LayerCachePlan Plan, int Patches) _lastPlan;
    private readonly List<ColorShift?> _shifts = [];
    private readonly Dictionary<Texture, Task<Image?>> _warming = [];

    /// <summary>Warmed-up textures uploaded in one frame at most: each costs a copy of its pixels and its mipmaps.</summary>
    private const int WarmUpsPerFrame = 4;
    private Shader? _shiftShader;
    private int _keepLocation = -1;
    private int _addLocation = -1;
    private readonly List<Texture> _textures = [];
    private readonly List<FontAsset> _fonts = [];
    /// <summary>The card suits, which the text fonts lack; they are drawn with the symbol font beside the default font.</summary>
    private static readonly SearchValues<char> Suits = SearchValues.Create("♠♣♥♦");

    private const string SymbolFontFile = "NotoSansSymbols2-Regular.ttf";
    private const float SuitScale = 1.15f;
    private const float SuitDrop = 0.06f;

    private readonly FontAsset _defaultFont;
    private readonly FontAsset? _symbolFont;

    /// <summary>
    /// Where the canvas lands in the target, in its pixels: set as a 2D camera, so quads go in canvas units;
    /// clips and the choice of glyph atlas need it in pixels.
    /// </summary>
    private Letterbox Target { get; set; } = new(1f, 0f, 0f);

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

        // Nothing shows through a fully transparent quad (a tap area, a fade at its start), but a rasteriser would still fill it.
        if (ToRaylib(color).A == 0)
        {
            return;
        }

        float left = MathF.Min(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[2].X, corners[3].X));
        float top = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
        float right = MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X));
        float bottom = MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y));
        Record(new DrawCommand(DrawCommandKind.Quad, new RectF(left, top, right - left, bottom - top), CurrentClip, color, texture, source, corners[0], corners[1], corners[2], corners[3]));
    }

    public void DrawText(FontAsset? font, string text, Vector2 topLeft, float fontSize, Color color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f || ToRaylib(color).A == 0)
        {
            return;
        }

        // Glyphs may reach a little past the measured box (overhangs, the atlas's padding).
        Vector2 size = MeasureText(font, text, fontSize);
        float margin = fontSize * TextBoundsMargin;
        var bounds = new RectF(topLeft.X - margin, topLeft.Y - margin, size.X + (2f * margin), MathF.Max(size.Y, fontSize) + (2f * margin));
        Record(new DrawCommand(DrawCommandKind.Text, bounds, CurrentClip, color, TopLeft: topLeft, Font: font, Text: text, FontSize: fontSize));
    }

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

    public void BeginClip(RectF rect) => _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect);

    public void EndClip()
    {
        if (_clips.Count == 0)
        {
            throw new InvalidOperationException("EndClip without a matching BeginClip.");
        }

        _clips.Pop();
    }

    /// <summary>Starts recording a frame; the last frame's commands are kept to compare with.</summary>
    internal void BeginFrame()
    {
        (_previous, _commands) = (_commands, _previous);
        _commands.Clear();

        // A frame that failed half-way leaves its clips open.
        _clips.Clear();
    }

    /// <summary>
    /// Draws the recorded frame into the current target (the window, or a screenshot's canvas) with the canvas
    /// placed at <paramref name="target"/>; with <paramref name="useCache"/> its settled start comes from the
    /// static layer cache. The target must be cleared to the backdrop already.
    /// </summary>
    internal void DrawFrame(Letterbox target, int width, int height, Raylib_cs.Color backdrop, bool useCache)
    {
        Target = target;
        PrepareTextures();
        int cached = 0;
        if (useCache)
        {
            // What the fills shift is this frame's only; the drawing check reads it after the frame.
            _shifts.Clear();
            LayerCachePlan plan = _layerCache.Plan(_commands, _previous, width, height, target.Scale, _patches);
            _lastPlan = (plan, _patches.Count);
            cached = plan.Length;
            if (cached > 0)
            {
                UpdateCache(plan, width, height, backdrop);
                ColorShift underAll = PlanFills(cached);
                if (underAll.IsIdentity)
                {
                    DrawCache(width, height);
                }
                else
                {
                    DrawCacheShifted(width, height, underAll);
                }

                ReplayShifted(cached, _commands.Count);
            }
        }

        if (cached == 0)
        {
            Replay(0, _commands.Count);
        }
    }

    /// <summary>
    /// Decodes the PNG files of the textures this frame draws for the first time side by side, then uploads
    /// them: a new scene's first frame (or a table's first deal) waits for the slowest picture, not for all.
    /// Textures drawn small get their mipmaps here.
    /// </summary>
    private void PrepareTextures()
    {
        UploadWarmedUp();
        _newTextures.Clear();
        foreach (DrawCommand command in _commands)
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
        foreach (DrawCommand command in _commands)
        {
            if (command is { Kind: DrawCommandKind.Quad, Texture: { } texture } && Upload(texture) is { IsValid: true, UsesMipmaps: false } loaded)
            {
                bool wholeTexture = command.Source.Width == 0f || command.Source.Height == 0f;
                if (IsDrawnBelowHalfSize(command, wholeTexture ? loaded.Gpu.Width : command.Source.Width, wholeTexture ? loaded.Gpu.Height : command.Source.Height))
                {
                    loaded.UseMipmaps();
                    cachedLooksChanged |= _layerCache.Draws(texture);
                }
            }
        }

        if (cachedLooksChanged)
        {
            _layerCache.Clear();
        }
    }

    /// <summary>Starts decoding a texture on another thread, to be uploaded (with its mipmaps made) in a later frame.</summary>
    internal void WarmUp(Texture texture)
    {
        if (texture is { BackendHandle: null, Pixels: null, Path: not null } && !_warming.ContainsKey(texture))
        {
            _warming.Add(texture, Task.Run(() => LoadedTexture.Decode(texture)));
        }
    }

    /// <summary>
    /// Uploads a few of the textures whose decoding has finished, and waits for those this frame draws: a frame
    /// spends little on textures it does not show yet.
    /// </summary>
    private void UploadWarmedUp()
    {
        if (_warming.Count == 0)
        {
            return;
        }

        foreach (DrawCommand command in _commands)
        {
            if (command.Texture is { } drawn && _warming.Remove(drawn, out Task<Image?>? needed))
            {
                UploadDecoded(drawn, needed.Result);
            }
        }

        int uploads = 0;
        foreach ((Texture texture, Task<Image?> decoding) in _warming)
        {
            if (uploads == WarmUpsPerFrame)
            {
                break;
            }

            if (decoding.IsCompleted)
            {
                _warming.Remove(texture);
                UploadDecoded(texture, decoding.Result);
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

    private RectF? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    private void Record(DrawCommand command)
    {
        if (command.Clip is RectF clip)
        {
            RectF visible = command.Bounds.Intersect(clip);
            if (visible.Width <= 0f || visible.Height <= 0f)
            {
                return;
            }

            command = command with { Bounds = visible };
        }

        _commands.Add(command);
    }

    private void Replay(int from, int to) => Replay(from, to, null, null);

    /// <summary>
    /// Draws commands [from, to) with the canvas placed at <see cref="Target"/>; with a <paramref name="limit"/>
    /// (canvas units) only within it, and of the commands only those that reach into <paramref name="reach"/>.
    /// </summary>
    private void Replay(int from, int to, RectF? reach, RectF? limit)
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
            DrawCommand command = _commands[i];
            if (reach is RectF bounds && !Overlap(command.Bounds, bounds))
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

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Brings the cached picture to the plan's first commands: the patches drawn again in the base and cached
    /// pictures, then the cached picture drawn anew, from a copy of the base, or grown by the commands it lacks.
    /// </summary>
    private void UpdateCache(LayerCachePlan plan, int width, int height, Raylib_cs.Color backdrop)
    {
        bool fresh = EnsureTarget(ref _cacheTexture, width, height);
        bool useBase = plan.BaseLength > 0 && !plan.Snapshot;

        // A base picture that is gone (it never is but for a lost target) is made again from the cached one below.
        bool baseLost = useBase && EnsureTarget(ref _baseTexture, width, height);
        if (useBase && !baseLost)
        {
            Patch(_baseTexture, plan.BaseLength, backdrop);
        }

        if (plan.Snapshot)
        {
            Draw(_cacheTexture, 0, plan.BaseLength, backdrop);
            EnsureTarget(ref _baseTexture, width, height);
            Copy(_cacheTexture, _baseTexture, width, height);
            if (plan.BaseLength < plan.Length)
            {
                Draw(_cacheTexture, plan.BaseLength, plan.Length, null);
            }

            return;
        }

        if (plan.FromBase && !baseLost)
        {
            Copy(_baseTexture, _cacheTexture, width, height);
            Draw(_cacheTexture, plan.BaseLength, plan.Length, null);
        }
        else if (plan.Kept == 0 || fresh || plan.FromBase)
        {
            Draw(_cacheTexture, 0, plan.Length, backdrop);
        }
        else
        {
            Patch(_cacheTexture, plan.Kept, backdrop);
            if (plan.Kept < plan.Length)
            {
                Draw(_cacheTexture, plan.Kept, plan.Length, null);
            }
        }

        if (baseLost)
        {
            EnsureTarget(ref _baseTexture, width, height);
            Copy(_cacheTexture, _baseTexture, width, height);
            _layerCache.BaseHoldsAll();
        }
    }

    /// <summary>Makes the texture a render target of the window's size; true when it was made anew (its picture is gone).</summary>
    private static bool EnsureTarget(ref RenderTexture2D texture, int width, int height)
    {
        if (texture.Id != 0 && texture.Texture.Width == width && texture.Texture.Height == height)
        {
            return false;
        }

        if (texture.Id != 0)
        {
            RL.UnloadRenderTexture(texture);
        }

        texture = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(texture.Texture, TextureFilter.Point);
        return true;
    }

    /// <summary>Draws commands [from, to) into the texture, cleared first to the backdrop when one is given.</summary>
    private void Draw(RenderTexture2D texture, int from, int to, Raylib_cs.Color? clear)
    {
        RL.BeginTextureMode(texture);
        if (clear is Raylib_cs.Color backdrop)
        {
            RL.ClearBackground(backdrop);
        }

        Replay(from, to);
        RL.EndTextureMode();
    }

    /// <summary>Draws the first <paramref name="length"/> commands again within each of this frame's patches.</summary>
    private void Patch(RenderTexture2D texture, int length, Raylib_cs.Color backdrop)
    {
        if (_patches.Count == 0)
        {
            return;
        }

        RL.BeginTextureMode(texture);
        foreach (RectF patch in _patches)
        {
            // The scissor limits the clear too. It covers whole pixels, so the commands drawn again are all that
            // reach a pixel more around it: one just beside the patch may still cover a pixel it touches.
            ApplyScissor(patch);
            RL.ClearBackground(backdrop);
            float pixel = 1f / Target.Scale;
            Replay(0, length, new RectF(patch.X - (2f * pixel), patch.Y - (2f * pixel), patch.Width + (4f * pixel), patch.Height + (4f * pixel)), patch);
        }

        RL.EndTextureMode();
    }

    /// <summary>One picture copied pixel for pixel into another.</summary>
    private static void Copy(RenderTexture2D from, RenderTexture2D to, int width, int height) => Blit(from.Id, to.Id, width, height);

    /// <summary>The cached layers copied pixel for pixel into the window.</summary>
    private void DrawCache(int width, int height) => Blit(_cacheTexture.Id, 0, width, height);

    /// <summary>A framebuffer copy (0: the window's), no drawing or blending.</summary>
    private static void Blit(uint from, uint to, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        RlglBlit.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>
    /// Finds the plain translucent fills of the whole canvas among the commands drawn after the cached ones (a
    /// popup's dimmed backdrops while they fade) and works out, for each other command, the colour shift of the
    /// fills over it. Drawn with that shift, and the cached picture with the shift of them all, the fills need not
    /// be blended over the whole window. Without the shader that shifts colours, only the fills right after the
    /// cached commands are taken so. Returns the shift of the cached picture.
    /// </summary>
    private ColorShift PlanFills(int from)
    {
        _shifts.Clear();
        bool shiftLive = ShiftShader() is not null;
        int last = from - 1;
        for (int i = from; i < _commands.Count; i++)
        {
            if (IsWholeCanvasFill(_commands[i]) && (shiftLive || last == i - 1))
            {
                last = i;
            }
        }

        var shift = ColorShift.Identity;
        for (int i = _commands.Count - 1; i >= from; i--)
        {
            if (i <= last && IsWholeCanvasFill(_commands[i]))
            {
                Raylib_cs.Color color = ToRaylib(_commands[i].Color);
                shift = ColorShift.OfFill(new Vector3(color.R, color.G, color.B) / 255f, color.A / 255f).Then(shift);
                _shifts.Add(null);
            }
            else
            {
                _shifts.Add(i < last ? shift : ColorShift.Identity);
            }
        }

        _shifts.Reverse();
        return shift;
    }

    /// <summary>Draws commands [from, to) as <see cref="PlanFills"/> planned them: fills left out, the rest in runs of one shift.</summary>
    private void ReplayShifted(int from, int to)
    {
        int start = from;
        while (start < to)
        {
            ColorShift? shift = _shifts[start - from];
            int end = start + 1;
            while (end < to && _shifts[end - from] == shift)
            {
                end++;
            }

            if (shift is ColorShift run)
            {
                if (run.IsIdentity)
                {
                    Replay(start, end);
                }
                else
                {
                    BeginShift(ShiftShader()!.Value, run);
                    Replay(start, end);
                    RL.EndShaderMode();
                }
            }

            start = end;
        }
    }

    /// <summary>The default fragment shader with the colour shift of the fills over what it draws; null where it cannot be compiled.</summary>
    private Shader? ShiftShader()
    {
        if (_shiftShader is null)
        {
            Shader shader = RL.LoadShaderFromMemory(null, ShiftShaderCode);
            _keepLocation = RL.GetShaderLocation(shader, "keep");
            _addLocation = RL.GetShaderLocation(shader, "add");
            bool usable = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && _keepLocation >= 0 && _addLocation >= 0;
            _shiftShader = usable ? shader : default(Shader);
            if (!usable)
            {
                Log.Warning("The colour-shift shader could not be compiled; fades over moving things are blended as they are drawn.");
            }
        }

        return _shiftShader.Value.Id == 0 ? null : _shiftShader;
    }

    private const string ShiftShaderCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 keep;
        uniform vec3 add;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(color.rgb * keep + add, color.a);
        }
        """;

    private static bool IsWholeCanvasFill(in DrawCommand command)
        => command is { Kind: DrawCommandKind.Quad, Texture: null, Clip: null }
            && command.TopLeft.X == command.BottomLeft.X && command.TopRight.X == command.BottomRight.X
            && command.TopLeft.Y == command.TopRight.Y && command.BottomLeft.Y == command.BottomRight.Y
            && command.Bounds.X <= 0f && command.Bounds.Y <= 0f
            && command.Bounds.XMax >= Letterbox.CanvasWidth && command.Bounds.YMax >= Letterbox.CanvasHeight;

    /// <summary>
    /// The cached picture copied into the canvas with its colours shifted, in one pass: through the colour-shift
    /// shader, or without it the target cleared to the shift's offset and the picture scaled and added over it.
    /// </summary>
    private void DrawCacheShifted(int width, int height, ColorShift shift)
    {
        Letterbox target = Target;
        if (target.X > 0f || target.Y > 0f)
        {
            // The bars beside the canvas stay as the cache has them.
            DrawCache(width, height);
        }

        Rlgl.DrawRenderBatchActive();
        ApplyScissor(new RectF(0f, 0f, Letterbox.CanvasWidth, Letterbox.CanvasHeight));
        var picture = new Rectangle(0f, 0f, width, -height);
        if (ShiftShader() is Shader shader)
        {
            // Through the shader the shift is worked out once, in full precision, as blending the fills would.
            Rlgl.SetBlendFactors(1, 0, 0x8006);
            RL.BeginBlendMode(BlendMode.Custom);
            BeginShift(shader, shift);
            RL.DrawTextureRec(_cacheTexture.Texture, picture, Vector2.Zero, Raylib_cs.Color.White);
            RL.EndShaderMode();
        }
        else
        {
            RL.ClearBackground(new Raylib_cs.Color(Channel(shift.Add.X), Channel(shift.Add.Y), Channel(shift.Add.Z), (byte)0));
            Rlgl.SetBlendFactors(1, 1, 0x8006);
            RL.BeginBlendMode(BlendMode.Custom);
            RL.DrawTextureRec(_cacheTexture.Texture, picture, Vector2.Zero, new Raylib_cs.Color(Channel(shift.Keep.X), Channel(shift.Keep.Y), Channel(shift.Keep.Z), (byte)255));
        }

        RL.EndBlendMode();
        RL.EndScissorMode();
    }

    private void BeginShift(Shader shader, ColorShift shift)
    {
        RL.BeginShaderMode(shader);
        RL.SetShaderValue(shader, _keepLocation, shift.Keep, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _addLocation, shift.Add, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Reads back the frame just drawn into the window, draws the same frame whole into the window as the game
    /// draws it without the cache, and reads that back; says where they differ by more than
    /// <see cref="CheckTolerance"/> in a channel, or null when they do not. The window then shows the frame drawn
    /// whole. Drawn into a texture instead, what lies over the cached layers came out a pixel different now and
    /// then along the edges of moving pictures, as the window's frame and a texture rasterise alike but not the same.
    /// </summary>
    internal string? DifferenceFromWholeDrawing(Letterbox target, int width, int height, Raylib_cs.Color backdrop)
    {
        Rlgl.DrawRenderBatchActive();
        Image shown = RL.LoadImageFromScreen();
        RL.ClearBackground(backdrop);
        DrawFrame(target, width, height, backdrop, useCache: false);
        Rlgl.DrawRenderBatchActive();
        Image drawn = RL.LoadImageFromScreen();
        try
        {
            string? difference = Compare(shown, drawn, target);
            return difference is null ? null : $"{difference} ({_lastPlan.Plan}, {_lastPlan.Patches} patches, {_shifts.Count(shift => shift is null)} fills folded)";
        }
        finally
        {
            RL.UnloadImage(shown);
            RL.UnloadImage(drawn);
        }
    }

    /// <summary>
    /// How far a pixel drawn from the cache may be off in a channel: a fade applied while copying the cache is
    /// rounded once, where blending it rounds at each step.
    /// </summary>
    internal const int CheckTolerance = 3;

    /// <summary>
    /// How far the pixel at (<paramref name="x"/>, <paramref name="y"/>) of the window may be off: besides
    /// <see cref="CheckTolerance"/>, one step for every command drawn there with its colours shifted under a fade,
    /// whose blend rounds in the shifted colours where the frame drawn whole rounds in the colours before the fade
    /// (half a step each way at most).
    /// </summary>
    private int ToleranceAt(int x, int y, Letterbox target)
    {
        float canvasX = (x + 0.5f - target.X) / target.Scale, canvasY = (y + 0.5f - target.Y) / target.Scale;
        int from = _commands.Count - _shifts.Count, shifted = 0;
        for (int i = 0; i < _shifts.Count; i++)
        {
            RectF bounds = _commands[from + i].Bounds;
            if (_shifts[i] is { IsIdentity: false } && canvasX >= bounds.X && canvasX < bounds.XMax && canvasY >= bounds.Y && canvasY < bounds.YMax)
            {
                shifted++;
            }
        }

        return CheckTolerance + shifted;
    }

    private unsafe string? Compare(Image shown, Image drawn, Letterbox target)
    {
        if (shown.Width != drawn.Width || shown.Height != drawn.Height)
        {
            return $"the window is {shown.Width} x {shown.Height} but the frame drawn whole {drawn.Width} x {drawn.Height}";
        }

        if (shown.Format != PixelFormat.UncompressedR8G8B8A8 || drawn.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            return $"the pictures read back are {shown.Format} and {drawn.Format}, not 8-bit RGBA";
        }

        // Only the canvas: the bars beside it are drawn after the frame.
        int left = (int)MathF.Ceiling(target.X), top = (int)MathF.Ceiling(target.Y);
        int right = Math.Min(shown.Width, (int)MathF.Floor(target.X + target.Width));
        int bottom = Math.Min(shown.Height, (int)MathF.Floor(target.Y + target.Height));
        byte* a = (byte*)shown.Data, b = (byte*)drawn.Data;
        int differing = 0, firstX = 0, firstY = 0, worst = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                int at = ((y * shown.Width) + x) * 4;
                int most = Math.Max(Math.Abs(a[at] - b[at]), Math.Max(Math.Abs(a[at + 1] - b[at + 1]), Math.Abs(a[at + 2] - b[at + 2])));
                if (most > CheckTolerance && most > ToleranceAt(x, y, target))
                {
                    if (differing++ == 0)
                    {
                        (firstX, firstY) = (x, y);
                    }

                    worst = Math.Max(worst, most);
                }
            }
        }

        return differing == 0 ? null : $"{differing} pixels, the first at ({firstX}, {firstY}), by up to {worst} in a channel";
    }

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
            LoadedTexture loaded = Upload(texture);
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
        foreach (Task<Image?> decoding in _warming.Values)
        {
            if (decoding.Wait(TimeSpan.FromSeconds(5)) && decoding.Result is Image image)
            {
                RL.UnloadImage(image);
            }
        }

        _warming.Clear();
        foreach (RenderTexture2D target in (RenderTexture2D[])[_cacheTexture, _baseTexture])
        {
            if (target.Id != 0)
            {
                RL.UnloadRenderTexture(target);
            }
        }

        _cacheTexture = default;
        _baseTexture = default;
        if (_shiftShader is { Id: not 0 } shader)
        {
            RL.UnloadShader(shader);
        }

        _shiftShader = null;

        _layerCache.Clear();
    }

    /// <summary>
    /// Whether a quad shows its texels at less than half their size in both directions (a card flip narrows only
    /// one). Mipmaps then keep it smooth instead of shimmering; art drawn near its size does without them, as
    /// sampling them costs a software rasteriser about a fifth of the frame.
    /// </summary>
    private bool IsDrawnBelowHalfSize(in DrawCommand quad, float texelsWide, float texelsHigh)
    {
        float wide = Vector2.Distance(quad.TopLeft, quad.TopRight) * Target.Scale / texelsWide;
        float high = Vector2.Distance(quad.TopLeft, quad.BottomLeft) * Target.Scale / texelsHigh;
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

        return Keep(texture, LoadedTexture.Load(texture));
    }

    /// <summary>Hands the loaded texture to the asset and keeps it to unload.</summary>
    private LoadedTexture Keep(Texture texture, LoadedTexture loaded)
    {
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
