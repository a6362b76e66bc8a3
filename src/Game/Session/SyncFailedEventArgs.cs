namespace Game.Session;

public sealed class SyncFailedEventArgs : EventArgs
{
    public SyncFailedEventArgs(Exception exception)
    {
        Exception = exception;
    }

    public Exception Exception { get; }
}
