using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws what moves among the cached commands (a drifting cloud behind the lobby's tables) over the cached picture,
/// which never holds it: within the pixels each moving command touches, every cached command that reaches there is
/// drawn again in order, the moving ones included, so the window shows there what drawing the frame whole would.
/// A few clouds so cost their own area each frame instead of the whole lobby.
/// </summary>
internal sealed class MovingPatches
{
    private readonly DrawRecorder _recorder;
    private readonly CommandPainter _painter;
    private readonly ColorShiftPass _shifts;
    private readonly List<RectF> _rects = [];

    public MovingPatches(DrawRecorder recorder, CommandPainter painter, ColorShiftPass shifts)
    {
        _recorder = recorder;
        _painter = painter;
        _shifts = shifts;
    }

    /// <summary>How many rectangles the last frame drew again in the window for what moves.</summary>
    public int Count => _rects.Count;

    /// <summary>
    /// Finds the moving commands among the first <paramref name="cached"/> and the rectangles of the window they
    /// touch; returns whether they can be drawn so under the fills' shift (no shift, or the shader that shifts).
    /// </summary>
    public bool Plan(int cached, ColorShift underAll)
    {
        _rects.Clear();
        IReadOnlyList<DrawCommand> commands = _recorder.Commands;
        float pixel = 1f / _painter.Target.Scale;
        for (int i = 0; i < cached; i++)
        {
            if (commands[i].Moving)
            {
                // A pixel more on each side: the scissor covers whole pixels, a quad's edge may reach into the next.
                RectF bounds = commands[i].Bounds;
                _rects.Add(new RectF(bounds.X - pixel, bounds.Y - pixel, bounds.Width + (2f * pixel), bounds.Height + (2f * pixel)));
            }
        }

        // Overlapping rectangles become one, but many apart stay apart: one around them all would draw most of the
        // canvas again.
        StaticLayerCache.MergeOverlapping(_rects);
        return _rects.Count == 0 || underAll.IsIdentity || _shifts.CanShift;
    }

    /// <summary>Draws the first <paramref name="cached"/> commands again within each planned rectangle, over the window's cached picture.</summary>
    public void Draw(int cached, ColorShift underAll, Raylib_cs.Color backdrop)
    {
        if (_rects.Count == 0)
        {
            return;
        }

        // The backdrop under the canvas is shifted by the fills too, as the cached picture copied under them is.
        Vector3 shifted = underAll.Apply(new Vector3(backdrop.R, backdrop.G, backdrop.B) / 255f);
        var clear = new Raylib_cs.Color(CommandPainter.Channel(shifted.X), CommandPainter.Channel(shifted.Y), CommandPainter.Channel(shifted.Z), backdrop.A);
        float pixel = 1f / _painter.Target.Scale;
        foreach (RectF rect in _rects)
        {
            _painter.ApplyScissor(rect);
            RL.ClearBackground(clear);
            RL.EndScissorMode();
            var reach = new RectF(rect.X - (2f * pixel), rect.Y - (2f * pixel), rect.Width + (4f * pixel), rect.Height + (4f * pixel));
            _shifts.Shifted(underAll, () => _painter.Replay(_recorder.Commands, 0, cached, reach, rect));
        }
    }
}
