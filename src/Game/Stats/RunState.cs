namespace Game.Stats;

/// <summary>
/// The runs without a win in a stretch of hands: how many hands, how many lost before its first win
/// (<see cref="Head"/>) and after its last (<see cref="Tail"/>), and its longest run. Two stretches played one
/// after the other combine into the figures of both, so a summary can grow by what was played since.
/// </summary>
internal readonly record struct RunState(long Hands, long Head, long Tail, long Longest)
{
    /// <summary>Whether no hand of the stretch won (then every figure is its number of hands).</summary>
    public bool AllLost => Head == Hands;

    public RunState Then(RunState next)
    {
        if (Hands == 0)
        {
            return next;
        }

        if (next.Hands == 0)
        {
            return this;
        }

        return new RunState(
            Hands + next.Hands,
            AllLost ? Hands + next.Head : Head,
            next.AllLost ? Tail + next.Hands : next.Tail,
            Math.Max(Math.Max(Longest, next.Longest), Tail + next.Head));
    }
}
