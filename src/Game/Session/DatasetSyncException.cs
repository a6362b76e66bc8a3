namespace Game.Session;

/// <summary>A synchronisation that ended without storing anything, and why.</summary>
internal sealed class DatasetSyncException : Exception
{
    public DatasetSyncException()
    {
    }

    public DatasetSyncException(string message)
        : base(message)
    {
    }

    public DatasetSyncException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
