using System.Collections;
using System.Globalization;
using Engine;
using Engine.Platform;
using Engine.Routines;
using Engine.UI;
using Foundation.Framework;
using Microsoft.Data.Sqlite;

namespace Game.Session;

/// <summary>
/// The session the game registers: the balance and the free-credit due time live in the dataset
/// "playerInfo", written on the device at once and synchronised with the cloud later. It ties the
/// record to a social login and runs the free-credit timer, whose countdown shows in "Game_Timer".
/// </summary>
internal sealed class SyncClient : SessionService
{
    private const int RESET_THRESHOLD_AMOUNT = 1;
    private const int RESET_CREDIT_AMOUNT = 2000;
    private const int RESET_GAME_TIMER = 1;

    private const string DatasetName = "playerInfo";
    private const string CreditsKey = "credits";
    private const string NextTimeKey = "nextTime";
    private const string FacebookIdKey = "FacebookId";
    private const string CreditsLabelName = "Credits_Player";
    private const string TimerLabelName = "Game_Timer";

    private const int FreeCredits = 100;
    private const int FreeCreditsCeiling = 5000;
    private const int SecondsPerMinute = 60;

    private Dataset? _playerInfo;
    private CloudSyncManager? _syncManager;
    private CloudCredentials? _credentials;
    private bool _sync;
    private bool _countdownRunning;
    private FacebookClient? _sessionService;

    private LocalStore? _store;
    private TimeProvider _time = TimeProvider.System;

    /// <summary>A synchronisation asked for through <see cref="Synchronize"/> has not yet succeeded.</summary>
    internal bool IsSyncPending => _sync;

    internal bool IsCountdownRunning => _countdownRunning;

    internal Dataset? PlayerInfo => _playerInfo;

    internal CloudCredentials? Credentials => _credentials;

    private FacebookClient Session
    {
        get
        {
            if (!_sessionService.Exists())
            {
                _sessionService = Services.Get<FacebookClient>(Runtime)
                                  ?? throw new InvalidOperationException("No FacebookClient service found.");
            }

            return _sessionService;
        }
    }

    public int ThresholdCreditAmount() => RESET_THRESHOLD_AMOUNT;

    public int ResetCreditAmount() => RESET_CREDIT_AMOUNT;

    public override void SetCredit(uint amount)
    {
        Dataset playerInfo = Open();
        Log.Info("Set Credit Amount: " + amount.ToString(CultureInfo.InvariantCulture));
        base.SetCredit(amount);
        StoreCredits();
        UpdateInformation();
        playerInfo.SynchronizeOnConnectivity();
    }

    public override void Credit(uint amount)
    {
        Dataset playerInfo = Open();
        Log.Info("Credit Add Amount: " + amount.ToString(CultureInfo.InvariantCulture));
        base.Credit(amount);
        StoreCredits();
        UpdateInformation();
        playerInfo.SynchronizeOnConnectivity();
    }

    public override bool Debit(uint amount)
    {
        Dataset playerInfo = Open();
        Log.Info("Credit Subtract Amount: " + amount.ToString(CultureInfo.InvariantCulture));
        bool debited = false;
        bool stored = true;
        if (Covers(amount))
        {
            _numCredits -= (int)amount;
            debited = true;
            stored = StoreCredits();
        }

        if (stored && _numCredits + FreeCredits < 2500)
        {
            StartTimer(SecondsPerMinute);
        }

        UpdateInformation();
        playerInfo.SynchronizeOnConnectivity();
        return debited;
    }

    /// <summary>Asks for a synchronisation, unless the record belongs to an account that is logged out.</summary>
    public void Synchronize()
    {
        Dataset playerInfo = Open();
        if (!string.IsNullOrEmpty(playerInfo.Get(FacebookIdKey)) && !Session.isLoggedIn)
        {
            Log.Info("Must be logged in to synchronize data");
            return;
        }

        _sync = true;
        playerInfo.SynchronizeOnConnectivity();
    }

    /// <summary>Joins a social login to the record: the guest's record becomes the account's, another account starts afresh.</summary>
    public void FBHasLoggedIn(string token, string id, string providerName)
    {
        Dataset playerInfo = Open();
        string? owner = playerInfo.Get(FacebookIdKey);
        if (string.IsNullOrEmpty(owner) || owner == id)
        {
            playerInfo.Put(FacebookIdKey, id);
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
        Open();
        if (string.IsNullOrEmpty(providerName) || string.IsNullOrEmpty(token))
        {
            Log.Warning("A federated login needs a provider and a token; none was added.");
            return;
        }

        _credentials!.AddLogin(providerName, token);
    }

    /// <summary>Reads the record into the balance and "Credits_Player", filling the keys a new record lacks.</summary>
    public void UpdateInformation()
    {
        Dataset playerInfo = Open();
        string? credits = playerInfo.Get(CreditsKey);
        if (string.IsNullOrEmpty(credits))
        {
            playerInfo.PutDefault(CreditsKey, RESET_CREDIT_AMOUNT.ToString(CultureInfo.InvariantCulture));
            _numCredits = RESET_CREDIT_AMOUNT;
        }
        else if (int.TryParse(credits, NumberStyles.Integer, CultureInfo.InvariantCulture, out int balance))
        {
            _numCredits = balance;
        }
        else
        {
            // The stored text says nothing about the real balance; the player gets what a new record has.
            Log.Warning(
                $"The stored balance \"{credits}\" is not a whole number; the balance is reset to {RESET_CREDIT_AMOUNT}.");
            playerInfo.Put(CreditsKey, RESET_CREDIT_AMOUNT.ToString(CultureInfo.InvariantCulture));
            _numCredits = RESET_CREDIT_AMOUNT;
        }

        if (FindLabel(CreditsLabelName) is { } label)
        {
            label.Text = NumberText.Format(_numCredits, NumberText.Credits);
        }

        if (string.IsNullOrEmpty(playerInfo.Get(NextTimeKey)))
        {
            playerInfo.PutDefault(NextTimeKey, DueTimeText.ToText(OneMinuteFromNow()));
        }
    }

    /// <summary>Starts the countdown when it is due and returns its length in seconds, or 0 when the timer is hidden.</summary>
    public double CheckTime()
    {
        Dataset playerInfo = Open();
        DateTimeOffset now = _time.GetLocalNow();
        if (ReadDueTime(playerInfo) is { } due && now < due)
        {
            int minutesLeft = (int)(due - now).TotalMinutes;

            // A due time is never set more than one period ahead; one that is (the clock was put
            // back, or it was written on a device whose clock is ahead) starts a fresh period
            // rather than granting credits at once.
            if (minutesLeft >= RESET_GAME_TIMER)
            {
                playerInfo.Put(NextTimeKey, DueTimeText.ToText(OneMinuteFromNow()));
                minutesLeft = 0;
            }

            int length = (RESET_GAME_TIMER - minutesLeft) * SecondsPerMinute;
            StartTimer(length);
            return length;
        }

        if (_numCredits + FreeCredits > 4999)
        {
            showTimer(false);
            return 0;
        }

        StartTimer(SecondsPerMinute);
        playerInfo.Put(NextTimeKey, DueTimeText.ToText(OneMinuteFromNow()));
        return SecondsPerMinute;
    }

    /// <summary>The time left of the running minute as "mm:ss".</summary>
    public string GameTime()
    {
        if (_playerInfo is null)
        {
            Initialize();
        }

        if (_playerInfo is null)
        {
            return "00:00";
        }

        DateTimeOffset now = _time.GetLocalNow();
        TimeSpan left = (ReadDueTime(_playerInfo) ?? now.AddTicks(-1)) - now;
        if (left < TimeSpan.Zero)
        {
            SetTime();
            left = (ReadDueTime(_playerInfo) ?? OneMinuteFromNow()) - now;
        }

        return left.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":"
               + left.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    public void UpdateTimer() => SetTimerText(GameTime());

    /// <summary>Shows the timer and starts a countdown of that many seconds unless one is running.</summary>
    public void StartTimer(int seconds)
    {
        Log.Info("start timer seconds: " + seconds.ToString(CultureInfo.InvariantCulture));
        showTimer(true);
        if (!_countdownRunning)
        {
            StartRoutine(Countdown(seconds));
        }
    }

    /// <summary>Starts a new free-credit minute from now.</summary>
    public void SetTime()
    {
        Dataset playerInfo = Open();
        playerInfo.Put(NextTimeKey, DueTimeText.ToText(OneMinuteFromNow()));
        playerInfo.SynchronizeOnConnectivity();
    }

    public bool HandleDatasetMerged(Dataset dataset, IReadOnlyList<string> datasetNames)
    {
        ArgumentNullException.ThrowIfNull(dataset);
        Log.Info(dataset + " Dataset needs merge");
        return true;
    }

    protected override void OnInitialize()
    {
        EngineRuntime runtime = Runtime;
        SessionSetup setup = SessionSetup.For(runtime);
        DeploymentSettings deployment = setup.Deployment;
        _time = setup.Time;

        if (setup.DataFolder is null)
        {
            Log.Warning("No data folder is set for the player's record: it is kept in memory and lost when the game closes.");
            _store = LocalStore.OpenInMemory();
        }
        else
        {
            _store = LocalStore.Open(setup.DataFolder, _time);
        }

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
        _credentials = new CloudCredentials(_store, deployment.IdentityPoolId, deployment.IdentityRegion);
        _syncManager = new CloudSyncManager(_store, _credentials, remote, runtime.MainThread, _time);
        _playerInfo = _syncManager.OpenOrCreateDataset(DatasetName);
        _playerInfo.OnSyncSuccess += HandleSyncSuccess;
        _playerInfo.OnSyncFailure += HandleSyncFailure;
        _playerInfo.OnSyncConflict = HandleSyncConflict;
        _playerInfo.OnDatasetMerged = HandleDatasetMerged;
        _playerInfo.OnDatasetDeleted = HandleDatasetDeleted;

        UpdateInformation();
        CheckTime();
        _playerInfo.SynchronizeOnConnectivity();
    }

    protected override void OnDestroy()
    {
        _playerInfo = null;
        _syncManager?.Dispose();
        _store?.Dispose();
    }

    private void NewUser(string providerName, string token, string id)
    {
        _credentials!.Clear();
        _playerInfo!.Delete();
        if (!string.IsNullOrEmpty(providerName) && !string.IsNullOrEmpty(token))
        {
            AddFederatedLogin(providerName, token);
        }

        UpdateInformation();
        Synchronize();
        if (!string.IsNullOrEmpty(id))
        {
            StartRoutine(WaitForEndOfSync(id));
        }
    }

    /// <summary>The account's id goes into the record only once the new identity's first sync has succeeded.</summary>
    private IEnumerator WaitForEndOfSync(string id)
    {
        while (_sync)
        {
            yield return WaitOneFrame.Instance;
        }

        _playerInfo?.Put(FacebookIdKey, id);
    }

    private IEnumerator Countdown(int time)
    {
        _countdownRunning = true;
        while (time >= 1)
        {
            time--;
            SetTimerText(GameTime());
            yield return new WaitForSeconds(1f);
        }

        _countdownRunning = false;
        if (_numCredits + FreeCredits <= FreeCreditsCeiling)
        {
            Credit(FreeCredits);
            UpdateInformation();
        }

        if (_numCredits + FreeCredits > FreeCreditsCeiling)
        {
            showTimer(false);
        }
        else
        {
            CheckTime();
        }
    }

    private void showTimer(bool visible)
    {
        Log.Info("Show Timer: " + (visible ? "True" : "False"));
        if (FindLabel(TimerLabelName) is { } label)
        {
            label.Enabled = visible;
        }
    }

    private void SetTimerText(string msg)
    {
        if (FindLabel(TimerLabelName) is { } label)
        {
            label.Text = msg;
        }
    }

    private void HandleSyncSuccess(object? sender, EventArgs e)
    {
        if (sender is null || sender != _playerInfo)
        {
            return;
        }

        UpdateInformation();
        _sync = false;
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

    /// <summary>Puts the balance; a failure to store it is logged and the operation goes on.</summary>
    private bool StoreCredits()
    {
        try
        {
            _playerInfo!.Put(CreditsKey, _numCredits.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception exception) when (exception is SqliteException or IOException or InvalidOperationException)
        {
            Log.Error($"The balance of {_numCredits} could not be stored: {exception.Message}");
            return false;
        }

        Log.Info("--success, " + _numCredits.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>The due time, or null when the record has none or holds a text this game did not write.</summary>
    private DateTimeOffset? ReadDueTime(Dataset playerInfo)
    {
        string? text = playerInfo.Get(NextTimeKey);
        if (DueTimeText.TryParse(text, out DateTimeOffset due))
        {
            return due;
        }

        if (!string.IsNullOrEmpty(text))
        {
            Log.Warning($"The stored free-credit time \"{text}\" is not a time this game wrote; the time counts as due now.");
        }

        return null;
    }

    private DateTimeOffset OneMinuteFromNow() => _time.GetLocalNow().AddMinutes(RESET_GAME_TIMER);

    private Dataset Open()
    {
        if (_playerInfo is null)
        {
            Initialize();
        }

        return _playerInfo ?? throw new InvalidOperationException("The player's record is not open.");
    }

    private Label? FindLabel(string name)
    {
        Label? label = Runtime.FindObject(name)?.GetComponent<Label>();
        return label.Exists() ? label : null;
    }
}
