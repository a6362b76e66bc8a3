using Engine;

namespace Game.Session;

/// <summary>
/// A named set of string values of the player's record, local first: reads and writes go to the
/// device's store at once; <see cref="SynchronizeOnConnectivity"/> exchanges them with the cloud
/// later. Used from the main thread only; every event and handler runs on it too.
/// </summary>
internal sealed class Dataset
{
    /// <summary>Pulls after a write that the cloud refused as stale, before the sync gives up.</summary>
    public const int MaxSyncAttempts = 3;

    private readonly LocalStore _store;
    private readonly CloudCredentials _credentials;
    private readonly ISyncRemote? _remote;
    private readonly MainThreadQueue _mainThread;
    private readonly DispatcherSynchronizationContext _context;
    private readonly TimeProvider _time;
    private readonly CancellationToken _cancellation;

    // Bumped by Delete, so a synchronisation begun before it does not write the old record's
    // values into the new one.
    private int _generation;

    // Requests not yet served, and whether one synchronisation is running or about to start.
    private int _waitingRequests;
    private bool _running;
    private bool _startPosted;

    private List<DatasetRecord>? _resolution;

    internal Dataset(
        string name,
        LocalStore store,
        CloudCredentials credentials,
        ISyncRemote? remote,
        MainThreadQueue mainThread,
        TimeProvider time,
        CancellationToken cancellation)
    {
        Name = name;
        _store = store;
        _credentials = credentials;
        _remote = remote;
        _mainThread = mainThread;
        _context = new DispatcherSynchronizationContext(mainThread);
        _time = time;
        _cancellation = cancellation;
    }

    /// <summary>Raised once for each synchronisation request that ended with the record exchanged.</summary>
    public event EventHandler? OnSyncSuccess;

    /// <summary>Raised once for each synchronisation request that ended without storing anything.</summary>
    public event EventHandler<SyncFailedEventArgs>? OnSyncFailure;

    public string Name { get; }

    /// <summary>
    /// Called with the keys changed both here and in the cloud; it hands its choice to
    /// <see cref="Resolve"/> and answers true to go on. No handler, or false, fails the sync.
    /// </summary>
    public Func<Dataset, IReadOnlyList<SyncConflict>, bool>? OnSyncConflict { get; set; }

    /// <summary>Called with the names of datasets merged in from other identities; true goes on.</summary>
    public Func<Dataset, IReadOnlyList<string>, bool>? OnDatasetMerged { get; set; }

    /// <summary>Called when the cloud deleted this dataset; true deletes the local copy too.</summary>
    public Func<Dataset, bool>? OnDatasetDeleted { get; set; }

    /// <summary>
    /// Called in every synchronisation once the cloud's changes are in and the conflicts resolved, with the record as
    /// the synchronisation would leave it on both sides; the values it returns (worked out from the others, as a
    /// balance from its totals) are written on both sides with the rest, in the same write.
    /// </summary>
    public Func<RecordMerge, IReadOnlyDictionary<string, string>>? OnRecordMerged { get; set; }

    /// <summary>A synchronisation is running, or asked for and about to start.</summary>
    public bool IsSynchronizing => _running || _startPosted || _waitingRequests > 0;

    /// <summary>Whether any value of the device is not yet in the cloud.</summary>
    public bool HasUnsentChanges => _store.GetRecords(Name).Any(record => record.IsModified);

    /// <summary>The stored value of <paramref name="key"/>, or null when it is not set.</summary>
    public string? Get(string key) => GetRecord(key)?.Value;

    public DatasetRecord? GetRecord(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return _store.GetRecord(Name, key);
    }

    public IReadOnlyList<DatasetRecord> GetAllRecords() => _store.GetRecords(Name);

    /// <summary>Stores the value on the device at once; the next synchronisation sends it.</summary>
    public void Put(string key, string value) => Write(key, value, isDefault: false);

    /// <summary>
    /// Stores a starting value for a key the record lacks. It is sent like any other value, but
    /// where the cloud already holds a value for the key, the cloud's value replaces it.
    /// </summary>
    public void PutDefault(string key, string value) => Write(key, value, isDefault: true);

    /// <summary>Deletes the device's copy of the dataset; later reads find no values.</summary>
    public void Delete()
    {
        _store.DeleteDataset(Name);
        _generation++;
    }

    /// <summary>
    /// Asks for the record to be exchanged with the cloud and returns at once. Each request gets
    /// exactly one <see cref="OnSyncSuccess"/> or <see cref="OnSyncFailure"/>, raised on the main
    /// thread when the engine next runs its main-thread queue, never inside this call. Requests made while one runs are served together
    /// by the next. On a device with no cloud nothing is sent and nothing is raised: the values
    /// stay marked as changed and wait on the device.
    /// </summary>
    public void SynchronizeOnConnectivity()
    {
        if (_remote is null)
        {
            return;
        }

        _waitingRequests++;
        PostStart();
    }

    /// <summary>Hands the records chosen for the conflicts to the running synchronisation.</summary>
    public void Resolve(IReadOnlyList<DatasetRecord> resolvedRecords)
    {
        ArgumentNullException.ThrowIfNull(resolvedRecords);
        _resolution = [.. resolvedRecords];
    }

    public override string ToString() => Name;

    private void Write(string key, string value, bool isDefault)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        DateTimeOffset now = _time.GetUtcNow();
        _store.InTransaction(() =>
        {
            long syncCount = _store.GetRecord(Name, key)?.SyncCount ?? 0;
            _store.WriteRecord(Name, new DatasetRecord(key, value, syncCount, now, now, IsModified: true) { IsDefault = isDefault });
        });
    }

    private void PostStart()
    {
        if (_running || _startPosted)
        {
            return;
        }

        _startPosted = true;
        _mainThread.Post(StartRun);
    }

    private void StartRun()
    {
        _startPosted = false;
        if (_running || _waitingRequests == 0 || _cancellation.IsCancellationRequested)
        {
            return;
        }

        int served = _waitingRequests;
        _waitingRequests = 0;
        _running = true;
        _context.RunInside(_ => _ = RunAsync(served), null);
    }

    private async Task RunAsync(int served)
    {
        Exception? failure = null;
        try
        {
            await SynchronizeAsync();
        }
        catch (Exception exception)
        {
            failure = exception;
        }

        _running = false;
        if (_cancellation.IsCancellationRequested)
        {
            return;
        }

        // Raised from a plain main-thread action rather than from this method, so that an exception
        // thrown by a handler reaches the frame loop instead of vanishing into this task.
        _mainThread.Post(() => Report(served, failure));
    }

    private void Report(int served, Exception? failure)
    {
        if (_waitingRequests > 0)
        {
            PostStart();
        }

        for (int i = 0; i < served; i++)
        {
            if (failure is null)
            {
                OnSyncSuccess?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                OnSyncFailure?.Invoke(this, new SyncFailedEventArgs(failure));
            }
        }
    }

    /// <summary>
    /// Pull, then push. What the cloud sent and what it accepted are stored together, in one
    /// transaction, only once the push went through: a synchronisation that fails anywhere leaves
    /// the device's record exactly as it was.
    /// </summary>
    private async Task SynchronizeAsync()
    {
        ISyncRemote remote = _remote!;
        for (int attempt = 1; ; attempt++)
        {
            int generation = _generation;
            int credentialsGeneration = _credentials.Generation;
            void EnsureStillCurrent()
            {
                _cancellation.ThrowIfCancellationRequested();
                if (generation != _generation || credentialsGeneration != _credentials.Generation)
                {
                    throw new DatasetSyncException(
                        $"The dataset \"{Name}\" was replaced on this device while it was being synchronised.");
                }
            }

            CloudIdentity identity = await _credentials.GetIdentityAsync(remote, _cancellation);
            EnsureStillCurrent();
            string identityId = identity.IdentityId!;
            (string? storedIdentityId, long lastSyncCount) = _store.GetDatasetState(Name);
            if (storedIdentityId != identityId)
            {
                // The counts on the device belong to another identity's copy: everything here is
                // new to this identity, and goes up as the device's values.
                Rebase(identityId);
                lastSyncCount = 0;
            }

            DatasetChanges changes = await remote.PullAsync(identity, Name, lastSyncCount, _cancellation);
            EnsureStillCurrent();

            if (changes.IsDeleted)
            {
                if (OnDatasetDeleted?.Invoke(this) != true)
                {
                    throw new DatasetSyncException(
                        $"The dataset \"{Name}\" was deleted in the cloud and the deletion was not accepted.");
                }

                Delete();
                return;
            }

            if (changes.MergedDatasetNames.Count > 0 && OnDatasetMerged?.Invoke(this, changes.MergedDatasetNames) != true)
            {
                throw new DatasetSyncException(
                    $"Datasets were merged into \"{Name}\" in the cloud and the merge was not accepted.");
            }

            Dictionary<string, DatasetRecord> snapshot = _store.GetRecords(Name).ToDictionary(r => r.Key, StringComparer.Ordinal);
            var taken = new List<DatasetRecord>();
            var conflicts = new List<SyncConflict>();
            foreach (DatasetRecord remoteRecord in changes.Records)
            {
                snapshot.TryGetValue(remoteRecord.Key, out DatasetRecord? local);
                if (local is null || !local.IsModified || local.IsDefault || local.Value == remoteRecord.Value)
                {
                    taken.Add(remoteRecord);
                }
                else
                {
                    conflicts.Add(new SyncConflict(remoteRecord, local));
                }
            }

            var toPush = new List<DatasetRecord>();
            toPush.AddRange(ResolveConflicts(conflicts, taken));
            var settled = new HashSet<string>(taken.Select(r => r.Key).Concat(conflicts.Select(c => c.Key)), StringComparer.Ordinal);
            toPush.AddRange(snapshot.Values.Where(r => r.IsModified && !settled.Contains(r.Key)));
            AddDerivedValues(snapshot, changes.Records, lastSyncCount == 0, taken, toPush);

            PushResult pushed = toPush.Count == 0
                ? PushResult.Accepted([], changes.SyncCount)
                : await remote.PushAsync(identity, Name, toPush, _cancellation);
            EnsureStillCurrent();

            if (pushed.IsStale)
            {
                if (attempt >= MaxSyncAttempts)
                {
                    throw new DatasetSyncException(
                        $"The cloud kept changing the dataset \"{Name}\" while it was being synchronised; gave up after {attempt} attempts.");
                }

                continue;
            }

            Store(identityId, Math.Max(changes.SyncCount, pushed.SyncCount), snapshot, taken, toPush, pushed.Records);
            return;
        }
    }

    /// <summary>The records that the conflict handler chose, each to be written over the cloud's version.</summary>
    private List<DatasetRecord> ResolveConflicts(List<SyncConflict> conflicts, List<DatasetRecord> taken)
    {
        var toPush = new List<DatasetRecord>();
        if (conflicts.Count == 0)
        {
            return toPush;
        }

        _resolution = null;
        bool accepted = OnSyncConflict?.Invoke(this, conflicts) == true;
        List<DatasetRecord>? resolution = _resolution;
        _resolution = null;
        if (!accepted || resolution is null)
        {
            throw new DatasetSyncException($"The conflicts of the dataset \"{Name}\" were not resolved.");
        }

        foreach (SyncConflict conflict in conflicts)
        {
            DatasetRecord chosen = resolution.LastOrDefault(r => r.Key == conflict.Key)
                            ?? throw new DatasetSyncException(
                                $"The conflict on the key \"{conflict.Key}\" of the dataset \"{Name}\" was not resolved.");
            if (chosen.Value == conflict.RemoteRecord.Value)
            {
                taken.Add(conflict.RemoteRecord);
            }
            else
            {
                // Based on the cloud's version, so the write replaces it.
                toPush.Add(conflict.LocalRecord with
                {
                    Value = chosen.Value,
                    SyncCount = conflict.RemoteRecord.SyncCount,
                    IsModified = true,
                });
            }
        }

        return toPush;
    }

    /// <summary>
    /// Lets <see cref="OnRecordMerged"/> work out values from the merged record; each one that differs from what the
    /// merge holds is written over it, based on the cloud's version of its key.
    /// </summary>
    private void AddDerivedValues(
        Dictionary<string, DatasetRecord> snapshot,
        IReadOnlyList<DatasetRecord> cloudChanges,
        bool cloudSentAll,
        List<DatasetRecord> taken,
        List<DatasetRecord> toPush)
    {
        if (OnRecordMerged is null)
        {
            return;
        }

        var merged = snapshot.Values.ToDictionary(r => r.Key, r => r.Value, StringComparer.Ordinal);
        foreach (DatasetRecord record in taken.Concat(toPush))
        {
            merged[record.Key] = record.Value;
        }

        IReadOnlyDictionary<string, string> derived = OnRecordMerged(new RecordMerge(merged, snapshot, cloudChanges, cloudSentAll));
        DateTimeOffset now = _time.GetUtcNow();
        foreach ((string key, string value) in derived)
        {
            if (merged.TryGetValue(key, out string? current) && current == value)
            {
                continue;
            }

            DatasetRecord? basis = toPush.Find(r => r.Key == key) ?? taken.Find(r => r.Key == key) ?? snapshot.GetValueOrDefault(key);
            toPush.RemoveAll(r => r.Key == key);
            taken.RemoveAll(r => r.Key == key);
            toPush.Add(new DatasetRecord(key, value, basis?.SyncCount ?? 0, now, now, IsModified: true));
        }
    }

    private void Rebase(string identityId) =>
        _store.InTransaction(() =>
        {
            foreach (DatasetRecord record in _store.GetRecords(Name))
            {
                if (record.Value is null)
                {
                    _store.DeleteRecord(Name, record.Key);
                }
                else
                {
                    _store.WriteRecord(Name, record with { SyncCount = 0, IsModified = true });
                }
            }

            _store.SetDatasetState(Name, identityId, 0);
        });

    /// <summary>
    /// Stores the outcome of a pull and push in one transaction. A key the game wrote again while
    /// the synchronisation was under way keeps its new value and stays marked as changed, based on
    /// the cloud's new version, so the next synchronisation sends it.
    /// </summary>
    private void Store(
        string identityId,
        long syncCount,
        Dictionary<string, DatasetRecord> snapshot,
        List<DatasetRecord> taken,
        List<DatasetRecord> sent,
        IReadOnlyList<DatasetRecord> stored) =>
        _store.InTransaction(() =>
        {
            foreach (DatasetRecord remoteRecord in taken)
            {
                snapshot.TryGetValue(remoteRecord.Key, out DatasetRecord? before);
                DatasetRecord? now = _store.GetRecord(Name, remoteRecord.Key);
                if (now is not null && now.IsModified && now != before)
                {
                    _store.WriteRecord(Name, now with { SyncCount = remoteRecord.SyncCount });
                }
                else
                {
                    _store.WriteRecord(Name, remoteRecord with { IsModified = false, IsDefault = false });
                }
            }

            foreach (DatasetRecord storedRecord in stored)
            {
                if (!sent.Exists(r => r.Key == storedRecord.Key))
                {
                    continue;
                }

                snapshot.TryGetValue(storedRecord.Key, out DatasetRecord? before);
                DatasetRecord? now = _store.GetRecord(Name, storedRecord.Key);
                if (now is not null && now != before)
                {
                    _store.WriteRecord(Name, now with { SyncCount = storedRecord.SyncCount, IsModified = true });
                }
                else
                {
                    // A starting value stays one while the player has not changed it, even once it
                    // is in the cloud, so that an account's own value can still replace it.
                    bool stillDefault = before is { IsDefault: true } && before.Value == storedRecord.Value;
                    _store.WriteRecord(Name, storedRecord with { IsModified = false, IsDefault = stillDefault });
                }
            }

            _store.SetDatasetState(Name, identityId, syncCount);
        });
}
