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

    private readonly CloudSyncManager _manager;
    private readonly Func<bool> _isLoggedIn;
    private BalanceBook? _book;
    private FreeCreditTimer? _timer;

    // The account whose id goes into the record once the first sync under its identity has succeeded.
    private string? _pendingOwner;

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
    }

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

    /// <summary>Abandons synchronisations under way (their results are dropped, no event is raised).</summary>
    public void Dispose() => _manager.Dispose();

    private void NewUser(string providerName, string token, string id)
    {
        Credentials.Clear();
        PlayerInfo.Delete();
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

        UpdateInformation();
        IsSyncPending = false;

        // The account's id goes into the record only once the new identity's first sync has succeeded.
        if (_pendingOwner is { } owner)
        {
            _pendingOwner = null;
            PlayerInfo.Put(FacebookIdKey, owner);
        }
    }

    private void HandleSyncFailure(object? sender, SyncFailedEventArgs e)
    {
        Log.Info("Sync failed for dataset : " + ((sender as Dataset)?.Name ?? DatasetName));
        Log.Exception(e.Exception);
    }

    private bool HandleSyncConflict(Dataset dataset, IReadOnlyList<SyncConflict> conflicts)
    {
        Log.Info("OnSyncConflict");
        dataset.Resolve([.. conflicts.Select(conflict => conflict.LocalRecord)]);
        return true;
    }

    private bool HandleDatasetDeleted(Dataset dataset)
    {
        Log.Info(dataset.Name + " Dataset has been deleted");
        return true;
    }
}
