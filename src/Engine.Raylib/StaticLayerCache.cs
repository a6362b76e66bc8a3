namespace Engine.Raylib;

/// <summary>
/// Decides which leading part of a frame's drawing is kept in a cached picture, and which parts of that picture
/// must be drawn again. A table's felt, frames, paytable and panels come first in the drawing order and change
/// little; kept in a texture, they cost each frame one opaque copy instead of several layers blended over each
/// other, which is most of a frame for a software rasteriser. What changes among them (a pulsing paytable row)
/// is drawn again in the cache within its own rectangles only.
/// </summary>
internal sealed class StaticLayerCache
{
    /// <summary>Frames a start of the drawing must stay (nearly) unchanged before it is cached, so a scene in motion is not cached every frame.</summary>
    public const int SettleFrames = 10;

    /// <summary>The cached layers must cover at least this many targets' worth of area: copying them costs about one.</summary>
    public const float WorthwhileCoverage = 1f;

    /// <summary>How much of the target a frame may change inside the cached layers, as a share, before they are dropped instead of patched.</summary>
    public const float PatchBudget = 0.2f;

    /// <summary>Rectangles to draw again one by one; more are drawn as one rectangle around them all.</summary>
    private const int MaxPatches = 8;

    private readonly List<DrawCommand> _cached = [];
    private readonly Queue<int> _recentStable = new();
    private (int Width, int Height, float Scale) _target;

    /// <summary>How many leading commands the cache holds now (0: none).</summary>
    public int CachedLength => _cached.Count;

    /// <summary>
    /// Looks at this frame's commands next to the cached ones and the last frame's. Returns how many leading
    /// commands to draw from the cache; <paramref name="redraw"/> says the cache must first be drawn anew with
    /// them, else <paramref name="patches"/> (canvas rectangles, possibly none) must be drawn again in it.
    /// </summary>
    /// <param name="scale">Target pixels per canvas unit.</param>
    public int Plan(IReadOnlyList<DrawCommand> current, IReadOnlyList<DrawCommand> previous, int width, int height, float scale, out bool redraw, List<RectF> patches)
    {
        redraw = false;
        patches.Clear();
        if (_target != (width, height, scale))
        {
            _target = (width, height, scale);
            Clear();
        }

        float budget = width <= 0 || height <= 0 || scale <= 0f ? 0f : PatchBudget * width * height / (scale * scale);
        if (_cached.Count > 0)
        {
            if (current.Count >= _cached.Count && ChangedWithin(current, _cached, _cached.Count, budget, patches) == _cached.Count)
            {
                for (int i = 0; i < _cached.Count; i++)
                {
                    _cached[i] = current[i];
                }

                MergePatches(patches);
            }
            else
            {
                _cached.Clear();
                patches.Clear();
            }
        }

        // How far the frames have nearly stayed the same over the last few.
        _recentStable.Enqueue(ChangedWithin(current, previous, Math.Min(current.Count, previous.Count), budget, null));
        if (_recentStable.Count > SettleFrames)
        {
            _recentStable.Dequeue();
        }

        int settled = _recentStable.Count == SettleFrames ? _recentStable.Min() : 0;
        if (settled > _cached.Count && Coverage(current, settled, width, height, scale) >= WorthwhileCoverage)
        {
            _cached.Clear();
            for (int i = 0; i < settled; i++)
            {
                _cached.Add(current[i]);
            }

            _recentStable.Clear();
            patches.Clear();
            redraw = true;
        }

        return _cached.Count;
    }

    /// <summary>Forgets the cached commands (the cached picture is gone, say).</summary>
    public void Clear()
    {
        _cached.Clear();
        _recentStable.Clear();
    }

    /// <summary>
    /// The length of the longest start of the first <paramref name="limit"/> commands in which the commands that
    /// differ between the two lists touch no more than <paramref name="budget"/> of the canvas; their rectangles
    /// (where each was and is) go into <paramref name="changed"/> when given.
    /// </summary>
    internal static int ChangedWithin(IReadOnlyList<DrawCommand> current, IReadOnlyList<DrawCommand> other, int limit, float budget, List<RectF>? changed)
    {
        float area = 0f;
        for (int i = 0; i < limit; i++)
        {
            DrawCommand now = current[i], then = other[i];
            if (now == then)
            {
                continue;
            }

            area += now.Area + then.Area;
            if (area > budget)
            {
                return i;
            }

            changed?.Add(Union(now.Bounds, then.Bounds));
        }

        return limit;
    }

    private static RectF Union(RectF a, RectF b)
    {
        if (a.Width <= 0f || a.Height <= 0f)
        {
            return b;
        }

        if (b.Width <= 0f || b.Height <= 0f)
        {
            return a;
        }

        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    /// <summary>Overlapping rectangles become one; too many become the one around them all.</summary>
    private static void MergePatches(List<RectF> patches)
    {
        patches.RemoveAll(rect => rect.Width <= 0f || rect.Height <= 0f);
        for (int i = 0; i < patches.Count; i++)
        {
            for (int j = i + 1; j < patches.Count; j++)
            {
                if (Overlap(patches[i], patches[j]))
                {
                    patches[i] = Union(patches[i], patches[j]);
                    patches.RemoveAt(j);
                    j = i;
                }
            }
        }

        if (patches.Count > MaxPatches)
        {
            RectF all = patches[0];
            foreach (RectF rect in patches)
            {
                all = Union(all, rect);
            }

            patches.Clear();
            patches.Add(all);
        }
    }

    private static bool Overlap(RectF a, RectF b) => a.X <= b.XMax && b.X <= a.XMax && a.Y <= b.YMax && b.Y <= a.YMax;

    private static float Coverage(IReadOnlyList<DrawCommand> commands, int length, int width, int height, float scale)
    {
        if (width <= 0 || height <= 0)
        {
            return 0f;
        }

        float area = 0f;
        for (int i = 0; i < length; i++)
        {
            area += commands[i].Area;
        }

        return area * scale * scale / (width * (float)height);
    }
}
