using System.Collections.Concurrent;

namespace Game.Session;

/// <summary>
/// The main-thread queue that the session pumps every frame. Network work finishes on worker
/// threads; its results are posted here so that they touch the game only from the frame loop.
/// </summary>
public sealed class MainThreadQueue : IMainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _pending.Enqueue(action);
    }

    /// <summary>
    /// Runs the work queued before this call; work posted while it runs waits for the next pump,
    /// so a chain of posts cannot hold a frame forever. An exception from one action reaches the
    /// caller and leaves the rest queued for the next pump.
    /// </summary>
    /// <returns>The number of actions that ran.</returns>
    public int RunPending()
    {
        int count = _pending.Count;
        int ran = 0;
        while (ran < count && _pending.TryDequeue(out Action? action))
        {
            ran++;
            action();
        }

        return ran;
    }
}
