namespace Game.Session;

/// <summary>The cloud's answer to a write of changed records.</summary>
public sealed record PushResult
{
    private PushResult(bool isStale, IReadOnlyList<DatasetRecord> records, long syncCount)
    {
        IsStale = isStale;
        Records = records;
        SyncCount = syncCount;
    }

    /// <summary>
    /// The cloud holds a newer version of at least one record than the write was based on and
    /// stored nothing; the device pulls again and retries.
    /// </summary>
    public bool IsStale { get; }

    /// <summary>The records as the cloud stored them, with their new sync counts.</summary>
    public IReadOnlyList<DatasetRecord> Records { get; }

    /// <summary>The dataset's count in the cloud after the write.</summary>
    public long SyncCount { get; }

    public static PushResult Accepted(IReadOnlyList<DatasetRecord> records, long syncCount) => new(false, records, syncCount);

    public static PushResult Stale() => new(true, [], 0);
}
