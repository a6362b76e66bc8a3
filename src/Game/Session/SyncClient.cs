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
    private bool _ownsStore;
    private HandLedger? _ledger;
    private string? _dataFolder;
    private TimeProvider _time = TimeProvider.System;

    // The countdown's text as last written, and the scene it was written in.
    private string? _shownTimerText;
    private string? _shownTimerScene;

    // The due time of the running free-credit minute, on the wall clock.
    private DateTimeOffset? _due;

    /// <summary>A synchronisation asked for through <see cref="Synchronize"/> has not yet succeeded.</summary>
    internal bool IsSyncPending => _sync;

    internal bool IsCountdownRunning => _countdownRunning;

    internal Dataset? PlayerInfo => _playerInfo;

    internal CloudCredentials? Credentials => _credentials;

    internal LocalStore? Store => _store;

    /// <summary>
    /// Why the last change of the balance could not be saved, or null when the last one was. While it is set the
    /// table takes no bet: the game never plays on unsaved.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Set when the record found at the start was moved aside and a new one started; shown once to the player.</summary>
    public string? StartupNotice { get; set; }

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
        Open();
        if (amount > int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(amount), amount, $"A balance cannot be above {int.MaxValue}.");
        }

        Log.Info("Set Credit Amount: " + amount.ToString(CultureInfo.InvariantCulture));
        long before = NumCredits;
        ChangeBalance("the balance", HandLedger.Set, amount, ledger => ledger.InsertEntry(HandLedger.Set, amount - before, amount));
    }

    public override void Credit(uint amount)
    {
        Open();
        if (NumCredits + (long)amount > int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(
                nameof(amount), amount, $"Adding it to the balance of {NumCredits} would pass {int.MaxValue}.");
        }

        Log.Info("Credit Add Amount: " + amount.ToString(CultureInfo.InvariantCulture));
        long after = NumCredits + (long)amount;
        ChangeBalance("the credit", HandLedger.Set, after, ledger => ledger.InsertEntry(HandLedger.Set, amount, after));
    }

    public override bool Debit(uint amount)
    {
        Open();
        Log.Info("Credit Subtract Amount: " + amount.ToString(CultureInfo.InvariantCulture));
        if (!Covers(amount))
        {
            StartTimerWhenLow();
            return false;
        }

        long after = NumCredits - (long)amount;
        bool debited = ChangeBalance("the debit", HandLedger.Set, after, ledger => ledger.InsertEntry(HandLedger.Set, -(long)amount, after));
        StartTimerWhenLow();
        return debited;
    }

    /// <summary>A balance that a minute's grant would leave under 2500 runs the free-credit timer.</summary>
    private void StartTimerWhenLow()
    {
        if ((long)NumCredits + FreeCredits < 2500)
        {
            StartTimer();
        }
    }

    /// <summary>Fills the balance up to the refill amount, as one "refill" entry of the ledger.</summary>
    public bool Refill()
    {
        Open();
        long before = NumCredits;
        if (before >= RESET_CREDIT_AMOUNT)
        {
            return true;
        }

        Log.Info("Credit Add Amount: " + (RESET_CREDIT_AMOUNT - before).ToString(CultureInfo.InvariantCulture));
        return ChangeBalance("the refill", HandLedger.Refill, RESET_CREDIT_AMOUNT, ledger => ledger.InsertEntry(HandLedger.Refill, RESET_CREDIT_AMOUNT - before, RESET_CREDIT_AMOUNT));
    }

    /// <summary>
    /// The deal: debits the bet and writes the dealt hand in one transaction. Returns the round's id, or null when
    /// the balance does not cover the bet or the write failed (then <see cref="SaveProblem"/> says why and nothing
    /// changed).
    /// </summary>
    public long? Deal(RoundStart start)
    {
        ArgumentNullException.ThrowIfNull(start);
        Open();
        if (start.Bet < 0 || !Covers((uint)start.Bet))
        {
            return null;
        }

        Log.Info("Credit Subtract Amount: " + start.Bet.ToString(CultureInfo.InvariantCulture));
        long after = NumCredits - (long)start.Bet;
        long roundId = 0;
        if (!ChangeBalance("the bet", HandLedger.Bet, after, ledger =>
            {
                roundId = ledger.InsertRound(start);
                ledger.InsertEntry(HandLedger.Bet, -(long)start.Bet, after, roundId);
            }))
        {
            return null;
        }

        StartTimerWhenLow();
        return roundId;
    }

    /// <summary>Keeps the hold marks of a hand in play current, so that a restored hand shows them.</summary>
    public bool Hold(long roundId, int heldMask)
    {
        Open();
        return TryWrite("the held cards", () => Ledger.SetHeld(roundId, heldMask));
    }

    /// <summary>
    /// The outcome: writes the held mask, the final cards, the result and the pay of every hand of the round,
    /// finishes the round and credits the pays, all in one transaction. A pay that would pass the largest balance
    /// is cut there (<see cref="Settlement.CutOff"/>). Null when the write failed: nothing changed and
    /// <see cref="SaveProblem"/> says why.
    /// </summary>
    /// <param name="values">The expected pay in credits of the best hold and of the hold taken, when known.</param>
    public Settlement? Settle(long roundId, int heldMask, IReadOnlyList<HandOutcome> outcomes, (double Best, double Held)? values = null)
    {
        ArgumentNullException.ThrowIfNull(outcomes);
        Open();
        long pays = outcomes.Sum(outcome => (long)outcome.Pay);
        long before = NumCredits;
        long after = Math.Min(int.MaxValue, before + pays);
        long credited = after - before;
        if (credited > 0)
        {
            Log.Info("Credit Add Amount: " + credited.ToString(CultureInfo.InvariantCulture));
        }

        if (!ChangeBalance("the hand's outcome", HandLedger.Pay, after, ledger =>
            {
                ledger.SetHeld(roundId, heldMask);
                if (values is { } known)
                {
                    ledger.SetHoldValues(roundId, known.Best, known.Held);
                }

                foreach (HandOutcome outcome in outcomes)
                {
                    ledger.InsertResult(roundId, outcome);
                }

                ledger.FinishRound(roundId);
                if (credited > 0)
                {
                    ledger.InsertEntry(HandLedger.Pay, credited, after, roundId);
                }
            }))
        {
            return null;
        }

        if (credited < pays)
        {
            Log.Warning($"The pay of {pays} was cut to {credited}: the balance reached its largest value, {int.MaxValue}.");
        }

        return new Settlement(credited, pays - credited);
    }

    /// <summary>The latest hand of <paramref name="table"/> that was dealt and not drawn, or null.</summary>
    public OpenRound? FindOpenRound(string table)
    {
        Open();
        return Ledger.FindOpenRound(table);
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
            TryWrite("the new record", () =>
            {
                playerInfo.PutDefault(CreditsKey, RESET_CREDIT_AMOUNT.ToString(CultureInfo.InvariantCulture));
                Ledger.InsertEntry(HandLedger.Set, RESET_CREDIT_AMOUNT - (Ledger.LastBalance() ?? 0), RESET_CREDIT_AMOUNT);
            });
            SetBalance(RESET_CREDIT_AMOUNT, HandLedger.Set);
        }
        else if (int.TryParse(credits, NumberStyles.Integer, CultureInfo.InvariantCulture, out int balance))
        {
            if (balance < 0)
            {
                // No bet can be placed on a debt, and the refill is offered at 0: the balance counts as 0.
                Log.Warning($"The stored balance {balance} is below 0; it counts as 0.");
                TryWrite("the balance", () =>
                {
                    playerInfo.Put(CreditsKey, "0");
                    Ledger.InsertEntry(HandLedger.Set, -(long)balance, 0);
                });
                balance = 0;
            }
            else
            {
                // A balance changed elsewhere (the cloud, an older version of the game) enters the books as it is.
                long booked = Ledger.LastBalance() ?? 0;
                if (booked != balance)
                {
                    Log.Warning($"The stored balance {balance} differs from the books' {booked}; the difference enters the books as a correction.");
                    TryWrite("the books", () => Ledger.InsertEntry(HandLedger.Set, balance - booked, balance));
                }
            }

            SetBalance(balance, HandLedger.Set);
        }
        else
        {
            // The stored text is kept where the player (or support) can find it; the record restarts from a new balance.
            string keptAt = KeepUnreadableBalance(credits);
            Log.Warning(
                $"The stored balance \"{credits}\" is not a whole number; the balance is reset to {RESET_CREDIT_AMOUNT}. The text was kept in {keptAt}.");
            TryWrite("the balance", () =>
            {
                playerInfo.Put(CreditsKey, RESET_CREDIT_AMOUNT.ToString(CultureInfo.InvariantCulture));
                Ledger.InsertEntry(HandLedger.Set, RESET_CREDIT_AMOUNT - (Ledger.LastBalance() ?? 0), RESET_CREDIT_AMOUNT);
            });
            SetBalance(RESET_CREDIT_AMOUNT, HandLedger.Set);
        }

        RefreshCreditsLabel();

        // A due time changed by a synchronisation is the one the running countdown goes by.
        if (_countdownRunning && DueTimeText.TryParse(playerInfo.Get(NextTimeKey), out DateTimeOffset storedDue))
        {
            _due = storedDue;
        }

        if (string.IsNullOrEmpty(playerInfo.Get(NextTimeKey)))
        {
            TryWrite("the free-credit time", () => playerInfo.PutDefault(NextTimeKey, DueTimeText.ToText(OneMinuteFromNow())));
        }
    }

    /// <summary>Starts the countdown when it is due and returns its length in seconds, or 0 when the timer is hidden.</summary>
    public double CheckTime()
    {
        Dataset playerInfo = Open();
        DateTimeOffset now = _time.GetLocalNow();
        if (ReadDueTime(playerInfo) is { } due && now < due)
        {
            // A due time is never set more than one period ahead; one that is (the clock was put
            // back, or it was written on a device whose clock is ahead) starts a fresh period
            // rather than granting credits at once.
            if ((due - now).TotalMinutes >= RESET_GAME_TIMER)
            {
                due = OneMinuteFromNow();
                PutDueTime(due);
            }

            StartTimer(due);
            return SecondsLeft(due, now);
        }

        if ((long)NumCredits + FreeCredits > 4999)
        {
            showTimer(false);
            return 0;
        }

        DateTimeOffset next = OneMinuteFromNow();
        PutDueTime(next);
        StartTimer(next);
        return SecondsPerMinute;
    }

    /// <summary>The time left of the running minute as "mm:ss", by the wall clock; "00:00" once it is due.</summary>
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
        return TimeLeftText((ReadDueTime(_playerInfo) ?? now) - now);
    }

    private static string TimeLeftText(TimeSpan left)
    {
        if (left < TimeSpan.Zero)
        {
            left = TimeSpan.Zero;
        }

        return ((int)left.TotalMinutes).ToString("00", CultureInfo.InvariantCulture) + ":"
               + left.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    public void UpdateTimer() => SetTimerText(GameTime());

    /// <summary>
    /// Shows the timer and starts the countdown to the stored due time unless one is running; a due time that is
    /// missing or already past starts a fresh minute (the minutes while the timer was hidden earn nothing).
    /// </summary>
    public void StartTimer()
    {
        Dataset playerInfo = Open();
        if (_countdownRunning && _due is { } running)
        {
            StartTimer(running);
            return;
        }

        DateTimeOffset now = _time.GetLocalNow();
        if (ReadDueTime(playerInfo) is not { } due || due <= now)
        {
            due = OneMinuteFromNow();
            PutDueTime(due);
        }

        StartTimer(due);
    }

    /// <summary>Starts a new free-credit minute from now.</summary>
    public void SetTime()
    {
        Dataset playerInfo = Open();
        PutDueTime(OneMinuteFromNow());
        playerInfo.SynchronizeOnConnectivity();
    }

    protected override void Update()
    {
        if (!_countdownRunning || _due is not { } due || _playerInfo is null)
        {
            return;
        }

        // The wall clock, not the game's: a faster game clock speeds the animations, never the grants.
        DateTimeOffset now = _time.GetLocalNow();
        if (now < due)
        {
            // The text changes once a second; it is looked up and written when it does, or when a new scene came.
            string text = TimeLeftText(due - now);
            if (text != _shownTimerText || Runtime.Scenes.ActiveSceneName != _shownTimerScene)
            {
                SetTimerText(text);
            }

            return;
        }

        _countdownRunning = false;
        _due = null;
        SetTimerText("00:00");
        FinishMinute();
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

        if (setup.Store is { } given)
        {
            _store = given;
            _dataFolder = given.FilePath is null ? null : Path.GetDirectoryName(given.FilePath);
        }
        else if (setup.DataFolder is null)
        {
            Log.Warning("No data folder is set for the player's record: it is kept in memory and lost when the game closes.");
            _store = LocalStore.OpenInMemory();
            _ownsStore = true;
        }
        else
        {
            _store = LocalStore.Open(setup.DataFolder, _time);
            _ownsStore = true;
            _dataFolder = setup.DataFolder;
        }

        StartupNotice = _store.MovedAsideNotice;
        _ledger = new HandLedger(_store, _time);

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
        if (_ownsStore)
        {
            _store?.Dispose();
        }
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

    private void StartTimer(DateTimeOffset due)
    {
        Log.Info("start timer seconds: " + SecondsLeft(due, _time.GetLocalNow()).ToString(CultureInfo.InvariantCulture));
        showTimer(true);
        if (!_countdownRunning)
        {
            _countdownRunning = true;
            _due = due;
            SetTimerText(TimeLeftText(due - _time.GetLocalNow()));
        }
    }

    /// <summary>The minute is over: its credits, unless the balance is high enough, then the next minute or a hidden timer.</summary>
    private void FinishMinute()
    {
        if ((long)NumCredits + FreeCredits <= FreeCreditsCeiling)
        {
            Log.Info("Credit Add Amount: " + FreeCredits.ToString(CultureInfo.InvariantCulture));
            long after = (long)NumCredits + FreeCredits;
            ChangeBalance("the free credits", HandLedger.Free, after, ledger => ledger.InsertEntry(HandLedger.Free, FreeCredits, after));
        }

        if ((long)NumCredits + FreeCredits > FreeCreditsCeiling)
        {
            showTimer(false);
        }
        else
        {
            CheckTime();
        }
    }

    private static int SecondsLeft(DateTimeOffset due, DateTimeOffset now) => (int)Math.Ceiling(Math.Max(0, (due - now).TotalSeconds));

    private void PutDueTime(DateTimeOffset due)
    {
        if (_countdownRunning)
        {
            _due = due;
        }

        TryWrite("the free-credit time", () => Open().Put(NextTimeKey, DueTimeText.ToText(due)));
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
        _shownTimerText = msg;
        _shownTimerScene = Runtime.Scenes.ActiveSceneName;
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

    private HandLedger Ledger => _ledger ?? throw new InvalidOperationException("The player's record is not open.");

    /// <summary>
    /// Writes a new balance and its entries of the ledger in one transaction; the balance in memory follows only
    /// when the write is stored, and <see cref="SessionService.BalanceChanged"/> tells the screen with the entry's
    /// <paramref name="kind"/>. A failure is logged, kept in <see cref="SaveProblem"/>, and changes nothing.
    /// </summary>
    private bool ChangeBalance(string what, string kind, long after, Action<HandLedger> book)
    {
        Dataset playerInfo = Open();
        HandLedger ledger = Ledger;
        bool stored = TryWrite(what, () =>
        {
            book(ledger);
            playerInfo.Put(CreditsKey, after.ToString(CultureInfo.InvariantCulture));
        });
        if (stored)
        {
            SetBalance((int)after, kind);
            Log.Info("--success, " + NumCredits.ToString(CultureInfo.InvariantCulture));
        }

        RefreshCreditsLabel();
        playerInfo.SynchronizeOnConnectivity();
        return stored;
    }

    /// <summary>Runs the writes as one transaction; a failure is logged and kept in <see cref="SaveProblem"/>.</summary>
    private bool TryWrite(string what, Action write)
    {
        try
        {
            _store!.InTransaction(write);
        }
        catch (Exception exception) when (exception is SqliteException or IOException or InvalidOperationException)
        {
            SaveProblem = $"{what} could not be saved: {exception.Message}";
            Log.Error($"The player's record could not be written: {SaveProblem}");
            return false;
        }

        SaveProblem = null;
        return true;
    }

    private void RefreshCreditsLabel()
    {
        if (FindLabel(CreditsLabelName) is { } label)
        {
            label.Text = NumberText.Format(NumCredits, NumberText.Credits);
        }
    }

    /// <summary>Copies a stored balance that does not read into a file beside the record; returns where it went.</summary>
    private string KeepUnreadableBalance(string text)
    {
        if (_dataFolder is null)
        {
            return "this log only (the record is kept in memory)";
        }

        string stamp = _time.GetUtcNow().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string path = Path.Combine(_dataFolder, $"credits.unreadable-{stamp}.txt");
        try
        {
            File.WriteAllText(path, text);
            return $"\"{path}\"";
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The unreadable balance could not be copied to \"{path}\": {exception.Message}");
            return "this log only";
        }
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
