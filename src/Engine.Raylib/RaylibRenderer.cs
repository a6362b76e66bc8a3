using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// Draws the engine's quads and text with raylib into the current target (the window, or a 1920 × 1080 canvas for a
/// screenshot), in canvas coordinates with the origin at the top left and y down. A frame is recorded first
/// (<see cref="DrawRecorder"/>) and drawn at its end: its settled start from the cached picture
/// (<see cref="CachedCompositor"/>), shifted under fading fills (<see cref="ColorShiftPass"/>), what moves among it drawn
/// again where it is (<see cref="MovingPatches"/>), the rest drawn over it
/// (<see cref="CommandPainter"/>), once its textures are on the GPU (<see cref="TextureUploads"/>).
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>
    /// How much of the canvas, as a share, what moves among the cached commands may cover to be drawn again over them
    /// each frame (the lobby's clouds cover a quarter); a frame with more in motion (a deal at speed) is planned as
    /// if nothing moved.
    /// </summary>
    private const float MovingShare = 0.35f;

    /// <summary>How far past its measured box, as a share of its size, a line of text may draw.</summary>
    private const float TextBoundsMargin = 0.25f;

    private readonly DrawRecorder _recorder = new();
    private readonly TextureUploads _textures = new();
    private readonly CommandPainter _painter;
    private readonly CachedCompositor _compositor;
    private readonly ColorShiftPass _shiftPass;
    private readonly MovingPatches _moving;
    private readonly DrawingCheck _check;

    /// <param name="defaultFontPath">The TrueType font labels use when they name none.</param>
    public RaylibRenderer(string defaultFontPath)
    {
        _painter = new CommandPainter(defaultFontPath, _textures);
        _compositor = new CachedCompositor(_recorder, _painter);
        _shiftPass = new ColorShiftPass(_recorder, _painter);
        _moving = new MovingPatches(_recorder, _painter, _shiftPass);
        _check = new DrawingCheck(_recorder, _shiftPass);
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
        _recorder.Record(new DrawCommand(DrawCommandKind.Quad, new RectF(left, top, right - left, bottom - top), _recorder.CurrentClip, color, texture, source, corners[0], corners[1], corners[2], corners[3]));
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
        _recorder.Record(new DrawCommand(DrawCommandKind.Text, bounds, _recorder.CurrentClip, color, TopLeft: topLeft, Font: font, Text: text, FontSize: fontSize));
    }

    /// <summary>Measured with the atlas the text is drawn with on the canvas, so layout does not depend on the window's size.</summary>
    public Vector2 MeasureText(FontAsset? font, string text, float fontSize) => _painter.MeasureText(font, text, fontSize);

    public void BeginClip(RectF rect) => _recorder.BeginClip(rect);

    public void EndClip() => _recorder.EndClip();

    /// <summary>Starts recording a frame; the last frame's commands are kept to compare with.</summary>
    internal void BeginFrame() => _recorder.BeginFrame();

    /// <summary>Starts decoding a texture on another thread, to be uploaded (with its mipmaps made) in a later frame.</summary>
    internal void WarmUp(Texture texture) => _textures.Warm(texture);

    /// <summary>Has the glyph atlases of the text rasterised in later frames, one a frame.</summary>
    internal void WarmUp(Engine.Resources.TextWarmUp text) => _painter.Warm(text);

    /// <summary>Rasterises the next glyph atlas that warmed text lacks, if any.</summary>
    internal void AdvanceTextWarmUps() => _painter.RasteriseWarmedAtlas();

    /// <summary>
    /// Draws the recorded frame into the current target (the window, or a screenshot's canvas) with the canvas
    /// placed at <paramref name="target"/>; with <paramref name="useCache"/> its settled start comes from the
    /// static layer cache. The target must be cleared to the backdrop already.
    /// </summary>
    internal void DrawFrame(Letterbox target, int width, int height, Raylib_cs.Color backdrop, bool useCache)
    {
        _painter.Target = target;
        _recorder.LimitMoving(MovingShare * Letterbox.CanvasWidth * Letterbox.CanvasHeight);
        _textures.Prepare(_recorder.Commands, target.Scale, _compositor.Layers);
        int cached = 0;
        if (useCache)
        {
            // What the fills shift is this frame's only; the drawing check reads it after the frame.
            _shiftPass.Clear();
            LayerCachePlan plan = _compositor.Plan(width, height, target.Scale);
            cached = plan.Length;
            if (cached > 0)
            {
                _compositor.Update(plan, width, height, backdrop);
                ColorShift underAll = _shiftPass.PlanFills(cached);
                if (!_moving.Plan(cached, underAll))
                {
                    // What moves under a fade cannot be drawn again shifted without the shader: the frame is drawn whole.
                    _shiftPass.Clear();
                    cached = 0;
                }
                else
                {
                    if (underAll.IsIdentity)
                    {
                        _compositor.DrawCache(width, height);
                    }
                    else
                    {
                        _shiftPass.DrawCache(_compositor, width, height, underAll);
                    }

                    _moving.Draw(cached, underAll, backdrop);
                    _shiftPass.Replay(cached, _recorder.Commands.Count);
                }
            }
        }

        if (cached == 0)
        {
            _painter.Replay(_recorder.Commands, 0, _recorder.Commands.Count);
        }
    }

    /// <summary>
    /// Reads back the frame just drawn into the window, draws the same frame whole into the window as the game
    /// draws it without the cache, and reads that back; says where they differ, or null when they do not
    /// (<see cref="DrawingCheck"/>). The window then shows the frame drawn whole.
    /// </summary>
    internal string? DifferenceFromWholeDrawing(Letterbox target, int width, int height, Raylib_cs.Color backdrop)
        => _check.Difference(target, backdrop, () => DrawFrame(target, width, height, backdrop, useCache: false), _compositor.LastPlan);

    internal static Raylib_cs.Color ToRaylib(Color color) => CommandPainter.ToRaylib(color);

    public void Dispose()
    {
        _textures.Dispose();
        _painter.Dispose();
        _compositor.Dispose();
        _shiftPass.Dispose();
    }
}
