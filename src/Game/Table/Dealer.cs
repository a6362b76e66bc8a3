using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Platform;
using Engine.Routines;
using Engine.UI;
using Foundation.Framework;
using Game.Rules;
using Game.Session;

namespace Game.Table;

/// <summary>
/// The round controller of a poker table: owns the table's cards, deck and round controls and plays each
/// hand from the bet through the deal, the hold and the draw to the payout, and back to an idle table.
/// The tables are its variants; they change the flow through the virtual hooks and add their own bet steps.
/// </summary>
/// <remarks>
/// It decides first, then animates. At the deal the five cards are drawn at once and the bet is debited with the
/// dealt hand in one write of the player's record; at the draw every card still to come is drawn, the hand is
/// scored and its pay credited in one write, and only then are the cards turned, the win highlighted and counted
/// in on the meters. Ending the program at any moment loses nothing: a hand dealt and not drawn is restored when
/// the player next sits at the table (its draw comes from the unseen cards shuffled afresh).
/// </remarks>
public abstract class Dealer : Component
{
    /// <summary>The wait of every card step at <see cref="DealSpeed.Fast"/>.</summary>
    public const float FastInterval = 0.2f;

    /// <summary>The pause before the first card and before the automatic hold chooses, but in turbo.</summary>
    public const float DealPause = 1f;

    /// <summary>The pause after each column of the result is highlighted.</summary>
    public const float HighlightInterval = 0.2f;

    /// <summary>The pause after each highlighted column in turbo: the five columns still light one after another.</summary>
    public const float TurboHighlightInterval = 0.05f;

    public const string LobbySceneName = "0_Lobby";

    public const string CardsTransitionPopupName = "Popup_Transition_Cards";

    public const string FinishHandMessage = "FINISH THE HAND BEFORE LEAVING";

    public const string RestoredHandMessage = "YOUR HAND IS BACK: HOLD AND DRAW";

    public const string BalanceLimitMessage = "BALANCE LIMIT REACHED";

    /// <summary>Shown when the bet could not be saved: the game never plays on unsaved.</summary>
    public const string BetNotSavedMessage = "NO BET TAKEN: THE BALANCE COULD NOT BE SAVED";

    /// <summary>Shown when the outcome could not be saved: nothing is revealed, the draw can be tried again.</summary>
    public const string DrawNotSavedMessage = "THE HAND COULD NOT BE SAVED: DRAW AGAIN";

    /// <summary>How long a notice such as <see cref="FinishHandMessage"/> stands before the hand's hint comes back.</summary>
    public const float NoticeSeconds = 3f;

    /// <summary>How long a modest pay stands on the table before it is ready for the next hand.</summary>
    public const float ModestPayPause = 1.5f;

    private DealSpeed _speed;
    private bool _autoHold;
    private float _dealerInterval = 1f;
    private float _discardInterval = 1f;
    private int _lastWager;
    private Routine? _drawRoutine;
    private bool _handInProgress;
    private readonly Deck _deck = new();
    private CardRow[]? _cardRows;
    private Card[]? _cards;
    private HandResult? _unshownWin;
    private WinPopup? _winPopup;
    private SyncClient? _session;

    // The round in the ledger from the deal until its outcome is written; null when no hand is in play.
    private long? _roundId;

    // The held cards as the ledger last stored them for the hand in play.
    private int _recordedHeld;

    // The hand row's cards as dealt, decided at the deal and shown one by one.
    private CardID[] _dealt = [];

    protected Dealer()
    {
    }

    /// <summary>After the deal, let the automatic hold choose the held cards.</summary>
    public bool UseAutoHold
    {
        get => _autoHold;
        set => _autoHold = value;
    }

    /// <summary>
    /// How fast the table plays: at <see cref="DealSpeed.Fast"/> every deal, discard and draw step waits 0.2 s instead
    /// of its interval; at <see cref="DealSpeed.Turbo"/> none waits, and the highlights, the popup and the count of the
    /// meters are short. A hand in play takes the new speed from its next step.
    /// </summary>
    public DealSpeed Speed
    {
        get => _speed;
        set
        {
            _speed = value;
            if (DisplayMeters.Exists())
            {
                DisplayMeters.RollDuration = value == DealSpeed.Turbo ? Meters.TurboRollDuration : Meters.NormalRollDuration;
            }

            OnSpeedChanged.Invoke(value);
        }
    }

    /// <summary>Fired with the new speed every time it is set.</summary>
    public SceneEvent<DealSpeed> OnSpeedChanged { get; } = new();

    /// <summary>Wait after each dealt or drawn card at normal speed; at least 0.2 s.</summary>
    [Min(0.2f)]
    public float DealerInterval
    {
        get => _dealerInterval;
        set => _dealerInterval = MathF.Max(FastInterval, value);
    }

    /// <summary>Wait after each discarded card at normal speed; at least 0.2 s.</summary>
    [Min(0.2f)]
    public float DiscardInterval
    {
        get => _discardInterval;
        set => _discardInterval = MathF.Max(FastInterval, value);
    }

    public ObjectTemplate? WinPopupPrefab { get; set; }

    /// <summary>Shown while the table is idle, hidden while a hand is played.</summary>
    public SceneObject? GameOverObj { get; set; }

    public Button? DecrementButton { get; set; }

    public Button? IncrementButton { get; set; }

    public Button? MaxButton { get; set; }

    public Button? DealButton { get; set; }

    public Button? DrawButton { get; set; }

    public Meters? DisplayMeters { get; set; }

    public MessageBox? Message { get; set; }

    public PaytableController? PaytableController { get; set; }

    public HistoryHandController? HistoryHandController { get; set; }

    /// <summary>The scale animation of the card container, the scene object that holds the table's cards.</summary>
    public ScaleTween? DealerTween { get; set; }

    public AudioClip? FlipClip { get; set; }

    public AudioClip? BetDownClip { get; set; }

    /// <summary>Played when the wager rises to w: entry w − 1.</summary>
    public AudioClip[]? BetUpClips { get; set; }

    /// <summary>One per column, played as that column of the result is highlighted.</summary>
    public AudioClip[]? HighlightClips { get; set; }

    /// <summary>The hold toggles, one per hand card in the same order.</summary>
    public ToggleButton[]? HoldButtons { get; set; }

    public CardRow HandRow { get; set; } = new();

    public CardRow[]? ExtraRows { get; set; }

    /// <summary>Fired as the last step of every reset.</summary>
    public SceneEvent OnReset { get; } = new();

    /// <summary>Fired when a deal's bet is taken and its hand written, before a card is shown (a refused deal fires nothing).</summary>
    public SceneEvent OnDealt { get; } = new();

    /// <summary>Fired once the five hand cards are shown, before the automatic hold chooses.</summary>
    public SceneEvent OnHandShown { get; } = new();

    /// <summary>Fired when the hold toggles appear: the player holds and draws from here on.</summary>
    public SceneEvent OnHoldPhase { get; } = new();

    /// <summary>Fired as the draw starts, with the held cards final.</summary>
    public SceneEvent OnDrawStart { get; } = new();

    /// <summary>The optimal automatic hold: a routine that holds the best cards, run instead of the pattern rule while <see cref="UseBestHold"/> is on.</summary>
    public Func<IEnumerator>? BestHold { get; set; }

    /// <summary>The automatic hold takes the best hold (<see cref="BestHold"/>) instead of the pattern rule.</summary>
    public bool UseBestHold { get; set; }

    /// <summary>
    /// The expected pay, in credits, of the best hold and of the held cards of the hand being drawn, when the trainer
    /// valued them as the draw started; written with the hand's outcome. Null when they are not known.
    /// </summary>
    public (double Best, double Held)? DecisionValues { get; set; }

    public Deck CardDeck => _deck;

    /// <summary>The hand row first, then the extra rows; built on first use and kept.</summary>
    public CardRow[] CardRows => _cardRows ??= ExtraRows is null ? [HandRow] : [HandRow, .. ExtraRows];

    /// <summary>Every card of <see cref="CardRows"/>, row after row; the index is the card's position.</summary>
    public Card[] Cards => _cards ??= [.. CardRows.SelectMany(row => row.cards).Select(card => card ?? throw new InvalidOperationException("Every card position of a table row needs its card."))];

    /// <summary>The number of betting card positions.</summary>
    public int WagerAmount => Cards.Count(card => card.Betting);

    /// <summary>The product over the five columns of the betting cards in the column, each at least 1.</summary>
    public int WayAmount
    {
        get
        {
            int ways = 1;
            for (int column = 0; column < CardRow.HandSize; column++)
            {
                int betting = CardRows.Count(row => row.cards[column]!.Betting);
                ways *= Math.Max(1, betting);
            }

            return ways;
        }
    }

    /// <summary>
    /// Starts a hand; the scene starts it once the meters have accepted the bet. The five cards are drawn now and
    /// the bet is debited with them in one write; when that write fails nothing is taken and the table says so.
    /// </summary>
    public void DealHand()
    {
        // The hand row only: the extra rows' cards are still to come, and stay out of the record until the draw.
        _dealt = [.. Enumerable.Range(0, CardRow.HandSize).Select(_ => _deck.DrawCard())];
        Meters meters = Required(DisplayMeters, "meters");
        PaytableController paytable = Required(PaytableController, "paytable controller");
        var start = new RoundStart(
            TableName,
            paytable.SelectedPaytable.id,
            paytable.SelectedWay?.id ?? throw new InvalidOperationException("Selected way is invalid."),
            HandsInPlay,
            meters.TotalBetAmount,
            _dealt,
            BettingMask());
        if (Session.Book.Deal(start) is not { } roundId)
        {
            _deck.Shuffle();
            Required(Message, "message box").Text = BetNotSavedMessage;
            Log.Warning($"The bet of {start.Bet} was not taken: {Session.Book.SaveProblem ?? "the balance does not cover it"}.");
            meters.RefreshCreditsLabel();
            return;
        }

        _roundId = roundId;
        _recordedHeld = 0;
        OnDealt.Invoke();
        Card[] cards = Cards;
        for (int position = 0; position < cards.Length; position++)
        {
            cards[position].Highlighted = cards[position].Betting || position < CardRow.HandSize;
            cards[position].Clickable = false;
        }

        Required(Message, "message box").Text = "DEALING THE FIRST " + CardRow.HandSize + " CARDS";
        LockBetControls();
        StartRoutine(ProcessDealHand());
    }

    private void LockBetControls()
    {
        SetInteractable(DealButton, false);

        // The bet is paid; it stays as it is until the hand is over (the variants open their steps again at the reset).
        SetInteractable(MaxButton, false);
        SetInteractable(IncrementButton, false);
        SetInteractable(DecrementButton, false);

        Required(GameOverObj, "game-over object").SetActive(false);
        _handInProgress = true;
    }

    /// <summary>
    /// Puts the table back as the hand in play of <paramref name="round"/> stood: the same bet, the dealt cards
    /// face up, the held marks, the hold toggles and the draw button. The draw comes from the unseen cards shuffled
    /// afresh. Called at the start of the table when the ledger holds a hand of it that was never drawn.
    /// </summary>
    public void RestoreRound(OpenRound round)
    {
        ArgumentNullException.ThrowIfNull(round);
        Card[] cards = Cards;
        for (int position = 0; position < cards.Length; position++)
        {
            bool betting = position < 63 && (round.BettingMask & (1L << position)) != 0;
            cards[position].Betting = betting || position < CardRow.HandSize && round.BettingMask == 0;
        }

        PaytableController paytable = Required(PaytableController, "paytable controller");
        int paytableIndex = Array.FindIndex(paytable.Paytables ?? [], candidate => candidate.id == round.Paytable);
        if (paytableIndex >= 0)
        {
            paytable.SelectPaytable(paytableIndex);
        }
        else
        {
            Log.Warning($"The restored hand was dealt on the paytable \"{round.Paytable}\", which this table no longer has; it is paid on \"{paytable.SelectedPaytable.id}\".");
        }

        RestoreBet();
        CheckWagerChanged();
        if (paytable.SelectedWay?.id != round.Way)
        {
            Log.Warning($"The restored hand was dealt on way {round.Way}; it is paid on way {paytable.SelectedWay?.id}.");
        }

        _roundId = round.Id;
        _recordedHeld = round.HeldMask;
        _dealt = [.. round.Dealt];
        for (int position = 0; position < cards.Length; position++)
        {
            Card card = cards[position];
            card.Highlighted = card.Betting || position < CardRow.HandSize;
            card.Clickable = false;
            if (position < CardRow.HandSize)
            {
                card.ID = _dealt[position];
                card.Shown = true;
            }
            else if (!card.Betting)
            {
                card.Discard();
            }
        }

        ReshuffleUnseen();
        LockBetControls();
        for (int index = 0; index < CardRow.HandSize && HoldButtons is not null && index < HoldButtons.Length; index++)
        {
            if ((round.HeldMask & (1 << index)) != 0 && HoldButtons[index].Exists())
            {
                HoldButtons[index].State = true;
            }
        }

        Required(Message, "message box").Text = RestoredHandMessage;
        ShowHoldButtons(true);
        SetShown(DrawButton, true);
        SetInteractable(DrawButton, true);
        SetShown(DealButton, false);
        Log.Info($"Restored the hand in play {round.Id} at {round.Table}: {CardShorthand.FormatAll(round.Dealt)}, held mask {round.HeldMask}.");
    }

    /// <summary>Called by a restore once the betting cards are set, before the wager check; a variant syncs its bet steps.</summary>
    protected virtual void RestoreBet()
    {
    }

    /// <summary>The table's name in the ledger: the scene it was built in.</summary>
    public string TableName { get; set; } = "";

    /// <summary>The ledger's id of the hand in play, or null between hands.</summary>
    public long? RoundId => _roundId;

    /// <summary>The hands one deal plays: 1, but at the multi-hand table.</summary>
    protected virtual int HandsInPlay => 1;

    /// <summary>Bit i set when hand card i is held.</summary>
    public int HeldMask
    {
        get
        {
            int mask = 0;
            for (int index = 0; index < CardRow.HandSize; index++)
            {
                if (HandRow.cards[index]!.Held)
                {
                    mask |= 1 << index;
                }
            }

            return mask;
        }
    }

    /// <summary>Bit i set when card position i of <see cref="Cards"/> bets.</summary>
    public long BettingMask()
    {
        Card[] cards = Cards;
        long mask = 0;
        for (int position = 0; position < cards.Length && position < 63; position++)
        {
            if (cards[position].Betting)
            {
                mask |= 1L << position;
            }
        }

        return mask;
    }

    private protected SyncClient Session
    {
        get
        {
            if (!_session.Exists())
            {
                _session = Services.Get<SyncClient>(Runtime) ?? throw new InvalidOperationException("No Session service found.");
            }

            return _session;
        }
    }

    /// <summary>
    /// Writes the outcome of every hand of the round and credits the pays in one write; the meters and the
    /// animations follow. When the write fails nothing is revealed: the deck is shuffled afresh (the cards drawn
    /// were never seen), the table says so and the draw can be pressed again. Returns null then.
    /// </summary>
    protected Settlement? CommitOutcome(IReadOnlyList<HandOutcome> outcomes)
    {
        long roundId = _roundId ?? throw new InvalidOperationException("No hand is in play.");
        if (Session.Book.Settle(roundId, HeldMask, outcomes, DecisionValues) is not { } settlement)
        {
            ReshuffleUnseen();
            Required(Message, "message box").Text = DrawNotSavedMessage;
            Log.Warning($"The draw was not shown: {Session.Book.SaveProblem}.");
            ShowHoldButtons(true);
            SetInteractable(DrawButton, true);
            return null;
        }

        _roundId = null;
        DecisionValues = null;
        return settlement;
    }

    /// <summary>
    /// Draws every card still to come for the hand row and the betting extra cards, in the order the draw reveals
    /// them, without showing any; returns the identities of every position of <see cref="Cards"/> after the draw.
    /// </summary>
    protected CardID[] DrawFinalCards()
    {
        Card[] cards = Cards;
        var final = new CardID[cards.Length];
        for (int position = 0; position < cards.Length; position++)
        {
            Card card = cards[position];
            final[position] = !card.Held && (card.Betting || position < CardRow.HandSize) ? _deck.DrawCard() : card.ID;
        }

        return final;
    }

    /// <summary>
    /// Scores the table as it will stand with <paramref name="final"/> (from <see cref="DrawFinalCards"/>) without
    /// showing it: the identities are put on the cards for the evaluation and taken back in the same frame, so the
    /// draw stays hidden until it is animated.
    /// </summary>
    protected HandResult ScoreFinalCards(CardID[] final)
    {
        Card[] cards = Cards;
        CardID[] shown = [.. cards.Select(card => card.ID)];
        try
        {
            for (int position = 0; position < cards.Length; position++)
            {
                cards[position].ID = final[position];
            }

            // The result refers to the card components, which hold the final identities again once the draw is shown.
            return Required(PaytableController, "paytable controller").Score(new HandInput(CardRows));
        }
        finally
        {
            for (int position = 0; position < cards.Length; position++)
            {
                cards[position].ID = shown[position];
            }
        }
    }

    /// <summary>The rows of the table in play (betting cards only) with the identities of <paramref name="final"/>.</summary>
    protected IReadOnlyList<IReadOnlyList<CardID>> FinalRows(CardID[] final)
    {
        Card[] cards = Cards;
        var rows = new List<IReadOnlyList<CardID>>();
        for (int row = 0; row * CardRow.HandSize < cards.Length; row++)
        {
            int first = row * CardRow.HandSize;
            if (row > 0 && !Enumerable.Range(first, CardRow.HandSize).Any(position => cards[position].Betting))
            {
                continue;
            }

            rows.Add([.. Enumerable.Range(first, CardRow.HandSize).Select(position => final[position])]);
        }

        return rows;
    }

    /// <summary>A new shuffle of the cards not on the hand row: the deck after a deal whose draw is still to come.</summary>
    protected void ReshuffleUnseen()
    {
        _deck.Shuffle();
        foreach (Card? card in HandRow.cards)
        {
            _deck.RemoveCard(card!.ID);
        }
    }

    /// <summary>Hides the hold toggles and draws the replacement cards.</summary>
    public void DrawCards()
    {
        // One draw per hand: a second press (or key) while the draw runs would deal from the deck twice.
        if (_drawRoutine is { IsDone: false })
        {
            return;
        }

        ShowHoldButtons(false);
        SetHandCardsTouchable(false);
        SetInteractable(DrawButton, false);
        OnDrawStart.Invoke();
        _drawRoutine = StartRoutine(ProcessDrawCards());
    }

    /// <summary>Bets every card position.</summary>
    public virtual void MaxBet()
    {
        foreach (Card card in Cards)
        {
            card.Betting = true;
            card.Highlighted = true;
        }

        CheckWagerChanged();
        if (DecrementButton.Exists())
        {
            DecrementButton.Interactable = true;
        }

        if (IncrementButton.Exists())
        {
            IncrementButton.Interactable = false;
        }
    }

    /// <summary>True from the deal until the table is reset for the next hand.</summary>
    public bool IsHandInProgress => _handInProgress;

    /// <summary>Returns the table to idle with the bet kept; also the handler of the win popup's close.</summary>
    public void Reset()
    {
        _handInProgress = false;
        if (_drawRoutine is not null)
        {
            StopRoutine(_drawRoutine);
            _drawRoutine = null;
        }

        // The popup was closed before the win was counted in (Escape during its flight): show it now, not later in
        // the next hand's meters.
        ShowWinOnMeters();

        Card[] cards = Cards;
        int minBetAmount = 0;
        int extraBetAmount = 0;
        for (int position = 0; position < cards.Length; position++)
        {
            Card card = cards[position];
            bool betting = card.Betting;
            card.Reset();
            card.Highlighted = betting;
            card.Betting = betting;
            if (position < CardRow.HandSize)
            {
                card.Highlighted = true;
                minBetAmount += betting ? 1 : 0;
            }
            else
            {
                extraBetAmount += betting ? 1 : 0;
            }
        }

        CheckWagerChanged();
        if (HoldButtons is not null)
        {
            foreach (ToggleButton toggle in HoldButtons)
            {
                if (toggle.Exists())
                {
                    toggle.Reset();
                }
            }
        }

        WillReset(minBetAmount, extraBetAmount);

        SetControl(DealButton, shown: true);
        SetControl(DrawButton, shown: false);
        SetControl(MaxButton, shown: true);
        Required(GameOverObj, "game-over object").SetActive(true);

        Required(PaytableController, "paytable controller").RefreshPaytable();
        Required(HistoryHandController, "hand history").PushLastHand();
        Required(DealerTween, "dealer tween").ResetToBegin();
        Required(DisplayMeters, "meters").CheckForCredits();
        _deck.Shuffle();
        OnReset.Invoke();
    }

    /// <summary>
    /// Shows at once every win that is credited but not yet counted in on the meters. Called when the table goes
    /// away (a scene change, the window closing); the balance itself holds every win from the moment it was decided.
    /// </summary>
    public void SettleWin()
    {
        Meters? meters = DisplayMeters;
        if (meters is null)
        {
            return;
        }

        if (_unshownWin is { } win)
        {
            _unshownWin = null;
            meters.RollupWin(win.WinAmount);
        }

        meters.FinishRollup();
    }

    /// <summary>The wager check: follows a changed bet with its sound, the way, the paytable and the meters.</summary>
    protected void CheckWagerChanged()
    {
        int wager = WagerAmount;
        if (wager == _lastWager)
        {
            return;
        }

        if (wager > _lastWager)
        {
            if (BetUpClips is not null && BetUpClips.Length >= wager)
            {
                PlaySound(BetUpClips[wager - 1]);
            }
            else
            {
                Log.Warning("Not enough bet clips");
            }
        }
        else
        {
            PlaySound(BetDownClip);
        }

        PaytableController paytable = Required(PaytableController, "paytable controller");
        paytable.SelectWay(WayAmount);
        paytable.Wager = wager;
        Required(DisplayMeters, "meters").BetAmount = wager;
        WagerChanged();
        _lastWager = wager;
    }

    /// <summary>Called by the wager check after the paytable and the meters have taken a new wager.</summary>
    protected virtual void WagerChanged()
    {
    }

    /// <summary>Called by a reset once the cards and toggles are reset, with the betting hand and extra cards.</summary>
    protected virtual void WillReset(int minBetAmount, int extraBetAmount)
    {
    }

    protected override void Awake()
    {
        foreach (Card card in Cards)
        {
            card.OnClick.AddListener(() => CardClicked(card));
        }

        // The ledger keeps the hold marks of the hand in play current, so that a restored hand shows them.
        foreach (ToggleButton toggle in HoldButtons ?? [])
        {
            toggle.OnToggle.AddListener(_ => RecordHeld());
        }

        _deck.Shuffle();
        CheckWagerChanged();
    }

    protected override void Start()
    {
        if (string.IsNullOrEmpty(TableName))
        {
            TableName = Runtime.Scenes.ActiveSceneName;
        }

        if (Session.StartupNotice is { } notice)
        {
            Session.StartupNotice = null;
            Required(Message, "message box").Text = "THE OLD RECORD WAS UNREADABLE AND WAS MOVED ASIDE";
            Log.Warning(notice);
        }

        if (Session.Book.FindOpenRound(TableName) is { } round)
        {
            RestoreRound(round);
        }
    }

    private void RecordHeld()
    {
        // A toggle reports every setting, changed or not (the automatic hold sets several in one frame): the ledger is
        // written when the held cards differ from what it holds.
        if (_roundId is { } roundId && _drawRoutine is not { IsDone: false } && HeldMask != _recordedHeld)
        {
            if (Session.Book.Hold(roundId, HeldMask))
            {
                _recordedHeld = HeldMask;
            }
        }
    }

    protected override void Update()
    {
        if (!Runtime.Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        PopupService popups = Services.Get<PopupService>(Runtime) ?? throw new InvalidOperationException("No PopupService service found.");
        if (popups.GetActivePopup() is not null)
        {
            popups.PopPopup();
            return;
        }

        LeaveTable();
    }

    /// <summary>
    /// Leaves for the lobby under the card transition, as the Escape key and the lobby control do; a hand in play
    /// keeps the player at the table until it is over.
    /// </summary>
    public void LeaveTable()
    {
        PopupService popups = Services.Get<PopupService>(Runtime) ?? throw new InvalidOperationException("No PopupService service found.");
        if (popups.GetActivePopup() is not null)
        {
            return;
        }

        // The bet of a hand in play is paid: leaving now would lose the hand's outcome, so the table stays.
        if (_handInProgress)
        {
            Required(Message, "message box").Notify(FinishHandMessage, NoticeSeconds);
            return;
        }

        // The card transition covers the table, loads the lobby behind it and uncovers it. Any popup that
        // takes a scene name serves, so the template is pushed as a template rather than by its exact type.
        string path = "Prefabs/" + popups.PrefabDirectory + "/" + CardsTransitionPopupName;
        if (Runtime.Resources.Load<ObjectTemplate>(path) is not { } template)
        {
            Log.Warning("Unable to load prefab: " + CardsTransitionPopupName);
            return;
        }

        if (popups.PushPopup<Popup>(template, false) is ISceneTransition transition)
        {
            transition.SceneName = LobbySceneName;
        }
    }

    protected override void OnDestroy()
    {
        // The popup stack outlives the table: its popup must not reset a table that is gone.
        if (_winPopup is not null)
        {
            _winPopup.PopupClosed -= Reset;
            _winPopup.AnimationFinished -= ShowGameOver;
            _winPopup.Skipped -= SettleWin;
            _winPopup = null;
        }

        SettleWin();
    }

    /// <summary>The wait of a card step that takes <paramref name="normal"/> seconds at normal speed; 0 in turbo.</summary>
    protected float StepWait(float normal) => _speed switch
    {
        DealSpeed.Normal => normal,
        DealSpeed.Fast => FastInterval,
        _ => 0f,
    };

    /// <summary>A pause of the round that turbo leaves out.</summary>
    private float Pause(float seconds) => _speed == DealSpeed.Turbo ? 0f : seconds;

    protected virtual IEnumerator ProcessDealHand()
    {
        Card[] cards = Cards;
        for (int position = CardRow.HandSize; position < cards.Length; position++)
        {
            if (!cards[position].Betting)
            {
                cards[position].Discard();
            }
        }

        if (Pause(DealPause) > 0f)
        {
            yield return new WaitForSeconds(Pause(DealPause));
        }

        for (int position = 0; position < CardRow.HandSize; position++)
        {
            Card card = cards[position];
            card.ID = _dealt[position];
            card.Highlighted = true;
            card.Shown = true;
            PlaySound(FlipClip);
            if (StepWait(_dealerInterval) > 0f)
            {
                yield return new WaitForSeconds(StepWait(_dealerInterval));
            }
        }

        OnHandShown.Invoke();
        if (_autoHold && UseBestHold && BestHold is not null)
        {
            yield return new WaitForSeconds(DealPause);
            Required(Message, "message box").Text = "";
            yield return StartRoutine(BestHold());
        }
        else if (_autoHold)
        {
            var autoHold = new AutoHold();
            if (Pause(DealPause) > 0f)
            {
                yield return new WaitForSeconds(Pause(DealPause));
            }

            Required(Message, "message box").Text = "";
            CheckWagerChanged();
            PaytableController paytable = Required(PaytableController, "paytable controller");
            Way way = paytable.SelectedWay ?? throw new InvalidOperationException("Selected way is invalid.");
            HoldType type = autoHold.Evaluate(HandRow, paytable.SelectedPaytable, way);
            Log.Info("type: " + type);
            for (int index = 0; index < CardRow.HandSize; index++)
            {
                if (HandRow.cards[index]!.Held && HoldButtons is not null && index < HoldButtons.Length && HoldButtons[index].Exists())
                {
                    HoldButtons[index].State = true;
                }
            }
        }

        Required(Message, "message box").Text = "TOUCH CARD TO HOLD";
        ShowHoldButtons(true);
        SetHandCardsTouchable(true);
        SetShown(DrawButton, true);
        SetShown(DealButton, false);
        OnHoldPhase.Invoke();
    }

    protected virtual IEnumerator ProcessDrawCards()
    {
        // Decided and written before anything turns: from here on the hand's pay is in the balance.
        CardID[] final = DrawFinalCards();
        HandResult result = ScoreFinalCards(final);
        var outcome = new HandOutcome(0, FinalRows(final), result.WinType, result.WinAmount);
        if (CommitOutcome([outcome]) is not { } settlement)
        {
            yield break;
        }

        result.WinAmount = (int)settlement.Credited;
        Card[] cards = Cards;
        for (int position = 0; position < CardRow.HandSize; position++)
        {
            if (!cards[position].Held)
            {
                cards[position].Shown = false;
                PlaySound(FlipClip);
                if (StepWait(_discardInterval) > 0f)
                {
                    yield return new WaitForSeconds(StepWait(_discardInterval));
                }
            }
        }

        for (int position = 0; position < cards.Length; position++)
        {
            Card card = cards[position];
            if (!card.Held && (card.Betting || position < CardRow.HandSize))
            {
                card.ID = final[position];
                card.Shown = true;
                PlaySound(FlipClip);
                if (StepWait(_dealerInterval) > 0f)
                {
                    yield return new WaitForSeconds(StepWait(_dealerInterval));
                }
            }
        }

        Required(PaytableController, "paytable controller").ShowResult(result);
        if (settlement.ReachedLimit)
        {
            Required(Message, "message box").Text = BalanceLimitMessage;
        }

        yield return StartRoutine(ProcessDisplayResults(result));
    }

    protected virtual IEnumerator ProcessDisplayResults(HandResult? result)
    {
        if (result is null)
        {
            throw new InvalidOperationException("No results.");
        }

        Required(HistoryHandController, "hand history").PrimeLastHand(result);
        for (int column = 0; column < CardRow.HandSize; column++)
        {
            CardID paid = result.Combination.cards[column]!.ID;
            foreach (CardRow row in CardRows)
            {
                Card card = row.cards[column]!;

                // A card shrunk away at the deal still carries an identity from an earlier hand; it is no part
                // of this hand and must not pop back into view.
                card.Highlighted = !card.Discarded && card.ID == paid;
                if (card.Highlighted)
                {
                    card.SelectTween?.Play(true, false);
                    if (HighlightClips is not null && column < HighlightClips.Length)
                    {
                        PlaySound(HighlightClips[column]);
                    }
                }
            }

            yield return new WaitForSeconds(_speed == DealSpeed.Turbo ? TurboHighlightInterval : HighlightInterval);
        }

        ScaleTween dealerTween = Required(DealerTween, "dealer tween");
        yield return dealerTween.Play(true, true);

        if (IsModestPay(result.WinAmount))
        {
            yield return StartRoutine(ProcessModestPay(result.WinAmount));
            yield break;
        }

        PopupService popups = Services.Get<PopupService>(Runtime) ?? throw new InvalidOperationException("No PopupService service found.");
        WinPopup popup = popups.PushPopup<WinPopup>(WinPopupPrefab, true)
            ?? throw new InvalidOperationException("Couldn't instantiate winPopup");
        popup.Speed = _speed;
        popup.Setup(dealerTween.SceneObject, result);
        _winPopup = popup;
        popup.PopupClosed += Reset;
        popup.PopupClosed += () => _winPopup = null;
        popup.AnimationFinished += ShowGameOver;

        // A skipped popup shows the end at once: the win stands on the meters in full, with no count.
        popup.Skipped += SettleWin;

        if (result.WinType != WinningHandType.None)
        {
            _unshownWin = result;
            yield return new WaitForSeconds(popup.Duration);
            ShowWinOnMeters();
        }
    }

    /// <summary>
    /// A pay below the total bet gives back less than was staked: it is shown as what it is, "PAID" and the amount,
    /// without the win popup's celebration, which is kept for pays at or above the bet.
    /// </summary>
    protected bool IsModestPay(long amount) => amount > 0 && amount < Required(DisplayMeters, "meters").TotalBetAmount;

    /// <summary>The message of a modest pay: "PAID 7".</summary>
    public static string PaidMessage(long amount) => "PAID " + NumberText.Format(amount, NumberText.Credits);

    private IEnumerator ProcessModestPay(int amount)
    {
        Required(Message, "message box").Set(PaidMessage(amount), instant: true);
        Meters meters = Required(DisplayMeters, "meters");
        meters.RollupWin(amount);
        meters.RollupCredits();
        yield return new WaitForSeconds(ModestPayPause);

        // The outer draw routine ends with this one; the reset must not stop it under itself.
        _drawRoutine = null;
        Reset();
    }

    /// <summary>Counts a win, credited when it was decided, into the meters.</summary>
    private void ShowWinOnMeters()
    {
        if (_unshownWin is not { } win)
        {
            return;
        }

        _unshownWin = null;
        Meters meters = Required(DisplayMeters, "meters");
        meters.RollupWin(win.WinAmount);
        meters.RollupCredits();
    }

    private void CardClicked(Card card)
    {
        int position = Array.IndexOf(Cards, card);
        if (position < 0)
        {
            throw new InvalidOperationException("Card reference not found.");
        }

        // During the hold a hand card's touch is its hold control's press: the same toggle, sound and key path.
        if (_handInProgress)
        {
            if (position < CardRow.HandSize && HoldButtons is not null && position < HoldButtons.Length
                && HoldButtons[position] is { } hold && hold.Exists() && hold.AttachedButton is { } button
                && button.IsActiveAndEnabled && button.Interactable)
            {
                button.OnClick.Invoke();
            }

            return;
        }

        card.Betting = !card.Betting;
        card.Highlighted = card.Betting;
        CheckWagerChanged();
    }

    private void SetHandCardsTouchable(bool touchable)
    {
        foreach (Card? card in HandRow.cards)
        {
            if (card.Exists())
            {
                card.Clickable = touchable;
            }
        }
    }

    private void ShowGameOver()
    {
        if (GameOverObj.Exists())
        {
            GameOverObj.SetActive(true);
        }
    }

    private void ShowHoldButtons(bool shown)
    {
        if (HoldButtons is null)
        {
            return;
        }

        foreach (ToggleButton toggle in HoldButtons)
        {
            if (toggle.Exists())
            {
                toggle.SceneObject.SetActive(shown);
            }
        }
    }

    private static void SetControl(Button? button, bool shown)
    {
        if (button.Exists())
        {
            button.Interactable = true;
            button.SceneObject.SetActive(shown);
        }
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button.Exists())
        {
            button.Interactable = interactable;
        }
    }

    private static void SetShown(Button? button, bool shown)
    {
        if (button.Exists())
        {
            button.SceneObject.SetActive(shown);
        }
    }

    private void PlaySound(AudioClip? clip)
    {
        if (clip is not null)
        {
            Services.Get<AudioService>(Runtime)?.PlaySound(clip, false, 1.0f);
        }
    }

    private static T Required<T>(T? reference, string what) where T : Component
        => reference.Exists() ? reference : throw Missing(what);

    private static Engine.SceneObject Required(Engine.SceneObject? reference, string what)
        => reference.Exists() ? reference : throw Missing(what);

    private static InvalidOperationException Missing(string what)
        => new($"Check the Inspector for missing references: the {what} is not set.");
}
