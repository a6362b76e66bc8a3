namespace Game.Session;

/// <summary>
/// The cloud side of the player's datasets. Calls may finish on any thread; the dataset brings
/// their results back to the main thread itself. Implementations retry transient faults within
/// their own bounds and report what is left as an exception; they never touch the device's record.
/// </summary>
public interface ISyncRemote
{
    /// <summary>
    /// The identity to use for <paramref name="identity"/>'s logins: its <c>IdentityId</c> when that
    /// is still valid for them, the identity linked to a login, or a new one.
    /// </summary>
    Task<string> GetIdentityIdAsync(CloudIdentity identity, CancellationToken cancellationToken);

    /// <summary>The records of the dataset changed in the cloud after <paramref name="sinceSyncCount"/>.</summary>
    Task<DatasetChanges> PullAsync(
        CloudIdentity identity, string datasetName, long sinceSyncCount, CancellationToken cancellationToken);

    /// <summary>
    /// Writes the records, each only if the cloud still holds the version its <c>SyncCount</c> names
    /// (0 for a key the cloud does not have); all or none are stored.
    /// </summary>
    Task<PushResult> PushAsync(
        CloudIdentity identity, string datasetName, IReadOnlyList<DatasetRecord> records, CancellationToken cancellationToken);
}
