using System.Globalization;
using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Table;
using Game.Trainer;

namespace Game.Shell;

/// <summary>
/// Plays hands at the table in the scene by itself, for soak runs and demos: the optimal automatic hold (the
/// best hold of every deal), turbo speed (or the speed asked for), the maximum bet, and the table's own controls pressed as a player would press them (deal, draw, bet
/// down when the balance no longer covers the bet, the maximum again after a refill). Notices are closed as a
/// player closes them; win popups and transitions close by themselves. It keeps the books of the run and
/// reports them once the hands are played and the last win has reached the balance, with the mean value of
/// the best hold of the dealt hands beside the return.
/// </summary>
public sealed class AutoPlayer : Component
{
    private const string CreditLine = "Credit Add Amount: ";
    private const string DebitLine = "Credit Subtract Amount: ";

    // A bet refused this many times in a row cannot be placed at all.
    private const int MaxRefusals = 50;

    private Dealer? _dealer;
    private Meters? _meters;
    private Game.Session.SyncClient? _session;
    private string _table = "";
    private int _hands;
    private long _totalBet;
    private long _totalWon;
    private long _balanceBefore;
    private long _refills;
    private int _refillCount;
    private long _sessionCredits;
    private long _sessionDebits;
    private long _merged;
    private int _errors;
    private int _refusals;
    private bool _betApplied;

    // The game time of the first bet: the pace of the run is measured from it.
    private double? _firstBetAt;

    private bool _raiseBet = true;
    private bool _lowerBet;
    private Popup? _closing;
    private HoldCoach? _coach;
    private int _judged;
    private double _bestValue;
    private double _bestVariance;
    private long _judgedBet;

    /// <summary>How fast the table plays for the run; turbo unless asked otherwise. The player's own choice is kept.</summary>
    public DealSpeed Speed { get; set; } = DealSpeed.Turbo;

    /// <summary>The credits to bet a hand, as near as the table's bet steps come below it; the maximum when null.</summary>
    public int? Bet { get; set; }

    /// <summary>Skip every deal and draw as it starts, as a player pressing Space after each does.</summary>
    public bool SkipShowing { get; set; }

    /// <summary>How many hands to play.</summary>
    public int Hands { get; set; } = 1;

    /// <summary>Errors the run logged before the autoplay began (a record moved aside, a store that is locked); they count against it.</summary>
    public int EarlierErrors { get; set; }

    /// <summary>The report, once the run is over.</summary>
    public AutoplayReport? Report { get; private set; }

    /// <summary>Raised once, with the report, when the run is over.</summary>
    public event Action<AutoplayReport>? Finished;

    protected override void Awake()
    {
        // The session logs every credit and debit of the balance; those lines are its own record of the run.
        Log.AddSink(ReadLog);
        SceneObject.SurviveSceneLoads();
    }

    protected override void OnDestroy()
    {
        Log.RemoveSink(ReadLog);
        if (_meters is not null)
        {
            _meters.Refilled -= Refilled;
        }

        if (_session is not null)
        {
            _session.BalanceChanged -= Booked;
        }

        if (_coach is not null)
        {
            _coach.Decided -= Judged;
        }
    }

    /// <summary>
    /// The pays come from the session as it books them: the win meter also clears when a bet is refused (a full
    /// disk), and a hand's pay is in the ledger from the moment it is decided, however it is shown.
    /// </summary>
    private void Booked(Game.Session.BalanceChange change)
    {
        if (change.Kind == Game.Session.HandLedger.Pay)
        {
            _totalWon += change.Amount;
        }
        else if (change.Kind == Game.Session.HandLedger.Merge)
        {
            _merged += change.Amount;
        }
    }

    private void Judged(HoldDecision decision)
    {
        _judged++;
        _bestValue += decision.BestValue;
        _bestVariance += decision.IsExact ? 0 : decision.StandardError * decision.StandardError;
        _judgedBet += _meters.Exists() ? _meters.TotalBetAmount : 0;
    }

    protected override void Update()
    {
        if (Report is not null)
        {
            return;
        }

        if (!_dealer.Exists())
        {
            if (_dealer is not null)
            {
                Finish("the table left the scene before the hands were played");
                return;
            }

            if (Runtime.FindComponent<Dealer>() is not { } dealer)
            {
                return; // still on the splash, or loading
            }

            Bind(dealer);
        }

        PopupService popups = Services.Require<PopupService>(Runtime);
        if (popups.GetActivePopup() is { } popup)
        {
            CloseNotice(popups, popup);
            return;
        }

        if (SkipShowing && _dealer!.IsShowing)
        {
            _dealer.SkipShowing();
        }

        if (IsReady(_dealer!.DrawButton))
        {
            _dealer.DrawButton.OnClick.Invoke();
        }
        else if (IsReady(_dealer.DealButton))
        {
            Deal();
        }
    }

    private static bool IsReady([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Button? button) => button.Exists() && button.SceneObject.ActiveInHierarchy && button.Interactable;

    private void Bind(Dealer dealer)
    {
        _dealer = dealer;
        _meters = dealer.DisplayMeters;
        _table = Runtime.Scenes.ActiveSceneName;
        dealer.UseAutoHold = true;
        dealer.UseBestHold = true;
        dealer.Speed = Speed;
        if (dealer.SceneObject.GetComponent<HoldCoach>() is { } coach)
        {
            _coach = coach;
            coach.Decided += Judged;
        }

        dealer.OnDealt.AddListener(BetApplied);
        _meters.Refilled += Refilled;
        _session = Services.Require<Game.Session.SyncClient>(Runtime, "No SyncClient service found.");
        _session.BalanceChanged += Booked;
        _balanceBefore = _meters.NumCredits;
        Log.Info($"Autoplay: {Hands.ToString(CultureInfo.InvariantCulture)} hands at {_table}, balance {_balanceBefore.ToString(CultureInfo.InvariantCulture)}.");
    }

    private void Deal()
    {
        Meters meters = _meters!;
        if (_hands >= Hands)
        {
            // The last win is counted into the balance before the books are closed.
            if (!meters.IsRollingUp)
            {
                Finish(null);
            }

            return;
        }

        if (_raiseBet && Bet is int bet)
        {
            SetBet(bet);
        }
        else if (_raiseBet && IsReady(_dealer!.MaxButton))
        {
            _dealer.MaxButton.OnClick.Invoke();
        }

        _raiseBet = false;
        _betApplied = false;
        _dealer!.DealButton!.OnClick.Invoke();
        if (!_betApplied)
        {
            _lowerBet = true;
            if (++_refusals > MaxRefusals)
            {
                string said = _dealer.Message.Exists() && _dealer.Message.Text.Length > 0 ? $" (the table says \"{_dealer.Message.Text}\")" : "";
                Finish($"the bet is refused with a balance of {meters.NumCredits.ToString(CultureInfo.InvariantCulture)}{said}");
            }
        }
    }

    /// <summary>Steps the bet down, then up, with the table's own controls until it is the asked bet or the nearest below it.</summary>
    private void SetBet(int bet)
    {
        Dealer dealer = _dealer!;
        for (int step = 0; step < 64 && _meters!.TotalBetAmount > bet && IsReady(dealer.DecrementButton); step++)
        {
            dealer.DecrementButton.OnClick.Invoke();
        }

        for (int step = 0; step < 64 && _meters!.TotalBetAmount < bet && IsReady(dealer.IncrementButton); step++)
        {
            int before = _meters!.TotalBetAmount;
            dealer.IncrementButton.OnClick.Invoke();
            if (_meters!.TotalBetAmount > bet)
            {
                dealer.DecrementButton?.OnClick.Invoke();
                break;
            }

            if (_meters!.TotalBetAmount == before)
            {
                break;
            }
        }
    }

    /// <summary>Called as the table takes a bet and writes its hand, before the meters clear the win meter of the hand before.</summary>
    private void BetApplied()
    {
        Meters meters = _meters!;

        // What the deal took from the balance: a round of practice or a lesson, kept in the settings, takes nothing.
        _totalBet += _dealer?.CurrentRound?.Terms.Stake ?? meters.TotalBetAmount;
        _firstBetAt ??= Runtime.Clock.Time;
        _hands++;
        _refusals = 0;
        _betApplied = true;
    }

    private void CloseNotice(PopupService popups, Popup popup)
    {
        // Result popups (the win popups and the timed "TRY AGAIN") and scene transitions close by themselves, as a
        // player who does not skip them sees them; a notice waits for the player.
        bool closesItself = popup is WinPopup or Variants.LotusWinPopup or TransitionPopup || popup.GetComponent<Foundation.Framework.Timer>() is not null;
        if (closesItself || popup == _closing || !_meters.Exists())
        {
            return;
        }

        _closing = popup;
        popup.PopupClosed += () =>
        {
            // A refill on the same close runs before this and has cleared the wish to lower the bet.
            if (_lowerBet && _dealer.Exists() && IsReady(_dealer.DecrementButton))
            {
                _dealer.DecrementButton.OnClick.Invoke();
            }

            _lowerBet = false;
        };
        popups.PopPopup();
    }

    /// <summary>
    /// Books a refill from the refill itself: a win or free credits that reach the balance while a popup closes
    /// are the session's credits of their own kind, not part of it.
    /// </summary>
    private void Refilled(int amount)
    {
        _refills += amount;
        _refillCount++;
        _raiseBet = true;
        _lowerBet = false;
    }

    private void Finish(string? failure)
    {
        Report = new AutoplayReport(
            _table,
            _hands,
            _totalBet,
            _totalWon,
            _balanceBefore,
            _meters.Exists() ? _meters.NumCredits : 0,
            _refills,
            _refillCount,
            _sessionCredits,
            _sessionDebits,
            EarlierErrors + _errors,
            failure)
        {
            Merged = _merged,
            JudgedHands = _judged,
            JudgedBet = _judgedBet,
            BestHoldValue = _bestValue,
            BestHoldError = Math.Sqrt(_bestVariance),
            Speed = Speed,
            GameSeconds = _firstBetAt is double start ? Runtime.Clock.Time - start : 0,
        };
        Log.RemoveSink(ReadLog);
        foreach (string line in Report.Lines())
        {
            Log.Info(line);
        }

        Finished?.Invoke(Report);
    }

    private void ReadLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            _errors++;
        }
        else if (_dealer is not null && message.StartsWith(CreditLine, StringComparison.Ordinal))
        {
            _sessionCredits += long.Parse(message.AsSpan(CreditLine.Length), CultureInfo.InvariantCulture);
        }
        else if (_dealer is not null && message.StartsWith(DebitLine, StringComparison.Ordinal))
        {
            _sessionDebits += long.Parse(message.AsSpan(DebitLine.Length), CultureInfo.InvariantCulture);
        }
    }
}
