namespace Game.Table;

/// <summary>
/// How the background pricing of the player's ways runs (<see cref="PlayerWayPricing"/>), kept in the runtime's
/// state: by default its work runs on a thread of its own at the lowest priority; a host that steps the frames
/// itself (the tests) puts its own here, to run the work when it chooses, on as many deals as it needs.
/// </summary>
public sealed class WayPricingWorker(Func<Action, Task> start, int deals = PlayerWayPricing.QuickDeals)
{
    /// <summary>Runs the work of one paytable; its task ends with the work.</summary>
    public Func<Action, Task> Start { get; } = start ?? throw new ArgumentNullException(nameof(start));

    /// <summary>Deals of best play sampled a way.</summary>
    public int Deals { get; } = deals;
}
