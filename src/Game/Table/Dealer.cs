using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Routines;
using Engine.UI;
using Foundation.Framework;
using Game.Rules;
using Game.Session;

namespace Game.Table;

/// <summary>
/// The script of a poker table: it starts each round from the bet on the table, asks the round (<see cref="Round"/>)
/// to decide the draw, writes what was decided and animates it, and brings the table back to idle. The tables are its
/// variants; they change the flow through the virtual hooks and add their own bet steps.
/// </summary>
/// <remarks>
/// The phases of a table, in order: idle (the bet is open: <see cref="IsBetOpen"/>), dealt (the round is committed,
/// its bet debited with the five cards in one write; every bet control, the paytable choice and touch-to-bet are
/// locked until the next idle table), holding, drawn (the round has decided and the outcome is credited in one write
/// before any card turns), shown (the win counted in on the meters), and idle again at <see cref="Reset"/>. Ending the
/// program at any moment loses nothing: a round dealt and not drawn is rebuilt from its ledger row when the player
/// next sits at the table (its draw comes from the unseen cards shuffled afresh), on the bet it was dealt with.
/// This file holds the round's script; the bet is in <c>Dealer.Bet.cs</c>, the animations in <c>Dealer.Show.cs</c>:
/// one type, because the tables derive from it and the scenes configure it as one.
/// </remarks>
public abstract partial class Dealer : Component
{
    public const string LobbySceneName = "0_Lobby";

    public const string CardsTransitionPopupName = "Popup_Transition_Cards";

    public const string FinishHandMessage = "FINISH THE HAND BEFORE LEAVING";

    public const string HoldMessage = "TOUCH CARD TO HOLD";

    /// <summary>Logged as the table is ready for the next hand: the end of a round for whoever reads the log.</summary>
    public const string ReadyLine = "The table is ready for the next hand.";

    /// <summary>The first deal's message, shown once: how to hurry the table.</summary>
    public const string SkipHintMessage = "SPACE SKIPS · THE LIGHTNING CONTROL SETS THE SPEED";

    /// <summary>The setting that records that <see cref="SkipHintMessage"/> was shown.</summary>
    public const string SkipHintSetting = "SkipHintShown";

    public const string RestoredHandMessage = "YOUR HAND IS BACK: HOLD AND DRAW";

    public const string BalanceLimitMessage = "BALANCE LIMIT REACHED";

    /// <summary>Shown when the bet could not be saved: the game never plays on unsaved.</summary>
    public const string BetNotSavedMessage = "NO BET TAKEN: THE BALANCE COULD NOT BE SAVED";

    /// <summary>Shown when the outcome could not be saved: nothing is revealed, the draw can be tried again.</summary>
    public const string DrawNotSavedMessage = "THE HAND COULD NOT BE SAVED: DRAW AGAIN";

    /// <summary>How long a notice such as <see cref="FinishHandMessage"/> stands before the hand's hint comes back.</summary>
    public const float NoticeSeconds = 3f;

    private Routine? _drawRoutine;

    // The player sat down with no hand in play: the balance is weighed against the smallest bet once no popup covers the table.
    private bool _refillCheckPending;
    private CardRow[]? _cardRows;
    private Card[]? _cards;
    private SyncClient? _session;
    private TableMode _mode;

    // The round in play from the deal (or its restore) until the reset; null on an idle table.

    // Set once the round's outcome is written: from then on the table only shows it.
    private bool _decided;

    // The held cards as the ledger last stored them for the round in play.
    private int _recordedHeld;

    // Set while the last hand's cards stand face up on the idle table.

    // Set once the round's outcome is on the cards (every card turned, the win marked): only such a hand is kept.
    private bool _outcomeShown;

    protected Dealer()
    {
    }

    public ObjectTemplate? WinPopupPrefab { get; set; }

    /// <summary>Shown while the table is idle, hidden while a hand is played.</summary>
    public SceneObject GameOverObj { get; set; } = null!;

    public Button? DecrementButton { get; set; }

    public Button? IncrementButton { get; set; }

    public Button? MaxButton { get; set; }

    public Button? DealButton { get; set; }

    public Button? DrawButton { get; set; }

    public Meters DisplayMeters { get; set; } = null!;

    public MessageBox Message { get; set; } = null!;

    public PaytableController PaytableController { get; set; } = null!;

    public HistoryHandController HistoryHandController { get; set; } = null!;

    /// <summary>The scale animation of the card container, the scene object that holds the table's cards.</summary>
    public ScaleTween DealerTween { get; set; } = null!;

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

    /// <summary>
    /// What Escape closes over the table before it leaves (a panel that is no popup, such as the hint), in order: each
    /// returns true when it had something open and closed it.
    /// </summary>
    public List<Func<bool>> EscapeClosers { get; } = [];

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

    /// <summary>
    /// The expected pay, in credits, of the best hold and of the held cards of the hand being drawn, when the trainer
    /// valued them as the draw started; written with the hand's outcome. Null when they are not known.
    /// </summary>
    public (double Best, double Held)? DecisionValues { get; set; }

    /// <summary>Asked with the held cards before a draw is committed: false holds the draw back, the table unchanged.</summary>
    public Func<int, bool>? DrawCheck { get; set; }

    /// <summary>
    /// What the next deal plays for: credits, or practice or a lesson (no bet taken, nothing credited). A round keeps
    /// the mode it was dealt in (its terms carry it), so a change during a hand, or a kept choice taken up under a
    /// restored hand, counts from the next deal.
    /// </summary>
    public TableMode Mode
    {
        get => _mode;
        set
        {
            if (_mode == value)
            {
                return;
            }

            _mode = value;
            OnModeChanged.Invoke(value);
        }
    }

    /// <summary>Fired with the new mode each time it changes.</summary>
    public SceneEvent<TableMode> OnModeChanged { get; } = new();

    /// <summary>
    /// Asked at the deal of a round for no credits: the five cards to deal (the practice deck's next hand), or null
    /// to deal from the shuffled deck.
    /// </summary>
    public Func<IReadOnlyList<CardID>?>? PracticeHand { get; set; }

    /// <summary>The best hold of the hand being drawn when the trainer valued it (bit i for hand card i); kept with the values.</summary>
    public int? DecisionBestHold { get; set; }

    public Deck CardDeck { get; } = new();

    /// <summary>The hand row first, then the extra rows; built on first use and kept.</summary>
    public CardRow[] CardRows => _cardRows ??= ExtraRows is null ? [HandRow] : [HandRow, .. ExtraRows];

    /// <summary>Every card of <see cref="CardRows"/>, row after row; the index is the card's position.</summary>
    public Card[] Cards => _cards ??= [.. CardRows.SelectMany(row => row.Cards).Select(card => card ?? throw new InvalidOperationException("Every card position of a table row needs its card."))];

    /// <summary>The round in play, from its deal (or restore) until the table is idle again; null between hands.</summary>
    public Round? CurrentRound { get; private set; }

    /// <summary>The table's name in the ledger: the scene it was built in.</summary>
    public string TableName { get; set; } = "";

    /// <summary>The ledger's id of the hand in play until its outcome is written; null otherwise.</summary>
    public long? RoundId => _decided ? null : CurrentRound?.Id;

    /// <summary>True from the deal (or a restored hand) until the table is reset for the next hand.</summary>
    public bool IsHandInProgress { get; private set; }

    /// <summary>Bit i set when hand card i is held.</summary>
    public int HeldMask
    {
        get
        {
            int mask = 0;
            for (int index = 0; index < CardRow.HandSize; index++)
            {
                if (HandRow.Cards[index]!.Held)
                {
                    mask |= 1 << index;
                }
            }

            return mask;
        }
    }

    /// <summary>The hands one deal plays: 1, but at the multi-hand table.</summary>
    protected virtual int HandsInPlay => 1;

    /// <summary>
    /// Called as a hand in play is restored with the hands it was dealt for: the table sets itself to play them if it
    /// can, and returns the hands it plays.
    /// </summary>
    protected virtual int RestoreHands(int hands) => HandsInPlay;

    /// <summary>The decks of the extra hands of the multi-hand table, in play order; none elsewhere.</summary>
    protected virtual IReadOnlyList<Deck> ExtraHandDecks => [];

    private protected SyncClient Session
    {
        get
        {
            if (!_session.Exists())
            {
                _session = Services.Require<SyncClient>(Runtime, "No Session service found.");
            }

            return _session;
        }
    }

    /// <summary>
    /// The deal control: weighs the bet on the table against the balance (a bet it does not cover is refused with the
    /// not-enough-credits popup), then commits the round: its five cards are drawn and the bet is debited with them in
    /// one write. When that write fails nothing is taken and the table says so. Ignored while a hand is in play.
    /// </summary>
    public void DealHand()
    {
        if (!IsBetOpen)
        {
            return;
        }

        Meters meters = DisplayMeters;

        // A win still counting in is shown in full before the bet is weighed against the balance.
        meters.FinishRollup();
        RoundTerms terms = TermsOnTheTable();

        // Practice and lessons take no bet: they are dealt whatever the balance.
        if (terms.PlaysForCredits && !CheckBet(terms.Credits))
        {
            return;
        }

        ClearFinalHand();
        if (!terms.PlaysForCredits && PracticeHand?.Invoke() is { Count: CardRow.HandSize } practiceHand)
        {
            for (int position = 0; position < practiceHand.Count; position++)
            {
                CardDeck.MoveCardToPosition(practiceHand[position], position);
            }
        }

        // The hand row only: the extra rows' cards are still to come, and stay out of the record until the draw.
        Round round = Round.Deal(terms, CardDeck, ExtraHandDecks);
        if (Session.Book.Deal(round.ToStart()) is not { } id)
        {
            CardDeck.Shuffle();
            Message.Text = BetNotSavedMessage;
            Log.Warning(terms.PlaysForCredits
                ? $"The bet of {terms.Credits} was not taken: {Session.Book.SaveProblem ?? "the balance does not cover it"}."
                : $"The practice hand was not dealt: {Session.Book.SaveProblem}.");
            meters.ResetWin();
            meters.RefreshCreditsLabel();
            return;
        }

        round.Id = id;
        CurrentRound = round;
        _decided = false;
        _recordedHeld = 0;
        LockBet();
        OnDealt.Invoke();

        // Cleared after the deal's listeners have run, so they still read the last hand's win.
        meters.ResetWin();
        meters.RefreshCreditsLabel();
        Card[] cards = Cards;
        for (int position = 0; position < cards.Length; position++)
        {
            cards[position].Highlighted = terms.Betting.InPlay(position);
            cards[position].Clickable = false;
        }

        ShowDealMessage(Message);
        BeginShowing();
        StartRoutine(ProcessDealHand());
    }

    /// <summary>
    /// Rebuilds the hand in play of the ledger's row <paramref name="row"/> and puts the table back as it stood: the
    /// bet it was dealt with (shown, and locked until the next idle table), the dealt cards face up, the held marks,
    /// the hold toggles and the draw button. The draw comes from the unseen cards shuffled afresh. Called at the start
    /// of the table when the ledger holds a hand of it that was never drawn.
    /// </summary>
    public void RestoreRound(OpenRound row)
    {
        ArgumentNullException.ThrowIfNull(row);
        PaytableController paytable = PaytableController;
        int hands = RestoreHands(Math.Max(1, row.Hands));
        (RoundTerms terms, string? problem) = Round.RestoredTerms(row, paytable.Paytables ?? [], paytable.SelectedPaytable, CardRows.Length, hands);
        if (problem is not null)
        {
            Log.Warning(problem);
        }

        CardDeck.Shuffle();
        foreach (Deck extraDeck in ExtraHandDecks)
        {
            extraDeck.Shuffle();
        }

        CurrentRound = Round.Restore(row, terms, CardDeck, ExtraHandDecks);
        _decided = false;
        _recordedHeld = CurrentRound.HeldMask;
        LockBet();
        ShowCommittedBet(terms);
        Card[] cards = Cards;
        for (int position = 0; position < cards.Length; position++)
        {
            Card card = cards[position];
            card.Highlighted = terms.Betting.InPlay(position);
            card.Clickable = false;
            if (position < CardRow.HandSize)
            {
                card.ID = CurrentRound.Dealt[position];
                card.Shown = true;
            }
            else if (!card.Betting)
            {
                card.Discard();
            }
        }

        for (int index = 0; index < CardRow.HandSize && HoldButtons is not null && index < HoldButtons.Length; index++)
        {
            if (CurrentRound.IsHeld(index) && HoldButtons[index].Exists())
            {
                HoldButtons[index].State = true;
            }
        }

        Message.Text = RestoredHandMessage;
        ShowHoldButtons(true);
        SetHandCardsTouchable(true);
        SetShown(DrawButton, true);
        SetInteractable(DrawButton, true);
        SetShown(DealButton, false);

        // A restored hand is a hand like any other for the hint and the trainer: they value it now, as at a deal.
        OnHandShown.Invoke();
        OnHoldPhase.Invoke();
        Log.Info($"Restored the hand in play {row.Id} at {row.Table}: {CardShorthand.FormatAll(row.Dealt)}, held mask {row.HeldMask}, bet {terms.Credits} on {terms.Betting.Ways} ways.");
    }

    /// <summary>Hides the hold toggles and draws: the round decides, the outcome is written, then the table shows it.</summary>
    public void DrawCards()
    {
        // One draw per hand: a second press (or key) while the draw runs would decide the round twice.
        if (CurrentRound is null || _decided || _drawRoutine is { IsDone: false })
        {
            return;
        }

        // A check of the held cards may hold the draw back once (the trainer's warning of a mistake).
        if (DrawCheck is { } check && !check(HeldMask))
        {
            return;
        }

        // The held cards are the player's last choice before the draw; from here they are the round's.
        CurrentRound.HeldMask = HeldMask;

        // The hold phase is over: its call to hold (or the restored hand's) must not stand through the draw and the win.
        if (Message.Exists() && Message.Text is HoldMessage or RestoredHandMessage)
        {
            Message.Text = "";
        }

        ShowHoldButtons(false);
        SetHandCardsTouchable(false);
        SetInteractable(DrawButton, false);
        OnDrawStart.Invoke();
        BeginShowing();
        _drawRoutine = StartRoutine(ProcessDrawCards());
    }

    /// <summary>
    /// The deal's message: the first deal ever says how to skip and set the speed, written whole at once so that even
    /// a quick deal shows all of it; every later deal says what the table does.
    /// </summary>
    private void ShowDealMessage(MessageBox message)
    {
        if (CurrentRound is { Terms.Mode: not TableMode.Play } round)
        {
            message.Text = (round.Terms.Mode == TableMode.Lesson ? "LESSON" : "PRACTICE") + " · NO CREDITS";
            return;
        }

        if (Runtime.Settings.GetInt(SkipHintSetting, 0) != 0)
        {
            message.Text = "DEALING THE FIRST " + CardRow.HandSize + " CARDS";
            return;
        }

        Runtime.Settings.SetInt(SkipHintSetting, 1);
        Runtime.Settings.Save();
        message.Text = "";
        message.Set(SkipHintMessage, instant: true);
    }

    /// <summary>
    /// Writes the outcome of every hand of the round and credits the pays in one write; the meters and the animations
    /// follow. When the write fails nothing is revealed: the decks are shuffled afresh (the cards decided were never
    /// seen), the table says so and the draw can be pressed again. Returns null then.
    /// </summary>
    private Settlement? CommitOutcome(Round round, RoundDecision decision)
    {
        long roundId = round.Id ?? throw new InvalidOperationException("No hand is in play.");
        if (Session.Book.Settle(roundId, round.HeldMask, decision.Outcomes(), DecisionValues, DecisionBestHold) is not { } settlement)
        {
            round.ReshuffleUnseen();
            Message.Text = DrawNotSavedMessage;
            Log.Warning($"The draw was not shown: {Session.Book.SaveProblem}.");
            EndShowing();
            ShowHoldButtons(true);
            SetHandCardsTouchable(true);
            SetInteractable(DrawButton, true);
            return null;
        }

        _decided = true;
        DecisionValues = null;
        DecisionBestHold = null;

        // The draw that was refused before is taken now: its call to draw again is over.
        if (Message.Exists() && Message.Text == DrawNotSavedMessage)
        {
            Message.Text = "";
        }

        return settlement;
    }

    /// <summary>
    /// The draw: the round decides every card and pay, the outcome is written and credited, and only then are the
    /// cards turned (<see cref="RevealDraw"/>) and the outcome shown (<see cref="ShowOutcome"/>).
    /// </summary>
    private IEnumerator ProcessDrawCards()
    {
        Round round = CurrentRound ?? throw new InvalidOperationException("No hand is in play.");
        RoundDecision decision = round.Decide();
        if (CommitOutcome(round, decision) is not { } settlement)
        {
            yield break;
        }

        IReadOnlyList<HandResult> results = decision.Credited(settlement.Credited);
        yield return RevealDraw(decision);
        PaytableController.ShowResult(results[0]);
        if (settlement.ReachedLimit)
        {
            Message.Text = BalanceLimitMessage;
        }

        yield return ShowOutcome(decision, results);
    }

    /// <summary>Returns the table to idle with the bet kept; also the handler of the win popup's close.</summary>
    public void Reset()
    {
        IsHandInProgress = false;
        CurrentRound = null;
        _decided = false;
        EndShowing();
        if (_drawRoutine is not null)
        {
            StopRoutine(_drawRoutine);
            _drawRoutine = null;
        }

        // The popup was closed before the win was counted in (Escape during its flight): show it now, not later in
        // the next hand's meters.
        ShowWinOnMeters();

        // The final hand stays face up (lit where it won, dimmed where it did not) until the next deal or a change of
        // the bet; every other card is back to the idle look at once.
        Card[] cards = Cards;
        int minBetAmount = 0;
        int extraBetAmount = 0;
        bool kept = false;
        for (int position = 0; position < cards.Length; position++)
        {
            Card card = cards[position];
            bool betting = card.Betting;
            if (_outcomeShown && card.Shown && !card.Discarded)
            {
                card.KeepFace();
                kept = true;
            }
            else
            {
                ToIdleLook(card, position);
            }

            if (position < CardRow.HandSize)
            {
                minBetAmount += betting ? 1 : 0;
            }
            else
            {
                extraBetAmount += betting ? 1 : 0;
            }
        }

        IsFinalHandShown = kept;
        _outcomeShown = false;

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
        GameOverObj.SetActive(true);

        PaytableController.RefreshPaytable();
        HistoryHandController.PushLastHand();
        DealerTween.ResetToBegin();
        OfferRefillWhenOut();
        CardDeck.Shuffle();
        OnReset.Invoke();
        Log.Info(ReadyLine);
    }

    /// <summary>The round's outcome is on the cards: a reset from here keeps them face up as the final hand.</summary>
    protected void MarkOutcomeShown() => _outcomeShown = true;

    /// <summary>True from a reset that kept the final hand face up until the next deal or a change of the bet.</summary>
    public bool IsFinalHandShown { get; private set; }

    /// <summary>
    /// Turns the kept final hand face down into the idle look (every hand card lit, every other card lit where it bets),
    /// as the next deal starts or the bet changes.
    /// </summary>
    protected void ClearFinalHand()
    {
        if (!IsFinalHandShown)
        {
            return;
        }

        IsFinalHandShown = false;
        Card[] cards = Cards;
        for (int position = 0; position < cards.Length; position++)
        {
            ToIdleLook(cards[position], position);
        }

        FinalHandCleared();
    }

    /// <summary>Called as the kept final hand is turned face down: a table with more rows clears them too.</summary>
    protected virtual void FinalHandCleared()
    {
    }

    private static void ToIdleLook(Card card, int position)
    {
        bool betting = card.Betting;
        card.Reset();
        card.Betting = betting;
        card.Highlighted = position < CardRow.HandSize || betting;
    }

    /// <summary>Called by a reset once the cards and toggles are reset, with the betting hand and extra cards.</summary>
    protected virtual void WillReset(int minBetAmount, int extraBetAmount)
    {
    }

    protected override void Awake()
    {
        CheckWiring();
        foreach (Card card in Cards)
        {
            card.OnClick.AddListener(() => CardClicked(card));
            card.OnTouch.AddListener(SkipShowing);
        }

        // The ledger keeps the hold marks of the hand in play current, so that a restored hand shows them.
        foreach (ToggleButton toggle in HoldButtons ?? [])
        {
            toggle.OnToggle.AddListener(_ => RecordHeld());
        }

        CardDeck.Shuffle();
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
            Message.Text = notice.TableMessage;
            Log.Warning(notice.Detail);
        }

        if (Session.Book.FindOpenRound(TableName) is { } round)
        {
            RestoreRound(round);
        }
        else
        {
            // Offered once the table is in view: a popup pushed under the transition that brings the table in would
            // be closed with it.
            _refillCheckPending = true;
        }
    }

    /// <summary>
    /// Offers the refill when the balance cannot cover the table's smallest bet and no hand is in play: at sitting
    /// down, at the deal and after a hand. A balance that covers a smaller bet than the one on the table is not out.
    /// </summary>
    private void OfferRefillWhenOut()
    {
        Meters meters = DisplayMeters;
        meters.SmallestBet = SmallestBet;
        if (IsBetOpen)
        {
            meters.CheckForCredits();
        }
    }

    private void RecordHeld()
    {
        // A toggle reports every setting, changed or not (the automatic hold sets several in one frame): the ledger is
        // written when the held cards differ from what it holds.
        if (RoundId is { } roundId && _drawRoutine is not { IsDone: false } && HeldMask != _recordedHeld)
        {
            if (Session.Book.Hold(roundId, HeldMask))
            {
                _recordedHeld = HeldMask;
            }
        }
    }

    protected override void Update()
    {
        PopupService popups = Services.Require<PopupService>(Runtime);
        if (_refillCheckPending && popups.GetActivePopup() is null)
        {
            _refillCheckPending = false;
            OfferRefillWhenOut();
        }

        if (!Runtime.Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        if (popups.GetActivePopup() is not null)
        {
            popups.PopPopup();
            return;
        }

        foreach (Func<bool> close in EscapeClosers)
        {
            if (close())
            {
                return;
            }
        }

        LeaveTable();
    }

    /// <summary>
    /// Leaves for the lobby under the card transition, as the Escape key and the lobby control do; a hand in play
    /// keeps the player at the table until it is over.
    /// </summary>
    public void LeaveTable()
    {
        PopupService popups = Services.Require<PopupService>(Runtime);
        if (popups.GetActivePopup() is not null)
        {
            return;
        }

        // The bet of a hand in play is paid: leaving now would lose the hand's outcome, so the table stays.
        if (IsHandInProgress)
        {
            Message.Notify(FinishHandMessage, NoticeSeconds);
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
        ForgetWinPopup();
        SettleWin();
    }

    /// <summary>
    /// The references the round cannot do without, checked once as the table wakes, when its builder has set them:
    /// a table built without one fails there, naming them, instead of at the first deal that needs it.
    /// </summary>
    private void CheckWiring()
    {
        string[] missing =
        [
            .. new (bool Set, string What)[]
            {
                (Message.Exists(), "message box"),
                (DisplayMeters.Exists(), "meters"),
                (PaytableController.Exists(), "paytable controller"),
                (HistoryHandController.Exists(), "hand history"),
                (DealerTween.Exists(), "dealer tween"),
                (GameOverObj.Exists(), "game-over object"),
            }.Where(reference => !reference.Set).Select(reference => reference.What),
        ];
        if (missing.Length > 0)
        {
            throw new InvalidOperationException(
                $"The {GetType().Name} has no {string.Join(", ", missing)}: set {(missing.Length == 1 ? "it" : "them")} in TableSceneBuilder.Dealer.");
        }
    }
}
