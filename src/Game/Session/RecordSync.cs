using Engine;

namespace Game.Session;

/// <summary>
/// The record's synchronisation: the dataset "playerInfo" and its cloud manager, the handlers of its outcomes, and the
/// social login's hold on the record (a guest's record becomes the account's; another account starts afresh).
/// </summary>
internal sealed class RecordSync : IDisposable
{
    public const string DatasetName = "playerInfo";

    internal const string FacebookIdKey = "FacebookId";

    /// <summary>A dataset of this device's own that is never synchronised: the id its running totals are kept under.</summary>
    private const string DeviceDatasetName = "device";
    private const string DeviceIdKey = "id";

    private readonly CloudSyncManager _manager;
    private readonly Func<bool> _isLoggedIn;
    private BalanceBook? _book;
    private FreeCreditTimer? _timer;

    private readonly Dataset _device;

    // The account whose id goes into the record once the first sync under its identity has succeeded.
    private string? _pendingOwner;

    // Synchronisations failed since the last that went through: only the first of a run is logged in full.
    private int _failuresInARow;

    // A finished free-credit minute waiting for the cloud's word, and the due time the cloud sent in the last sync.
    private (DateTimeOffset Next, Action<bool> Answer)? _claim;
    private string? _cloudNextTime;
    private bool _claimCarried;

    /// <param name="isLoggedIn">Whether the social login is logged in now; asked only when an account owns the record.</param>
    public RecordSync(CloudSyncManager manager, Func<bool> isLoggedIn)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(isLoggedIn);
        _manager = manager;
        _isLoggedIn = isLoggedIn;
        PlayerInfo = manager.OpenOrCreateDataset(DatasetName);
        PlayerInfo.OnSyncSuccess += HandleSyncSuccess;
        PlayerInfo.OnSyncFailure += HandleSyncFailure;
        PlayerInfo.OnSyncConflict = HandleSyncConflict;
        PlayerInfo.OnDatasetMerged = HandleDatasetMerged;
        PlayerInfo.OnDatasetDeleted = HandleDatasetDeleted;
        PlayerInfo.OnRecordMerged = Merge;
        _device = manager.OpenOrCreateDataset(DeviceDatasetName);
    }

    /// <summary>
    /// The random id this device's running totals are kept under in the record, made when the device first needs it
    /// and made anew when the device starts another account's record, whose totals under an old id it cannot know.
    /// </summary>
    public string DeviceId
    {
        get
        {
            string? id = _device.Get(DeviceIdKey);
            if (string.IsNullOrEmpty(id))
            {
                id = Guid.NewGuid().ToString("N");
                _device.Put(DeviceIdKey, id);
            }

            return id;
        }
    }

    /// <summary>Whether the cloud is configured at all: without it the record stays on this device.</summary>
    public bool IsOnline => _manager.IsOnline;

    public Dataset PlayerInfo { get; }

    public CloudCredentials Credentials => _manager.Credentials;

    /// <summary>A synchronisation asked for through <see cref="Synchronize"/> has not yet succeeded.</summary>
    public bool IsSyncPending { get; private set; }

    /// <summary>The book and the timer that follow the record whenever it is read again.</summary>
    public void Follow(BalanceBook book, FreeCreditTimer timer)
    {
        _book = book;
        _timer = timer;
    }

    /// <summary>Asks for the record to be sent and fetched when online, without the login check of <see cref="Synchronize"/>.</summary>
    public void SynchronizeOnConnectivity() => PlayerInfo.SynchronizeOnConnectivity();

    /// <summary>Asks for a synchronisation, unless the record belongs to an account that is logged out.</summary>
    public void Synchronize()
    {
        if (!string.IsNullOrEmpty(PlayerInfo.Get(FacebookIdKey)) && !_isLoggedIn())
        {
            Log.Info("Must be logged in to synchronize data");
            return;
        }

        IsSyncPending = true;
        PlayerInfo.SynchronizeOnConnectivity();
    }

    /// <summary>Joins a social login to the record: the guest's record becomes the account's, another account starts afresh.</summary>
    public void FBHasLoggedIn(string token, string id, string providerName)
    {
        string? owner = PlayerInfo.Get(FacebookIdKey);
        if (string.IsNullOrEmpty(owner) || owner == id)
        {
            PlayerInfo.Put(FacebookIdKey, id);
            AddFederatedLogin(providerName, token);
            Synchronize();
        }
        else
        {
            Log.Info("New user detected");
            NewUser(providerName, token, id);
        }
    }

    public void AddFederatedLogin(string providerName, string token)
    {
        if (string.IsNullOrEmpty(providerName) || string.IsNullOrEmpty(token))
        {
            Log.Warning("A federated login needs a provider and a token; none was added.");
            return;
        }

        Credentials.AddLogin(providerName, token);
    }

    /// <summary>Reads the record into the balance and the timer, filling the keys a new record lacks.</summary>
    public void UpdateInformation()
    {
        BalanceBook book = _book ?? throw new InvalidOperationException("The record sync has no balance book to follow the record.");
        book.ReadStored();
        _timer?.FollowRecord();
    }

    public bool HandleDatasetMerged(Dataset dataset, IReadOnlyList<string> datasetNames)
    {
        ArgumentNullException.ThrowIfNull(dataset);
        Log.Info(dataset + " Dataset needs merge");
        return true;
    }

    /// <summary>
    /// Sends what the device has not yet sent, running <paramref name="pump"/> (the main thread's work) until the
    /// synchronisation ends or <paramref name="limit"/> has passed on <paramref name="time"/>. What could not be sent in
    /// time is logged and stays on the device, marked as changed, for the next start to send first.
    /// </summary>
    /// <returns>Whether nothing is left unsent.</returns>
    public bool PushBeforeExit(TimeSpan limit, TimeProvider time, Action pump)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(pump);
        if (!IsOnline || !PlayerInfo.HasUnsentChanges)
        {
            return true;
        }

        PlayerInfo.SynchronizeOnConnectivity();
        long started = time.GetTimestamp();
        while (PlayerInfo.IsSynchronizing && time.GetElapsedTime(started) < limit)
        {
            pump();
            if (PlayerInfo.IsSynchronizing)
            {
                Thread.Sleep(1);
            }
        }

        pump();
        if (PlayerInfo.HasUnsentChanges)
        {
            Log.Warning($"The player's record could not be sent to the cloud within {limit.TotalSeconds:0.#} s of closing; it stays on this device and is sent first at the next start.");
            return false;
        }

        return true;
    }

    /// <summary>
    /// Answers whether this device may grant the free-credit minute that has just ended, whose next due time is
    /// <paramref name="next"/> (already put in the record). Not if the cloud holds a due time as late or later, written
    /// by another device that ended the same minute first: the cloud's conditional writes let only one of two devices
    /// move the due time on unseen. Offline, or when the sync fails, the device grants on its own.
    /// </summary>
    public void ClaimMinute(DateTimeOffset next, Action<bool> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (!IsOnline)
        {
            answer(true);
            return;
        }

        _claim?.Answer(true);
        _claim = (next, answer);
        _cloudNextTime = null;
        _claimCarried = false;
        PlayerInfo.SynchronizeOnConnectivity();
    }

    /// <summary>Abandons synchronisations under way (their results are dropped, no event is raised).</summary>
    public void Dispose() => _manager.Dispose();

    private IReadOnlyDictionary<string, string> Merge(RecordMerge merge)
    {
        // Kept from every try of the sync; the last is the one stored. A sync carries the claim when it sends the
        // claimed due time: one that ran before it was written does not answer it.
        _cloudNextTime = merge.CloudChanges.FirstOrDefault(record => record.Key == FreeCreditTimer.NextTimeKey)?.Value;
        if (_claim is { } claim
            && merge.Device.TryGetValue(FreeCreditTimer.NextTimeKey, out DatasetRecord? due)
            && due.IsModified
            && due.Value == DueTimeText.ToText(claim.Next))
        {
            _claimCarried = true;
        }

        return PlayerRecordMerge.Derive(merge);
    }

    private void AnswerClaim(bool synchronised)
    {
        if (_claim is not { } claim || (synchronised && !_claimCarried && PlayerInfo.IsSynchronizing))
        {
            return;
        }

        _claim = null;
        bool grantedElsewhere = synchronised
                                && _claimCarried
                                && DueTimeText.TryParse(_cloudNextTime, out DateTimeOffset cloudNext)
                                && cloudNext >= claim.Next.AddSeconds(-1);
        claim.Answer(!grantedElsewhere);
    }

    private void NewUser(string providerName, string token, string id)
    {
        Credentials.Clear();
        PlayerInfo.Delete();
        _device.Delete();
        if (!string.IsNullOrEmpty(providerName) && !string.IsNullOrEmpty(token))
        {
            AddFederatedLogin(providerName, token);
        }

        UpdateInformation();
        Synchronize();
        if (!string.IsNullOrEmpty(id))
        {
            _pendingOwner = id;
        }
    }

    private void HandleSyncSuccess(object? sender, EventArgs e)
    {
        if (sender is null || sender != PlayerInfo)
        {
            return;
        }

        if (_failuresInARow > 0)
        {
            Log.Info($"The player's record synchronises again, after {_failuresInARow} failed synchronisation(s).");
            _failuresInARow = 0;
        }

        UpdateInformation();
        IsSyncPending = false;
        AnswerClaim(synchronised: true);

        // The account's id goes into the record only once the new identity's first sync has succeeded.
        if (_pendingOwner is { } owner)
        {
            _pendingOwner = null;
            PlayerInfo.Put(FacebookIdKey, owner);
        }
    }

    /// <summary>
    /// A failed synchronisation changed nothing on either side; the next change, or the next start, tries again. Only
    /// the first failure of a run is logged in full, so a device that stays offline does not fill the log.
    /// </summary>
    private void HandleSyncFailure(object? sender, SyncFailedEventArgs e)
    {
        _failuresInARow++;
        AnswerClaim(synchronised: false);
        if (_failuresInARow > 1)
        {
            return;
        }

        Log.Info("Sync failed for dataset : " + ((sender as Dataset)?.Name ?? DatasetName));
        Log.Exception(e.Exception);
    }

    /// <summary>A key changed on both sides takes the merge of the two, so that neither device's play is lost.</summary>
    private bool HandleSyncConflict(Dataset dataset, IReadOnlyList<SyncConflict> conflicts)
    {
        Log.Info("OnSyncConflict");
        string deviceId = DeviceId;
        foreach (SyncConflict conflict in conflicts)
        {
            // This device's own totals only grow here, so a larger one in the cloud was written by another copy of
            // this data folder: the larger copy wins, and the smaller one's play since they parted is not counted.
            if ((conflict.Key == CreditTotals.AddedKey(deviceId) || conflict.Key == CreditTotals.TakenKey(deviceId))
                && CreditTotals.ParseAmount(conflict.RemoteRecord.Value) > CreditTotals.ParseAmount(conflict.LocalRecord.Value))
            {
                Log.Warning(
                    $"The cloud holds more of this device's play ({conflict.Key} = {conflict.RemoteRecord.Value}) than the device ({conflict.LocalRecord.Value}): "
                    + "another copy of this data folder plays under the same device id; the larger total is kept.");
            }
        }

        dataset.Resolve([.. conflicts.Select(conflict => conflict.LocalRecord with
        {
            Value = PlayerRecordMerge.Resolve(conflict.Key, conflict.LocalRecord.Value, conflict.RemoteRecord.Value),
        })]);
        return true;
    }

    private bool HandleDatasetDeleted(Dataset dataset)
    {
        Log.Info(dataset.Name + " Dataset has been deleted");
        return true;
    }
}
