using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The check behind <c>--check-drawing</c>: the frame just drawn into the window, partly from the cached layers, is
/// read back and compared with the same frame drawn whole. Drawn into a texture instead, what lies over the cached
/// layers came out a pixel different now and then along the edges of moving pictures, as the window's frame and a
/// texture rasterise alike but not the same.
/// </summary>
internal sealed class DrawingCheck
{
    /// <summary>
    /// How far a pixel drawn from the cache may be off in a channel: a fade applied while copying the cache is
    /// rounded once, where blending it rounds at each step.
    /// </summary>
    internal const int CheckTolerance = 3;

    private readonly DrawRecorder _recorder;
    private readonly ColorShiftPass _shifts;

    public DrawingCheck(DrawRecorder recorder, ColorShiftPass shifts)
    {
        _recorder = recorder;
        _shifts = shifts;
    }

    /// <summary>
    /// Reads back the window, clears it, lets <paramref name="drawWhole"/> draw the frame whole into it and reads that
    /// back; says where they differ by more than <see cref="CheckTolerance"/> in a channel (naming the frame's cache
    /// plan), or null when they do not. The window then shows the frame drawn whole.
    /// </summary>
    public string? Difference(Letterbox target, Raylib_cs.Color backdrop, Action drawWhole, (LayerCachePlan Plan, int Patches) plan)
    {
        Rlgl.DrawRenderBatchActive();
        Image shown = RL.LoadImageFromScreen();
        RL.ClearBackground(backdrop);
        drawWhole();
        Rlgl.DrawRenderBatchActive();
        Image drawn = RL.LoadImageFromScreen();
        try
        {
            string? difference = Compare(shown, drawn, target);
            return difference is null ? null : $"{difference} ({plan.Plan}, {plan.Patches} patches, {_shifts.Shifts.Count(shift => shift is null)} fills folded)";
        }
        finally
        {
            RL.UnloadImage(shown);
            RL.UnloadImage(drawn);
        }
    }

    /// <summary>
    /// How far the pixel at (<paramref name="x"/>, <paramref name="y"/>) of the window may be off: besides
    /// <see cref="CheckTolerance"/>, one step for every command drawn there with its colours shifted under a fade,
    /// whose blend rounds in the shifted colours where the frame drawn whole rounds in the colours before the fade
    /// (half a step each way at most).
    /// </summary>
    private int ToleranceAt(int x, int y, Letterbox target)
    {
        IReadOnlyList<DrawCommand> commands = _recorder.Commands;
        IReadOnlyList<ColorShift?> shifts = _shifts.Shifts;
        float canvasX = (x + 0.5f - target.X) / target.Scale, canvasY = (y + 0.5f - target.Y) / target.Scale;
        int from = commands.Count - shifts.Count, shifted = 0;
        for (int i = 0; i < shifts.Count; i++)
        {
            RectF bounds = commands[from + i].Bounds;
            if (shifts[i] is { IsIdentity: false } && canvasX >= bounds.X && canvasX < bounds.XMax && canvasY >= bounds.Y && canvasY < bounds.YMax)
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
}
