using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// Decides which leading part of a frame's drawing is kept in a cached picture, and which parts of that picture
/// must be drawn again. A table's felt, frames, paytable and panels come first in the drawing order and change
/// little; kept in a texture, they cost each frame one opaque copy instead of several layers blended over each
/// other, which is most of a frame for a software rasteriser. What changes among them (a pulsing paytable row)
/// is drawn again in the cache within its own rectangles only. What moves among them (a drifting cloud) is left
/// out of the pictures and drawn over them where it is, each frame (<see cref="MovingPatches"/>).
/// </summary>
internal sealed class StaticLayerCache
{
    /// <summary>Frames a start of the drawing must stay (nearly) unchanged before it is cached, so a scene in motion is not cached every frame.</summary>
    public const int SettleFrames = 5;

    /// <summary>Frames the commands after a cached picture must stay (nearly) unchanged before the picture grows over them.</summary>
    public const int GrowFrames = 3;

    /// <summary>The cached layers must cover at least this many targets' worth of area: copying them costs about one.</summary>
    public const float WorthwhileCoverage = 1f;

    /// <summary>How much of the target a frame may change inside the cached layers, as a share, before they are dropped instead of patched.</summary>
    public const float PatchBudget = 0.2f;

    /// <summary>Rectangles to draw again one by one; more are drawn as one rectangle around them all.</summary>
    private const int MaxPatches = 8;

    /// <summary>How many commands apart a difference may be found again (a line of text appearing, a quad going clear).</summary>
    private const int ResyncWindow = 12;

    private readonly List<DrawCommand> _cached = [];
    private readonly Queue<int> _recentStable = new();
    private (int Width, int Height, float Scale) _target;

    /// <summary>How many leading commands the cache holds now (0: none).</summary>
    public int CachedLength => _cached.Count;

    /// <summary>How many leading commands the base picture holds (0: none).</summary>
    public int BaseLength { get; private set; }

    /// <summary>
    /// Looks at this frame's commands next to the cached ones and the last frame's, and plans what the cache does
    /// this frame; <paramref name="patches"/> receives the canvas rectangles to draw again in the pictures kept.
    /// </summary>
    /// <param name="scale">Target pixels per canvas unit.</param>
    public LayerCachePlan Plan(IReadOnlyList<DrawCommand> current, IReadOnlyList<DrawCommand> previous, int width, int height, float scale, List<RectF> patches)
    {
        patches.Clear();
        if (_target != (width, height, scale))
        {
            _target = (width, height, scale);
            Clear();
        }

        float budget = width <= 0 || height <= 0 || scale <= 0f ? 0f : PatchBudget * width * height / (scale * scale);
        int kept = 0;
        bool fromBase = false, snapshot = false;
        if (_cached.Count > 0)
        {
            (int matched, int cachedMatched, int baseMatched, int firstDifference) = Align(current, _cached, budget, patches, BaseLength);
            if (cachedMatched == _cached.Count)
            {
                kept = matched;
                BaseLength = Math.Min(baseMatched, matched);
                Keep(current, kept);
            }
            else if (BaseLength > 0 && cachedMatched >= BaseLength)
            {
                // The change lies past the base picture, which (patched) still holds the start: the cache starts
                // from a copy of it and draws only what lies between.
                BaseLength = baseMatched;
                fromBase = true;
                Keep(current, Math.Max(matched, baseMatched));
                _recentStable.Clear();
            }
            else
            {
                // What still matches had stayed the same since the cache was drawn: drawn anew at once, it spares
                // the frames to come the whole drawing while the rest settles again. Its start up to the first
                // difference becomes the base that a change after it starts from.
                patches.Clear();
                BaseLength = 0;
                _cached.Clear();
                _recentStable.Clear();
                if (matched > 0 && Coverage(current, matched, width, height, scale) >= WorthwhileCoverage)
                {
                    Keep(current, matched);
                    BaseLength = Math.Min(matched, firstDifference);
                    snapshot = BaseLength > 0;
                }

                return _cached.Count == 0 ? LayerCachePlan.None : new LayerCachePlan(_cached.Count, 0, false, BaseLength, snapshot);
            }
        }

        // How far the frames have nearly stayed the same over the last few.
        _recentStable.Enqueue(Align(current, previous, budget, null, 0).Current);
        if (_recentStable.Count > SettleFrames)
        {
            _recentStable.Dequeue();
        }

        if (_cached.Count > 0)
        {
            // A picture already drawn only grows: the commands after it are drawn over it, as they would be this frame anyway.
            int grown = RecentMinimum(GrowFrames);
            if (grown > _cached.Count)
            {
                Keep(current, grown);
            }
        }
        else if (RecentMinimum(SettleFrames) is int settled && settled > 0
            && Coverage(current, settled, width, height, scale) >= WorthwhileCoverage)
        {
            patches.Clear();
            Keep(current, settled);
            _recentStable.Clear();
            return new LayerCachePlan(settled, 0, false, 0, false);
        }

        if (_cached.Count == 0)
        {
            patches.Clear();
            return LayerCachePlan.None;
        }

        MergePatches(patches);
        return new LayerCachePlan(_cached.Count, fromBase ? 0 : kept, fromBase, BaseLength, snapshot);
    }

    /// <summary>Forgets the cached commands (the cached picture is gone, say).</summary>
    public void Clear()
    {
        _cached.Clear();
        _recentStable.Clear();
        BaseLength = 0;
    }

    /// <summary>The least stable length of the last <paramref name="frames"/> frames; 0 before there were as many.</summary>
    private int RecentMinimum(int frames)
    {
        if (_recentStable.Count < frames)
        {
            return 0;
        }

        int least = int.MaxValue, skip = _recentStable.Count - frames;
        foreach (int length in _recentStable)
        {
            if (skip-- <= 0)
            {
                least = Math.Min(least, length);
            }
        }

        return least;
    }

    /// <summary>Whether the cached pictures draw this texture.</summary>
    public bool Draws(Texture texture)
    {
        foreach (DrawCommand command in _cached)
        {
            if (command.Texture == texture && !command.Moving)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The base picture was made a copy of the cached one: it holds all the cached commands.</summary>
    public void BaseHoldsAll() => BaseLength = _cached.Count;

    private void Keep(IReadOnlyList<DrawCommand> current, int length)
    {
        _cached.Clear();
        for (int i = 0; i < length; i++)
        {
            _cached.Add(current[i]);
        }
    }

    /// <summary>
    /// Matches the commands of <paramref name="current"/> against <paramref name="reference"/> from their start, as
    /// far as the commands that differ (changed, added or gone, found again within a few commands) touch no more than
    /// <paramref name="budget"/> of the canvas. Returns how many commands of each list are matched so; the
    /// rectangles of the differences (where each was and is) go into <paramref name="changed"/> when given.
    /// <paramref name="mark"/> is a count of reference commands; <c>Marked</c> is the count of current commands
    /// matched when as many reference commands were (or the current count matched, if fewer were);
    /// <c>FirstDifference</c> the count of current commands before the first that differs.
    /// </summary>
    internal static (int Current, int Reference, int Marked, int FirstDifference) Align(IReadOnlyList<DrawCommand> current, IReadOnlyList<DrawCommand> reference, float budget, List<RectF>? changed, int mark)
    {
        int i = 0, j = 0, marked = -1, firstDifference = -1;
        float area = 0f;
        while (j < reference.Count)
        {
            if (marked < 0 && j >= mark)
            {
                marked = i;
            }

            if (i < current.Count && Same(current[i], reference[j]))
            {
                i++;
                j++;
                continue;
            }

            if (firstDifference < 0)
            {
                firstDifference = i;
            }

            (int added, int gone) = Resync(current, i, reference, j);
            float cost = 0f;
            for (int k = 0; k < added; k++)
            {
                cost += current[i + k].Area;
            }

            for (int k = 0; k < gone; k++)
            {
                cost += reference[j + k].Area;
            }

            if (area + cost > budget || (added == 0 && gone == 0))
            {
                break;
            }

            area += cost;
            if (changed is not null)
            {
                for (int k = 0; k < added; k++)
                {
                    changed.Add(current[i + k].Bounds);
                }

                for (int k = 0; k < gone; k++)
                {
                    changed.Add(reference[j + k].Bounds);
                }
            }

            i += added;
            j += gone;
        }

        if (marked < 0 && j >= mark)
        {
            marked = i;
        }

        return (i, j, marked >= 0 ? marked : i, firstDifference >= 0 ? firstDifference : i);
    }

    /// <summary>
    /// The fewest commands to pass over in each list, from the first difference, until the two agree again or the
    /// reference ends; none when they do not within <see cref="ResyncWindow"/> commands. Commands changed in place
    /// (as many passed over in each) come before commands added or gone.
    /// </summary>
    private static (int Added, int Gone) Resync(IReadOnlyList<DrawCommand> current, int i, IReadOnlyList<DrawCommand> reference, int j)
    {
        for (int most = 1; most <= ResyncWindow; most++)
        {
            for (int fewer = most; fewer >= 0; fewer--)
            {
                if (Agree(current, i + fewer, reference, j + most))
                {
                    return (fewer, most);
                }

                if (fewer < most && Agree(current, i + most, reference, j + fewer))
                {
                    return (most, fewer);
                }
            }
        }

        return (0, 0);
    }

    /// <summary>Whether the lists agree again here: the same command in both, or the reference ended (with as many current commands).</summary>
    private static bool Agree(IReadOnlyList<DrawCommand> current, int i, IReadOnlyList<DrawCommand> reference, int j)
        => j == reference.Count ? i <= current.Count : i < current.Count && j < reference.Count && Same(current[i], reference[j]);

    /// <summary>
    /// Whether two commands leave the cached picture alike: the same command, or two that move, which the picture
    /// never holds (they are drawn over it where they are each frame).
    /// </summary>
    private static bool Same(in DrawCommand a, in DrawCommand b) => a == b || (a.Moving && b.Moving);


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
        MergeOverlapping(patches);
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

    /// <summary>Overlapping rectangles become one; empty ones go.</summary>
    internal static void MergeOverlapping(List<RectF> patches)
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
