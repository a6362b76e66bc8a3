/*
 * Hands an event's subscribers the exception given at construction, fixed from then on.
 */
namespace Game.Session;

internal sealed class SyncFailedEventArgs : EventArgs
{
    public SyncFailedEventArgs(Exception exception)
    {
        Exception = exception;
    }

    public Exception Exception { get; }
}
