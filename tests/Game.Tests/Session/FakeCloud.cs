using Game.Session;

namespace Game.Tests.Session;

/// <summary>
/// An in-memory cloud with the behaviour the device relies on: identities per login, datasets per
/// identity, per-record versions and writes conditional on them. Several devices can share one.
/// </summary>
internal sealed class FakeCloud : ISyncRemote
{
    private readonly Dictionary<(string Identity, string Dataset), CloudDataset> _datasets = [];
    private readonly Dictionary<string, string> _identityOfToken = new(StringComparer.Ordinal);
    private readonly HashSet<string> _linkedIdentities = new(StringComparer.Ordinal);
    private int _nextIdentity;

    /// <summary>Every call in order: "GetId", "Pull", "Push".</summary>
    public List<string> Calls { get; } = [];

    /// <summary>Runs at the start of every call with its name; may throw to fail the call.</summary>
    public Action<string>? BeforeCall { get; set; }

    /// <summary>When set, pushes wait for it; the test completes it to let them finish.</summary>
    public TaskCompletionSource? PushGate { get; set; }

    /// <summary>
    /// A push let through by <see cref="PushGate"/> finishes on the thread that opened the gate, as
    /// a network reply would, instead of going back through the caller's context.
    /// </summary>
    public bool FinishOnGateThread { get; set; }

    public Task<string> GetIdentityIdAsync(CloudIdentity identity, CancellationToken cancellationToken)
    {
        Enter("GetId");
        if (identity.Logins.Count == 0)
        {
            return Task.FromResult(identity.IdentityId ?? NewIdentity());
        }

        // The token stands for its account here.
        string token = identity.Logins.Values.Single();
        if (!_identityOfToken.TryGetValue(token, out string? identityId))
        {
            identityId = identity.IdentityId is { } guest && !_linkedIdentities.Contains(guest) ? guest : NewIdentity();
            _identityOfToken[token] = identityId;
            _linkedIdentities.Add(identityId);
        }

        return Task.FromResult(identityId);
    }

    public Task<DatasetChanges> PullAsync(
        CloudIdentity identity, string datasetName, long sinceSyncCount, CancellationToken cancellationToken)
    {
        Enter("Pull");
        CloudDataset dataset = Dataset(identity.IdentityId!, datasetName);
        DatasetRecord[] changed = [.. dataset.Records.Values.Where(e => e.ChangedAt > sinceSyncCount).Select(e => e.Record)];
        var changes = new DatasetChanges(changed, dataset.SyncCount, dataset.Deleted, dataset.Merged);
        dataset.Deleted = false;
        dataset.Merged = [];
        return Task.FromResult(changes);
    }

    public async Task<PushResult> PushAsync(
        CloudIdentity identity, string datasetName, IReadOnlyList<DatasetRecord> records, CancellationToken cancellationToken)
    {
        Enter("Push");
        if (PushGate is { } gate)
        {
            await gate.Task.ConfigureAwait(continueOnCapturedContext: !FinishOnGateThread);
        }

        CloudDataset dataset = Dataset(identity.IdentityId!, datasetName);
        foreach (DatasetRecord record in records)
        {
            long known = dataset.Records.TryGetValue(record.Key, out var entry) ? entry.Record.SyncCount : 0;
            if (record.SyncCount != known)
            {
                return PushResult.Stale();
            }
        }

        dataset.SyncCount++;
        var stored = new List<DatasetRecord>();
        foreach (DatasetRecord record in records)
        {
            long version = dataset.Records.TryGetValue(record.Key, out var entry) ? entry.Record.SyncCount + 1 : 1;
            DatasetRecord kept = record with { SyncCount = version, IsModified = false, IsDefault = false };
            dataset.Records[record.Key] = (kept, dataset.SyncCount);
            stored.Add(kept);
        }

        return PushResult.Accepted(stored, dataset.SyncCount);
    }

    /// <summary>A value written by some other device.</summary>
    public void WriteFromElsewhere(string identityId, string datasetName, string key, string value)
    {
        CloudDataset dataset = Dataset(identityId, datasetName);
        long version = dataset.Records.TryGetValue(key, out var entry) ? entry.Record.SyncCount + 1 : 1;
        dataset.SyncCount++;
        dataset.Records[key] = (new DatasetRecord(key, value, version, DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch, false), dataset.SyncCount);
    }

    public string? ValueOf(string identityId, string datasetName, string key) =>
        _datasets.TryGetValue((identityId, datasetName), out CloudDataset? dataset) && dataset.Records.TryGetValue(key, out var entry)
            ? entry.Record.Value
            : null;

    public long SyncCountOf(string identityId, string datasetName, string key) =>
        Dataset(identityId, datasetName).Records[key].Record.SyncCount;

    /// <summary>The identity an account's token leads to, created as a fresh one when new.</summary>
    public string AccountIdentity(string token)
    {
        if (!_identityOfToken.TryGetValue(token, out string? identityId))
        {
            identityId = NewIdentity();
            _identityOfToken[token] = identityId;
            _linkedIdentities.Add(identityId);
        }

        return identityId;
    }

    public void DeleteDataset(string identityId, string datasetName)
    {
        CloudDataset dataset = Dataset(identityId, datasetName);
        dataset.Records.Clear();
        dataset.Deleted = true;
    }

    public void MergeInto(string identityId, string datasetName, string mergedName) =>
        Dataset(identityId, datasetName).Merged = [mergedName];

    private string NewIdentity() => $"eu-west-1:identity-{++_nextIdentity}";

    private void Enter(string call)
    {
        Calls.Add(call);
        BeforeCall?.Invoke(call);
    }

    private CloudDataset Dataset(string identityId, string name)
    {
        if (!_datasets.TryGetValue((identityId, name), out CloudDataset? dataset))
        {
            dataset = new CloudDataset();
            _datasets.Add((identityId, name), dataset);
        }

        return dataset;
    }

    private sealed class CloudDataset
    {
        public long SyncCount { get; set; }

        public Dictionary<string, (DatasetRecord Record, long ChangedAt)> Records { get; } = new(StringComparer.Ordinal);

        public bool Deleted { get; set; }

        public IReadOnlyList<string> Merged { get; set; } = [];
    }
}
