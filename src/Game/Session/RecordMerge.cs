namespace Game.Session;

/// <summary>
/// A synchronisation's merge of the device's record with the cloud's: the values as it would leave them on both sides,
/// the device's records before it, and the cloud's changes (all of the cloud's record when
/// <paramref name="CloudSentAll"/>: the device had none of it yet).
/// </summary>
internal sealed record RecordMerge(
    IReadOnlyDictionary<string, string?> Merged,
    IReadOnlyDictionary<string, DatasetRecord> Device,
    IReadOnlyList<DatasetRecord> CloudChanges,
    bool CloudSentAll);
