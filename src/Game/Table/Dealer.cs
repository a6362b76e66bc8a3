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
/// This file holds the round's script up to the hold; the bet is in <c>Dealer.Bet.cs</c>, the restore of a hand left
/// in play in <c>Dealer.Restore.cs</c>, the draw and the reset in <c>Dealer.Draw.cs</c>, the animations in
/// <c>Dealer.Show.cs</c>: one type, because the tables derive from it and the scenes configure it as one.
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
