namespace Game.Session;

/// <summary>
/// Lets a synchronisation be written as one async method: every await resumes on the main thread
/// through the dispatcher, so the local store and the handlers are only touched from the frame loop.
/// </summary>
internal sealed class DispatcherSynchronizationContext : SynchronizationContext
{
    private readonly IMainThreadDispatcher _dispatcher;

    public DispatcherSynchronizationContext(IMainThreadDispatcher dispatcher)
    {
        _dispatcher = dispatcher;
    }

    public override void Post(SendOrPostCallback d, object? state) => _dispatcher.Post(() => RunInside(d, state));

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
