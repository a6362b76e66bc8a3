namespace Game.Tests.Table;

/// <summary>
/// The background pricing's work held until the test runs it, as the frames would find it finished: no worker thread
/// outlives a test, and the test decides when the work is done.
/// </summary>
internal sealed class HeldWayPricing
{
    private readonly Queue<(Action Work, TaskCompletionSource Done)> _waiting = new();

    public Task Start(Action work)
    {
        var done = new TaskCompletionSource();
        _waiting.Enqueue((work, done));
        return done.Task;
    }

    /// <summary>The works started and not yet run.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>Runs every work waiting, each to its end.</summary>
    public void RunAll()
    {
        while (_waiting.TryDequeue(out (Action Work, TaskCompletionSource Done) waiting))
        {
            waiting.Work();
            waiting.Done.SetResult();
        }
    }
}
