namespace Game.Session;

/// <summary>
/// One key of a dataset as the device or the cloud holds it. A null <see cref="Value"/> is a removed
/// key. <see cref="SyncCount"/> is the cloud's version of the record that this value is based on;
/// the cloud accepts a write only when it still holds that version.
/// </summary>
public sealed record DatasetRecord(
    string Key,
    string? Value,
    long SyncCount,
    DateTimeOffset LastModified,
    DateTimeOffset DeviceLastModified,
    bool IsModified)
{
    /// <summary>
    /// Set on a value the device filled in for a key it did not have (a new record's starting
    /// balance): the player never chose it, so a value from the cloud replaces it instead of
    /// conflicting with it.
    /// </summary>
    public bool IsDefault { get; init; }
}
