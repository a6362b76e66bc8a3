using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Routines;
using Engine.UI;
using Foundation.Framework;
using Game.Rules;

namespace Game.Table;

/// <summary>
/// The round controller of a poker table: owns the table's cards, deck and round controls and plays each
/// hand from the bet through the deal, the hold and the draw to the payout, and back to an idle table.
/// The tables are its variants; they change the flow through the virtual hooks and add their own bet steps.
/// </summary>
public abstract class Dealer : Component
{
    /// <summary>The wait of every card step while fast dealing is on.</summary>
    public const float FastInterval = 0.2f;

    /// <summary>The pause before the first card and before the automatic hold chooses.</summary>
    public const float DealPause = 1f;

    /// <summary>The pause after each column of the result is highlighted.</summary>
    public const float HighlightInterval = 0.2f;

    public const string LobbySceneName = "0_Lobby";

    public const string CardsTransitionPopupName = "Popup_Transition_Cards";

    public const string FinishHandMessage = "FINISH THE HAND BEFORE LEAVING";

    private bool _fastDeal;
    private bool _autoHold;
    private float _dealerInterval = 1f;
    private float _discardInterval = 1f;
    private int _lastWager;
    private Routine? _drawRoutine;
    private bool _handInProgress;
    private readonly Deck _deck = new();
    private CardRow[]? _cardRows;
    private Card[]? _cards;
    private HandResult? _uncreditedWin;
    private WinPopup? _winPopup;

    protected Dealer()
    {
    }

    /// <summary>After the deal, let the automatic hold choose the held cards.</summary>
    public bool UseAutoHold
    {
        get => _autoHold;
        set => _autoHold = value;
    }

    /// <summary>Fast dealing: every deal, discard and draw step waits 0.2 s instead of its interval.</summary>
    public bool FastDeal
    {
        get => _fastDeal;
        set => _fastDeal = value;
    }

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

    /// <summary>Starts a hand; the scene starts it once the meters have accepted the bet.</summary>
    public void DealHand()
    {
        Card[] cards = Cards;
        for (int position = 0; position < cards.Length; position++)
        {
            cards[position].Highlighted = cards[position].Betting || position < CardRow.HandSize;
            cards[position].Clickable = false;
        }

        Required(Message, "message box").Text = "DEALING THE FIRST " + CardRow.HandSize + " CARDS";
        SetInteractable(DealButton, false);

        // The bet is paid; it stays as it is until the hand is over (the variants open their steps again at the reset).
        SetInteractable(MaxButton, false);
        SetInteractable(IncrementButton, false);
        SetInteractable(DecrementButton, false);

        Required(GameOverObj, "game-over object").SetActive(false);
        _handInProgress = true;
        StartRoutine(ProcessDealHand());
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
        SetInteractable(DrawButton, false);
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

        // The popup was closed before the payout began (Escape during its flight): pay now, not later into
        // the next hand's meters.
        PayUncreditedWin();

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
    /// Hands a win that has been shown but not yet counted to the meters at once, and has the meters credit
    /// everything still rolling. Called when the table goes away (a scene change, the window closing), so a
    /// win is never lost to an interrupted payout.
    /// </summary>
    public void SettleWin()
    {
        Meters? meters = DisplayMeters;
        if (meters is null)
        {
            return;
        }

        if (_uncreditedWin is { } win)
        {
            _uncreditedWin = null;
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

        _deck.Shuffle();
        CheckWagerChanged();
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
            Required(Message, "message box").Text = FinishHandMessage;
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
            _winPopup = null;
        }

        SettleWin();
    }

    protected virtual IEnumerator ProcessDealHand()
    {
        var cardWait = new WaitForSeconds(_dealerInterval);
        var fastWait = new WaitForSeconds(FastInterval);
        Card[] cards = Cards;
        for (int position = CardRow.HandSize; position < cards.Length; position++)
        {
            if (!cards[position].Betting)
            {
                cards[position].Discard();
            }
        }

        yield return new WaitForSeconds(DealPause);
        for (int position = 0; position < CardRow.HandSize; position++)
        {
            Card card = cards[position];
            card.ID = _deck.DrawCard();
            card.Highlighted = true;
            card.Shown = true;
            PlaySound(FlipClip);
            yield return _fastDeal ? fastWait : cardWait;
        }

        if (_autoHold)
        {
            var autoHold = new AutoHold();
            yield return new WaitForSeconds(DealPause);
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
        SetShown(DrawButton, true);
        SetShown(DealButton, false);
    }

    protected virtual IEnumerator ProcessDrawCards()
    {
        var discardWait = new WaitForSeconds(_discardInterval);
        var cardWait = new WaitForSeconds(_dealerInterval);
        var fastWait = new WaitForSeconds(FastInterval);
        Card[] cards = Cards;
        for (int position = 0; position < CardRow.HandSize; position++)
        {
            if (!cards[position].Held)
            {
                cards[position].Shown = false;
                PlaySound(FlipClip);
                yield return _fastDeal ? fastWait : discardWait;
            }
        }

        for (int position = 0; position < cards.Length; position++)
        {
            Card card = cards[position];
            if (!card.Held && (card.Betting || position < CardRow.HandSize))
            {
                card.ID = _deck.DrawCard();
                card.Shown = true;
                PlaySound(FlipClip);
                yield return _fastDeal ? fastWait : cardWait;
            }
        }

        HandResult result = Required(PaytableController, "paytable controller").CheckForWin(new HandInput(CardRows));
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

            yield return new WaitForSeconds(HighlightInterval);
        }

        ScaleTween dealerTween = Required(DealerTween, "dealer tween");
        yield return dealerTween.Play(true, true);

        PopupService popups = Services.Get<PopupService>(Runtime) ?? throw new InvalidOperationException("No PopupService service found.");
        WinPopup popup = popups.PushPopup<WinPopup>(WinPopupPrefab, true)
            ?? throw new InvalidOperationException("Couldn't instantiate winPopup");
        popup.Setup(dealerTween.SceneObject, result);
        _winPopup = popup;
        popup.PopupClosed += Reset;
        popup.PopupClosed += () => _winPopup = null;
        popup.AnimationFinished += ShowGameOver;

        if (result.WinType != WinningHandType.None)
        {
            _uncreditedWin = result;
            yield return new WaitForSeconds(popup.Duration);
            PayUncreditedWin();
        }
    }

    private void PayUncreditedWin()
    {
        if (_uncreditedWin is not { } win)
        {
            return;
        }

        _uncreditedWin = null;
        Meters meters = Required(DisplayMeters, "meters");
        meters.RollupWin(win.WinAmount);
        meters.RollupCredits();
    }

    private void CardClicked(Card card)
    {
        if (Array.IndexOf(Cards, card) < 0)
        {
            throw new InvalidOperationException("Card reference not found.");
        }

        card.Betting = !card.Betting;
        card.Highlighted = card.Betting;
        CheckWagerChanged();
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
