using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Keeps the frame's settled start as a picture at the window's size and brings it to each frame's plan
/// (<see cref="StaticLayerCache"/>): patches drawn again in their rectangles, the picture grown by commands that
/// settled after it, or drawn anew from a copy of the base picture kept from the last large change. The pictures
/// never hold what moves (<see cref="DrawCommand.Moving"/>).
/// </summary>
internal sealed class CachedCompositor : IDisposable
{
    // OpenGL's names for the framebuffer targets and the colour buffer, which rlgl takes as numbers.
    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private readonly DrawRecorder _recorder;
    private readonly CommandPainter _painter;
    private readonly List<RectF> _patches = [];
    private RenderTexture2D _cacheTexture;
    private RenderTexture2D _baseTexture;

    public CachedCompositor(DrawRecorder recorder, CommandPainter painter)
    {
        _recorder = recorder;
        _painter = painter;
    }

    /// <summary>Which commands the cached pictures hold and how they match the frames.</summary>
    public StaticLayerCache Layers { get; } = new();

    /// <summary>The last frame's plan and how many patches it drew, for the drawing check to name.</summary>
    public (LayerCachePlan Plan, int Patches) LastPlan { get; private set; }

    /// <summary>The cached picture; valid after <see cref="Update"/> of a plan that caches anything.</summary>
    public Texture2D Picture => _cacheTexture.Texture;

    /// <summary>Plans this frame against the last: how many leading commands come from the cache and what it must draw first.</summary>
    public LayerCachePlan Plan(int width, int height, float scale)
    {
        LayerCachePlan plan = Layers.Plan(_recorder.Commands, _recorder.Previous, width, height, scale, _patches);
        LastPlan = (plan, _patches.Count);
        return plan;
    }

    /// <summary>
    /// Brings the cached picture to the plan's first commands: the patches drawn again in the base and cached
    /// pictures, then the cached picture drawn anew, from a copy of the base, or grown by the commands it lacks.
    /// </summary>
    public void Update(LayerCachePlan plan, int width, int height, Raylib_cs.Color backdrop)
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
            Layers.BaseHoldsAll();
        }
    }

    /// <summary>The cached layers copied pixel for pixel into the window.</summary>
    public void DrawCache(int width, int height) => Blit(_cacheTexture.Id, 0, width, height);

    public void Dispose()
    {
        foreach (RenderTexture2D target in (RenderTexture2D[])[_cacheTexture, _baseTexture])
        {
            if (target.Id != 0)
            {
                RL.UnloadRenderTexture(target);
            }
        }

        _cacheTexture = default;
        _baseTexture = default;
        Layers.Clear();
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

        _painter.ReplayStill(_recorder.Commands, from, to);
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
            _painter.ApplyScissor(patch);
            RL.ClearBackground(backdrop);
            float pixel = 1f / _painter.Target.Scale;
            _painter.Replay(_recorder.Commands, 0, length, new RectF(patch.X - (2f * pixel), patch.Y - (2f * pixel), patch.Width + (4f * pixel), patch.Height + (4f * pixel)), patch, still: true);
        }

        RL.EndTextureMode();
    }

    /// <summary>One picture copied pixel for pixel into another.</summary>
    private static void Copy(RenderTexture2D from, RenderTexture2D to, int width, int height) => Blit(from.Id, to.Id, width, height);

    /// <summary>A framebuffer copy (0: the window's), no drawing or blending.</summary>
    private static void Blit(uint from, uint to, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        RlglBlit.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }
}
