namespace Engine.Raylib;

/// <summary>
/// What a frame does with the cached pictures before the rest of its drawing: which leading commands come from
/// the cache, what the cache must draw first to hold them, and whether the base picture is kept anew.
/// </summary>
/// <param name="Length">How many leading commands are drawn from the cache (0: none, the frame is drawn whole).</param>
/// <param name="Kept">How many of them the cached picture holds already, once the patches are drawn again in it; 0 with <paramref name="FromBase"/> false: drawn anew from a clear target.</param>
/// <param name="FromBase">The cached picture starts from a copy of the base picture, which holds the first <paramref name="BaseLength"/> commands.</param>
/// <param name="BaseLength">How many leading commands the base picture holds (0: none).</param>
/// <param name="Snapshot">The cached picture is drawn anew: its first <paramref name="BaseLength"/> commands, copied then into the base picture, and the rest over them.</param>
internal readonly record struct LayerCachePlan(int Length, int Kept, bool FromBase, int BaseLength, bool Snapshot)
{
    public static LayerCachePlan None => default;

    /// <summary>Whether the cached picture is drawn anew from a clear target this frame.</summary>
    public bool DrawnAnew => Length > 0 && Kept == 0 && !FromBase;
}
