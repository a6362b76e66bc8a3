namespace Foundation.Framework;

/// <summary>How the framework's own time-counting loops, which add up their runtime's frame times, tell a time reached.</summary>
internal static class FrameTime
{
    /// <summary>
    /// Sums of single-precision frame times miss a target by a few units in the last place; within this
    /// tolerance a time counts as reached, as the engine's own waits do, so ten 0.1 s frames make 1 s.
    /// </summary>
    public const float Tolerance = 1e-6f;
}
