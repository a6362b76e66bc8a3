using System.Collections;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.Routines;
using Engine.UI;
using Foundation.Framework;
using Game.Session;

namespace Game.Table;

/// <summary>
/// The table's money on screen: the bet (hand bet, extra bet and total), the win of the current hand, the balance
/// and the game's version. Values show as credits or as money.
/// </summary>
/// <remarks>
/// The meters only show: the round controller debits the bet and credits every win in the player's record at the
/// moment they are decided, and the balance label follows every change the session announces. A fall (a bet) shows
/// at once; free credits, a refill or any other rise count up as a win does. A round's pay is held back from the
/// label until the round has shown it and <see cref="RollupCredits"/> counts it in; a roll-up cut short (a bet, a
/// click or Space, the meters leaving the scene, <see cref="FinishRollup"/>) only jumps the label to the balance.
/// </remarks>
public sealed class Meters : Component
{
    /// <summary>Wagers up to this many bet units are the hand bet; the rest is the extra bet.</summary>
    public const int HandBetUnits = 5;

    /// <summary>The seconds a count takes at normal and fast speed.</summary>
    public const float NormalRollDuration = 2f;

    /// <summary>The seconds a count takes in turbo.</summary>
    public const float TurboRollDuration = 0.4f;

    private int _multiplier = 1;
    private float _rollDuration = NormalRollDuration;
    private int _betAmount;
    private IntTween? _winTween;
    private SyncClient? _sessionService;
    private SyncClient? _listenedSession;

    // The win of the current hand, as the win meter shows it.

    // Pays the round has credited and not yet counted in: the label leaves them out until RollupCredits.
    private long _heldWin;

    // The figure the balance label shows; it counts toward the balance less the held pays.
    private Routine? _rollupRoutine;
    private Popup? _refillOffer;
    private bool _pointerWasHeld;

    /// <summary>Credits per bet unit: the total bet is this times <see cref="BetAmount"/>.</summary>
    public int Multiplier
    {
        get => _multiplier;
        set
        {
            _multiplier = value;
            RefreshBetLabels();
        }
    }

    /// <summary>Seconds the balance takes to count a win in; never below 0.</summary>
    public float RollDuration
    {
        get => _rollDuration;
        set
        {
            _rollDuration = MathF.Max(0f, value);
            if (_winTween.Exists())
            {
                _winTween.Duration = _rollDuration;
            }
        }
    }

    /// <summary>Shows the hand bet; may be absent.</summary>
    public Label? MinBetText { get; set; }

    /// <summary>Shows the extra bet; may be absent.</summary>
    public Label? ExtraBetText { get; set; }

    /// <summary>Shows the total bet; may be absent.</summary>
    public Label? TotalBetText { get; set; }

    /// <summary>Shows the win of the current hand; may be absent.</summary>
    public Label? WinText { get; set; }

    /// <summary>Shows the balance, counting during a roll-up; required.</summary>
    public Label? CreditsText { get; set; }

    /// <summary>Shows "v" and the game's version; may be absent.</summary>
    public Label? VersionText { get; set; }

    /// <summary>The popup offered when the balance has run out (0, or a debt) at the credit check; closing it refills the balance.</summary>
    public ObjectTemplate? NoCreditsPopupPrefab { get; set; }

    /// <summary>
    /// The popup offered when a few credits are left but not the table's smallest bet; closing it refills the balance.
    /// Without one the out-of-credits popup is offered.
    /// </summary>
    public ObjectTemplate? LowCreditsPopupPrefab { get; set; }

    /// <summary>The smallest bet the table takes, in credits (the dealer sets it): a balance below it can place no bet.</summary>
    public int SmallestBet { get; set; } = 1;

    /// <summary>Raised with the session balance every time the balance changes or its label is refreshed.</summary>
    public CreditsEvent OnCreditsChanged { get; } = new();

    /// <summary>Credits (true) or money, credits times <see cref="DenomAmount"/> (false).</summary>
    public bool DisplayAsCredits { get; set; } = true;

    /// <summary>The money value of one credit in money mode.</summary>
    public int DenomAmount { get; set; } = 1;

    /// <summary>The wager in bet units (the number of betting card positions); setting it redraws the bet labels.</summary>
    public int BetAmount
    {
        get => _betAmount;
        set
        {
            _betAmount = value;
            RefreshBetLabels();
        }
    }

    public int TotalBetAmount => _multiplier * _betAmount;

    public int HandBetAmount => Math.Min(_betAmount, HandBetUnits);

    public int ExtraBetAmount => Math.Max(0, _betAmount - HandBetUnits);

    /// <summary>The number pattern of the current unit mode.</summary>
    public string Format => DisplayAsCredits ? NumberText.Credits : NumberText.Money;

    /// <summary>The win of the current hand, as the win meter shows it.</summary>
    public int Win { get; private set; }

    /// <summary>Credits already in the balance that the balance label has not counted in yet: held pays and any count still running.</summary>
    public long PendingWin => Session.NumCredits - ShownCredits;

    /// <summary>Whether the balance label is counting up.</summary>
    public bool IsRollingUp => _rollupRoutine is { IsDone: false };

    /// <summary>The balance of the player's record.</summary>
    public int NumCredits => Session.NumCredits;

    /// <summary>The balance as the label shows it: the record's, less the wins still to be counted in.</summary>
    public long ShownCredits { get; private set; }

    // Where the label is heading: the balance less the pays the round has not shown yet.
    private long Target => Session.NumCredits - _heldWin;

    private SyncClient Session
    {
        get
        {
            if (!_sessionService.Exists())
            {
                _sessionService = Services.Require<SyncClient>(Runtime, "No Session service found.");
            }

            return _sessionService;
        }
    }

    /// <summary>Ends the roll-ups of every meters in the runtime's scenes at their final figures.</summary>
    public static void FinishAllRollups(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (Meters meters in runtime.FindComponents<Meters>())
        {
            meters.FinishRollup();
        }
    }

    /// <summary>The text of a value in the current unit mode.</summary>
    public string GetFormattedText(int value) => NumberText.Format(GetUnitValue(value), Format);

    /// <summary>The value itself in credits mode, times the denomination in money mode.</summary>
    public long GetUnitValue(int value) => DisplayAsCredits ? value : (long)value * DenomAmount;

    /// <summary>Switches between credits and money; the win label keeps its text until it is next written.</summary>
    public void ToggleUnits()
    {
        DisplayAsCredits = !DisplayAsCredits;
        RefreshBetLabels();
        WriteCredits();
    }

    /// <summary>Sets the win of the current hand to 0; a roll-up still counting is settled first.</summary>
    public void ResetWin()
    {
        FinishRollup();
        Win = 0;
        if (_winTween.Exists())
        {
            _winTween.End = 0;
            _winTween.Begin = 0;
            _winTween.ResetToBegin();
        }

        WriteWin();
    }

    /// <summary>
    /// Adds a win, already credited to the balance, to the win meter of the current hand; the balance label holds the
    /// round's pays back until the next <see cref="RollupCredits"/> counts them in.
    /// </summary>
    public void RollupWin(int amount)
    {
        if (amount < 0)
        {
            throw new ArgumentException("Win amount can't be negative.");
        }

        Win = (int)Math.Min(int.MaxValue, (long)Win + amount);
        WriteWin();
    }

    /// <summary>Counts the pays the round has credited into the balance label over the roll duration.</summary>
    public void RollupCredits()
    {
        _heldWin = 0;
        FollowBalance();
    }

    /// <summary>
    /// Shows the balance in full at once: a count still running stops at its final value, and a pay still held back
    /// is shown too. Nothing is credited here; every win is in the balance from the moment it was decided.
    /// </summary>
    public void FinishRollup()
    {
        _heldWin = 0;
        StopCount();
        ShowAtOnce();
    }

    /// <summary>Raised with the credits a refill added, once the balance holds them.</summary>
    public event Action<int>? Refilled;

    /// <summary>
    /// Offers a refill when the balance cannot cover the table's smallest bet (run out, or a few credits left): to the
    /// refill amount once the popup closes. True when it was offered; an offer already on screen is not made twice.
    /// </summary>
    public bool CheckForCredits()
    {
        // The balance holds every win already, counted in on screen or not.
        int balance = NumCredits;
        if (balance >= Math.Max(Session.ThresholdCreditAmount(), SmallestBet) || _refillOffer.Exists())
        {
            return false;
        }

        Popup? offer = PushPopup(balance > 0 && LowCreditsPopupPrefab is not null ? LowCreditsPopupPrefab : NoCreditsPopupPrefab);
        if (offer is null)
        {
            return false;
        }

        Log.Info($"A refill is offered: the balance of {balance} cannot cover the table's smallest bet of {SmallestBet}.");
        _refillOffer = offer;
        offer.PopupClosed += Refill;
        return true;
    }

    protected override void Awake()
    {
        if (VersionText.Exists())
        {
            VersionText.Text = "v" + Runtime.App.Version;
        }

        _winTween = GetComponent<IntTween>() ?? AddComponent<IntTween>();
        _winTween.Duration = MathF.Max(0f, _rollDuration);
    }

    protected override void Start()
    {
        // The session outlives the table: the meters listen from here until they are destroyed.
        _listenedSession = Session;
        _listenedSession.BalanceChanged += FollowChange;
        _listenedSession.Book.RanOutByMerge += OfferRefillAfterMerge;
        ShownCredits = Target;
        RefreshCreditsLabel();
    }

    protected override void Update()
    {
        // A click anywhere or Space cuts a count short: the balance shows in full at once.
        bool pointerHeld = Runtime.Input.PointerHeld;
        bool pressed = pointerHeld && !_pointerWasHeld;
        _pointerWasHeld = pointerHeld;
        if (IsRollingUp && (pressed || Runtime.Input.GetKeyDown(Key.Space)))
        {
            FinishRollup();
        }
    }

    // Leaving the scene, or being hidden, stops the roll-up; the win it was counting must still arrive.
    protected override void OnDisable() => FinishRollup();

    protected override void OnDestroy()
    {
        if (_listenedSession is not null)
        {
            _listenedSession.BalanceChanged -= FollowChange;
            _listenedSession.Book.RanOutByMerge -= OfferRefillAfterMerge;
            _listenedSession = null;
        }
    }

    private void OfferRefillAfterMerge() => CheckForCredits();

    private void Refill()
    {
        _refillOffer = null;
        long balance = Session.NumCredits;
        if (Session.Book.Refill() && Session.NumCredits > balance)
        {
            Refilled?.Invoke((int)(Session.NumCredits - balance));
        }
    }

    /// <summary>A change of the balance: a round's pay waits for the round, anything else shows now.</summary>
    private void FollowChange(BalanceChange change)
    {
        if (change.Kind == HandLedger.Pay && change.Amount > 0)
        {
            _heldWin += change.Amount;
            OnCreditsChanged.Invoke(change.After);
            return;
        }

        FollowBalance();
    }

    /// <summary>Takes the label to the balance less the held pays: counting up to a rise, at once to a fall.</summary>
    private void FollowBalance()
    {
        long target = Target;
        if (target < ShownCredits || _rollDuration <= 0f || !IsActiveAndEnabled || !_winTween.Exists())
        {
            StopCount();
            ShowAtOnce();
            return;
        }

        // A count still running goes on from the figure it shows, toward the new end.
        StopCount();
        if (target != ShownCredits)
        {
            _rollupRoutine = StartRoutine(ProcessRollup(target));
        }

        OnCreditsChanged.Invoke(Session.NumCredits);
    }

    private IEnumerator ProcessRollup(long target)
    {
        IntTween counter = _winTween!;
        counter.Begin = (int)Math.Clamp(ShownCredits, int.MinValue, int.MaxValue);
        counter.End = (int)Math.Clamp(target, int.MinValue, int.MaxValue);
        counter.PlayForward(true);
        while (counter.State == TweenPlaybackState.Playing)
        {
            ShownCredits = counter.Result;
            WriteCredits();
            yield return null;
        }

        _rollupRoutine = null;
        ShowAtOnce();
    }

    private void StopCount()
    {
        if (_rollupRoutine is null)
        {
            return;
        }

        StopRoutine(_rollupRoutine);
        _rollupRoutine = null;
        if (_winTween.Exists())
        {
            _winTween.Stop();
        }
    }

    private void ShowAtOnce()
    {
        ShownCredits = Target;
        WriteCredits();
        OnCreditsChanged.Invoke(Session.NumCredits);
    }

    private void WriteCredits()
    {
        if (CreditsText.Exists())
        {
            CreditsText.Text = GetFormattedText((int)Math.Clamp(ShownCredits, int.MinValue, int.MaxValue));
        }
    }

    private Popup? PushPopup(ObjectTemplate? template)
        => template is null ? null : Services.Get<PopupService>(Runtime)?.PushPopup<Popup>(template, true);

    /// <summary>Redraws the balance label (less the pays still to be counted in) and raises the balance.</summary>
    public void RefreshCreditsLabel()
    {
        if (!IsRollingUp)
        {
            ShownCredits = Target;
        }

        WriteCredits();
        OnCreditsChanged.Invoke(Session.NumCredits);
    }

    private void RefreshBetLabels()
    {
        if (MinBetText.Exists())
        {
            MinBetText.Text = GetFormattedText(HandBetAmount);
        }

        if (ExtraBetText.Exists())
        {
            ExtraBetText.Text = GetFormattedText(ExtraBetAmount);
        }

        if (TotalBetText.Exists())
        {
            TotalBetText.Text = GetFormattedText(TotalBetAmount);
        }
    }

    private void WriteWin()
    {
        if (WinText.Exists())
        {
            WinText.Text = GetFormattedText(Win);
        }
    }
}
