using Engine;

namespace Game.Session;

/// <summary>
/// Lets a synchronisation be written as one async method: every await resumes on the main thread
/// through the engine's main-thread queue, so the local store and the handlers are only touched from the frame loop.
/// </summary>
internal sealed class DispatcherSynchronizationContext : SynchronizationContext
{
    private readonly MainThreadQueue _mainThread;

    public DispatcherSynchronizationContext(MainThreadQueue mainThread)
    {
        _mainThread = mainThread;
    }

    public override void Post(SendOrPostCallback d, object? state) => _mainThread.Post(() => RunInside(d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Waiting for the main thread would deadlock the frame loop.");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs <paramref name="d"/> with this context current, so its awaits come back here.</summary>
    public void RunInside(SendOrPostCallback d, object? state)
    {
        SynchronizationContext? previous = Current;
        SetSynchronizationContext(this);
        try
        {
            d(state);
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
