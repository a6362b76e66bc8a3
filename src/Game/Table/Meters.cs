using System.Collections;
using Engine;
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
/// moment they are decided. A win handed to <see cref="RollupWin"/> is already in the balance; the balance label
/// holds it back until <see cref="RollupCredits"/> counts it in, and a roll-up cut short (a bet, the meters leaving
/// the scene, <see cref="FinishRollup"/>) only jumps the label to the balance.
/// </remarks>
public sealed class Meters : Component
{
    /// <summary>Wagers up to this many bet units are the hand bet; the rest is the extra bet.</summary>
    public const int HandBetUnits = 5;

    private int _multiplier = 1;
    private float _rollDuration = 2f;
    private Label? _minBetText;
    private Label? _extraBetText;
    private Label? _totalBetText;
    private Label? _winText;
    private Label? _creditsText;
    private Label? _versionText;
    private ObjectTemplate? _noCreditsPopupPrefab;
    private ObjectTemplate? _notEnoughCreditsPopupPrefab;
    private readonly CreditsEvent _onCreditsChanged = new();
    private readonly SceneEvent _onApplyBet = new();
    private readonly SceneEvent _onRejectBet = new();
    private bool _displayAsCredits = true;
    private int _denomAmount = 1;
    private int _betAmount;
    private IntTween? _winTween;
    private SyncClient? _sessionService;

    // The win of the current hand, as the win meter shows it.
    private int _win;

    // Credited but not yet counted on screen: added by RollupWin, taken over by the next roll-up.
    private long _unrolledWin;

    // The amount of the roll-up that is counting now; the label reaches the balance when it ends or is cut short.
    private long _rollingWin;
    private Routine? _rollupRoutine;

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
    public Label? MinBetText
    {
        get => _minBetText;
        set => _minBetText = value;
    }

    /// <summary>Shows the extra bet; may be absent.</summary>
    public Label? ExtraBetText
    {
        get => _extraBetText;
        set => _extraBetText = value;
    }

    /// <summary>Shows the total bet; may be absent.</summary>
    public Label? TotalBetText
    {
        get => _totalBetText;
        set => _totalBetText = value;
    }

    /// <summary>Shows the win of the current hand; may be absent.</summary>
    public Label? WinText
    {
        get => _winText;
        set => _winText = value;
    }

    /// <summary>Shows the balance, counting during a roll-up; required.</summary>
    public Label? CreditsText
    {
        get => _creditsText;
        set => _creditsText = value;
    }

    /// <summary>Shows "v" and the game's version; may be absent.</summary>
    public Label? VersionText
    {
        get => _versionText;
        set => _versionText = value;
    }

    /// <summary>The popup offered when the balance is exactly 0 at the credit check; closing it refills the balance.</summary>
    public ObjectTemplate? NoCreditsPopupPrefab
    {
        get => _noCreditsPopupPrefab;
        set => _noCreditsPopupPrefab = value;
    }

    /// <summary>The popup shown when a bet exceeds the balance (and for a negative balance at the credit check).</summary>
    public ObjectTemplate? NotEnoughCreditsPopupPrefab
    {
        get => _notEnoughCreditsPopupPrefab;
        set => _notEnoughCreditsPopupPrefab = value;
    }

    /// <summary>Raised with the session balance every time the balance label is refreshed.</summary>
    public CreditsEvent OnCreditsChanged => _onCreditsChanged;

    /// <summary>Raised when a bet is accepted, before it is debited; the table starts the deal from here.</summary>
    public SceneEvent OnApplyBet => _onApplyBet;

    /// <summary>Raised when the not-enough-credits popup of a refused bet closes.</summary>
    public SceneEvent OnRejectBet => _onRejectBet;

    /// <summary>Credits (true) or money, credits times <see cref="DenomAmount"/> (false).</summary>
    public bool DisplayAsCredits
    {
        get => _displayAsCredits;
        set => _displayAsCredits = value;
    }

    /// <summary>The money value of one credit in money mode.</summary>
    public int DenomAmount
    {
        get => _denomAmount;
        set => _denomAmount = value;
    }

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
    public string Format => _displayAsCredits ? NumberText.Credits : NumberText.Money;

    /// <summary>The win of the current hand, as the win meter shows it.</summary>
    public int Win => _win;

    /// <summary>Won credits, already in the balance, that the balance label has not counted in yet.</summary>
    public long PendingWin => _rollingWin + _unrolledWin;

    /// <summary>Whether the balance is counting a win in.</summary>
    public bool IsRollingUp => _rollupRoutine is { IsDone: false };

    /// <summary>The balance of the player's record.</summary>
    public int NumCredits => Session.NumCredits;

    /// <summary>The balance as the label shows it: the record's, less the wins still to be counted in.</summary>
    public long ShownCredits => Session.NumCredits - PendingWin;

    private SyncClient Session
    {
        get
        {
            if (!_sessionService.Exists())
            {
                _sessionService = Services.Get<SyncClient>(Runtime) ?? throw new InvalidOperationException("No Session service found.");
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
    public long GetUnitValue(int value) => _displayAsCredits ? value : (long)value * _denomAmount;

    /// <summary>Switches between credits and money; the win label keeps its text until it is next written.</summary>
    public void ToggleUnits()
    {
        _displayAsCredits = !_displayAsCredits;
        RefreshBetLabels();
        if (_creditsText.Exists())
        {
            _creditsText.Text = GetFormattedText((int)Math.Clamp(ShownCredits, int.MinValue, int.MaxValue));
        }
    }

    /// <summary>
    /// Accepts the total bet when the balance covers it (the round controller, listening to <see cref="OnApplyBet"/>,
    /// debits it with the dealt hand in one write), or refuses it with the not-enough-credits popup.
    /// </summary>
    public void ApplyBet()
    {
        // A win still counting in is shown in full before the bet is weighed against the balance.
        FinishRollup();

        int total = TotalBetAmount;
        if (NumCredits < total)
        {
            Popup? refusal = PushPopup(_notEnoughCreditsPopupPrefab);
            if (refusal is not null)
            {
                refusal.PopupClosed += _onRejectBet.Invoke;
            }

            return;
        }

        // Raised before the win meter is cleared, so a listener still reads the last hand's win.
        _onApplyBet.Invoke();
        StopAllRoutines();
        ResetWin();
        RefreshCreditsLabel();
    }

    /// <summary>Sets the win of the current hand to 0; a roll-up still counting is settled first.</summary>
    public void ResetWin()
    {
        FinishRollup();
        _win = 0;
        if (_winTween.Exists())
        {
            _winTween.End = 0;
            _winTween.Begin = 0;
            _winTween.ResetToBegin();
        }

        WriteWin();
    }

    /// <summary>
    /// Adds a win, already credited to the balance, to the win meter of the current hand; the balance label holds it
    /// back until the next <see cref="RollupCredits"/> counts it in.
    /// </summary>
    public void RollupWin(int amount)
    {
        if (amount < 0)
        {
            throw new ArgumentException("Win amount can't be negative.");
        }

        _win = (int)Math.Min(int.MaxValue, (long)_win + amount);
        _unrolledWin += amount;
        WriteWin();
        RefreshCreditsLabel();
    }

    /// <summary>Counts the wins handed to <see cref="RollupWin"/> into the balance label over the roll duration.</summary>
    public void RollupCredits()
    {
        // A roll-up still counting jumps to its end, so the new one starts from the true figure.
        SettleRunningRollup();
        long amount = _unrolledWin;
        _unrolledWin = 0;
        _rollingWin = amount;
        _rollupRoutine = StartRoutine(ProcessRollup(amount));
    }

    /// <summary>
    /// Shows the balance in full at once: a roll-up still counting stops at its final value, and a win not yet
    /// rolled is shown too. Nothing is credited here; every win is in the balance from the moment it was decided.
    /// </summary>
    public void FinishRollup()
    {
        SettleRunningRollup();
        if (_unrolledWin != 0)
        {
            _unrolledWin = 0;
            RefreshCreditsLabel();
        }
    }

    /// <summary>Raised with the credits a refill added, once the balance holds them.</summary>
    public event Action<int>? Refilled;

    /// <summary>Offers a refill when the balance has run out: to 2000 credits once the popup closes.</summary>
    public void CheckForCredits()
    {
        // The balance holds every win already, counted in on screen or not.
        int balance = NumCredits;
        if (balance >= Session.ThresholdCreditAmount())
        {
            return;
        }

        Popup? offer = PushPopup(balance == 0 ? _noCreditsPopupPrefab : _notEnoughCreditsPopupPrefab);
        if (offer is not null)
        {
            offer.PopupClosed += Refill;
        }
    }

    protected override void Awake()
    {
        if (_versionText.Exists())
        {
            _versionText.Text = "v" + Runtime.App.Version;
        }

        _winTween = GetComponent<IntTween>() ?? AddComponent<IntTween>();
        _winTween.Duration = MathF.Max(0f, _rollDuration);
    }

    protected override void Start() => RefreshCreditsLabel();

    // Leaving the scene, or being hidden, stops the roll-up; the win it was counting must still arrive.
    protected override void OnDisable() => FinishRollup();

    private void Refill()
    {
        long balance = Session.NumCredits;
        if (Session.Refill() && Session.NumCredits > balance)
        {
            Refilled?.Invoke((int)(Session.NumCredits - balance));
        }

        RefreshCreditsLabel();
    }

    private IEnumerator ProcessRollup(long amount)
    {
        IntTween counter = _winTween!;
        long shown = ShownCredits;
        counter.Begin = (int)Math.Clamp(shown, int.MinValue, int.MaxValue);
        counter.End = (int)Math.Clamp(shown + amount, int.MinValue, int.MaxValue);
        counter.PlayForward(true);
        while (counter.State == TweenPlaybackState.Playing)
        {
            if (_creditsText.Exists())
            {
                _creditsText.Text = GetFormattedText(counter.Result);
            }

            yield return null;
        }

        _rollupRoutine = null;
        _rollingWin = 0;
        RefreshCreditsLabel();
    }

    /// <summary>Stops a roll-up that is still counting and shows its end at once.</summary>
    private void SettleRunningRollup()
    {
        bool wasRolling = IsRollingUp;
        if (_rollupRoutine is not null)
        {
            StopRoutine(_rollupRoutine);
            _rollupRoutine = null;
        }

        if (wasRolling && _winTween.Exists())
        {
            _winTween.Stop();
        }

        // A roll-up stopped from outside (its object hidden) is no longer running, but its amount is still held back.
        bool held = _rollingWin != 0;
        _rollingWin = 0;
        if (wasRolling || held)
        {
            RefreshCreditsLabel();
        }
    }

    private Popup? PushPopup(ObjectTemplate? template)
        => template is null ? null : Services.Get<PopupService>(Runtime)?.PushPopup<Popup>(template, true);

    /// <summary>Redraws the balance label (less the wins still to be counted in) and raises the balance.</summary>
    public void RefreshCreditsLabel()
    {
        int balance = Session.NumCredits;
        _onCreditsChanged.Invoke(balance);
        if (_creditsText.Exists() && !IsRollingUp)
        {
            _creditsText.Text = GetFormattedText((int)Math.Clamp(ShownCredits, int.MinValue, int.MaxValue));
        }
    }

    private void RefreshBetLabels()
    {
        if (_minBetText.Exists())
        {
            _minBetText.Text = GetFormattedText(HandBetAmount);
        }

        if (_extraBetText.Exists())
        {
            _extraBetText.Text = GetFormattedText(ExtraBetAmount);
        }

        if (_totalBetText.Exists())
        {
            _totalBetText.Text = GetFormattedText(TotalBetAmount);
        }
    }

    private void WriteWin()
    {
        if (_winText.Exists())
        {
            _winText.Text = GetFormattedText(_win);
        }
    }
}
