namespace Game.Session;

/// <summary>What the cloud holds for a dataset beyond a given sync count.</summary>
/// <param name="Records">Records changed in the cloud since the count asked for.</param>
/// <param name="SyncCount">The dataset's current count in the cloud.</param>
/// <param name="IsDeleted">The dataset was deleted in the cloud after the device last saw it.</param>
/// <param name="MergedDatasetNames">Datasets of other identities merged into this identity.</param>
public sealed record DatasetChanges(
    IReadOnlyList<DatasetRecord> Records,
    long SyncCount,
    bool IsDeleted,
    IReadOnlyList<string> MergedDatasetNames);
