using Engine;
using Foundation.Framework;

namespace Game.Session;

/// <summary>
/// The session the game registers. It opens the player's record and holds its three jobs: the balance and its books
/// (<see cref="Book"/>), the free-credit timer (<see cref="Timer"/>) and the record's synchronisation with the cloud and
/// the social login (<see cref="Record"/>). It lives on the registry object, so the timer goes on across scenes.
/// </summary>
internal sealed class SyncClient : SessionService
{
    private bool _ownsStore;
    private BalanceBook? _book;
    private FreeCreditTimer? _timer;
    private RecordSync? _record;
    private FacebookClient? _sessionService;

    /// <summary>The balance and its books: deal, settle, credit, debit, refill.</summary>
    public BalanceBook Book
    {
        get
        {
            Open();
            return _book!;
        }
    }

    /// <summary>The free-credit timer.</summary>
    public FreeCreditTimer Timer
    {
        get
        {
            Open();
            return _timer!;
        }
    }

    /// <summary>The record's synchronisation and the social login's hold on it.</summary>
    public RecordSync Record
    {
        get
        {
            Open();
            return _record!;
        }
    }

    /// <summary>A synchronisation asked for through <see cref="Synchronize"/> has not yet succeeded.</summary>
    internal bool IsSyncPending => _record?.IsSyncPending ?? false;

    internal bool IsCountdownRunning => _timer?.IsRunning ?? false;

    internal Dataset? PlayerInfo => _record?.PlayerInfo;

    internal CloudCredentials? Credentials => _record?.Credentials;

    internal LocalStore? Store { get; private set; }

    /// <summary>Set when the opening of the record moved something aside (the record, or another's log file); shown once to the player.</summary>
    public StartupNotice? StartupNotice { get; set; }

    private FacebookClient Session
    {
        get
        {
            if (!_sessionService.Exists())
            {
                _sessionService = Services.Require<FacebookClient>(Runtime, "No FacebookClient service found.");
            }

            return _sessionService;
        }
    }

    public int ThresholdCreditAmount() => BalanceBook.ThresholdAmount;

    public int ResetCreditAmount() => BalanceBook.RefillAmount;

    public override void SetCredit(uint amount) => Book.SetCredit(amount);

    public override void Credit(uint amount) => Book.Credit(amount);

    public override bool Debit(uint amount) => Book.Debit(amount);

    /// <summary>Asks for a synchronisation, unless the record belongs to an account that is logged out.</summary>
    public void Synchronize() => Record.Synchronize();

    /// <summary>Joins a social login to the record: the guest's record becomes the account's, another account starts afresh.</summary>
    public void FBHasLoggedIn(string token, string id, string providerName) => Record.FBHasLoggedIn(token, id, providerName);

    public void AddFederatedLogin(string providerName, string token) => Record.AddFederatedLogin(providerName, token);

    /// <summary>Reads the record into the balance and the timer, filling the keys a new record lacks.</summary>
    public void UpdateInformation() => Record.UpdateInformation();

    /// <summary>Starts the countdown when it is due and returns its length in seconds, or 0 when the timer is hidden.</summary>
    public double CheckTime() => Timer.CheckTime();

    /// <summary>The time left of the running minute as "mm:ss"; "00:00" when the record cannot be opened.</summary>
    public string GameTime()
    {
        if (_timer is null)
        {
            Initialize();
        }

        return _timer?.GameTime() ?? "00:00";
    }

    public void UpdateTimer() => Timer.UpdateTimer();

    /// <summary>Shows the timer and starts the countdown to the stored due time unless one is running.</summary>
    public void StartTimer() => Timer.StartTimer();

    /// <summary>Starts a new free-credit minute from now.</summary>
    public void SetTime() => Timer.SetTime();

    protected override void Update() => _timer?.Tick();

    protected override void OnInitialize()
    {
        EngineRuntime runtime = Runtime;
        SessionSetup setup = SessionSetup.For(runtime);
        DeploymentSettings deployment = setup.Deployment;
        TimeProvider time = setup.Time;

        string? dataFolder = null;
        LocalStore store;
        if (setup.Store is { } given)
        {
            store = given;
            dataFolder = given.FilePath is null ? null : Path.GetDirectoryName(given.FilePath);
        }
        else if (setup.DataFolder is null)
        {
            Log.Warning("No data folder is set for the player's record: it is kept in memory and lost when the game closes.");
            store = LocalStore.OpenInMemory();
            _ownsStore = true;
        }
        else
        {
            store = LocalStore.Open(setup.DataFolder, time);
            _ownsStore = true;
            dataFolder = setup.DataFolder;
        }

        Store = store;
        StartupNotice = store.StartupNotice;

        ISyncRemote? remote = null;
        if (deployment.IdentityPoolId is not null)
        {
            remote = setup.Remote;
            if (remote is null)
            {
                Log.Warning("An identity pool is configured but this build has no cloud client: the player's record stays on this device.");
            }
        }

        // The cloud component posts its outcomes to the engine's main-thread queue, which the frame
        // loop runs, and logs to the game's log.
        var credentials = new CloudCredentials(store, deployment.IdentityPoolId, deployment.IdentityRegion);
        var manager = new CloudSyncManager(store, credentials, remote, runtime.MainThread, time);
        var record = new RecordSync(manager, () => Session.IsLoggedIn);
        var book = new BalanceBook(store, record.PlayerInfo, time, dataFolder, record.SynchronizeOnConnectivity, () => record.DeviceId);
        var timer = new FreeCreditTimer(record.PlayerInfo, book, time, record.SynchronizeOnConnectivity);
        record.Follow(book, timer);
        if (record.IsOnline)
        {
            timer.ClaimMinute = record.ClaimMinute;
        }

        book.BalanceChanged += change => SetBalance(change.After, change.Kind);
        _record = record;
        _book = book;
        _timer = timer;

        // What an earlier run could not send goes first: the request is made before anything of this run is written.
        record.SynchronizeOnConnectivity();
        UpdateInformation();
        CheckTime();
    }

    /// <summary>
    /// Sends what the record holds unsent before the game closes, waiting at most <paramref name="limit"/>; what is
    /// not sent by then is logged and sent first at the next start.
    /// </summary>
    public bool PushBeforeExit(TimeSpan limit)
    {
        if (_record is null)
        {
            return true;
        }

        return _record.PushBeforeExit(limit, SessionSetup.For(Runtime).ExitClock, Runtime.MainThread.Pump);
    }

    protected override void OnDestroy()
    {
        _record?.Dispose();
        if (_ownsStore)
        {
            Store?.Dispose();
        }
    }

    private void Open()
    {
        if (_record is null)
        {
            Initialize();
        }

        if (_record is null)
        {
            throw new InvalidOperationException("The player's record is not open.");
        }
    }
}
