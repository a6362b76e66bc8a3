using System.Globalization;
using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.Routines;
using Engine.UI;
using Foundation.Framework;
using Game.Rules;
using Game.Session;
using Game.Table;

namespace Game.Variants;

/// <summary>
/// The multi-hand table: one five-card hand is dealt and held as at every table, and every held card is also shown
/// in its column of each extra hand. At the draw the hand row is completed from the table's deck, then each extra
/// hand in turn completes itself from its own deck; every row is paid on its own and the total shows in one popup.
/// </summary>
internal sealed class LotusDealer : Dealer
{
    /// <summary>The wait of each discarded and each drawn hand card at normal speed.</summary>
    public const float DrawInterval = 0.75f;

    /// <summary>How long the "TRY AGAIN" of a round that won nothing stays in turbo.</summary>
    public const float TurboLossSeconds = 0.3f;

    /// <summary>The hands a table opens on when the player has chosen none.</summary>
    public const int DefaultHands = 3;
    private Dictionary<int, ExtraHand[]> _handSets = [];
    private HandResult? _handResult;
    private Popup? _resultPopup;

    /// <summary>The popup shown when the round won nothing in total.</summary>
    public ObjectTemplate? TryAgainPopupPrefab { get; set; }

    /// <summary>
    /// The extra hands in play order of the number of hands chosen; at least one. Set alone, they are the table's only
    /// choice: a round plays them and the hand row.
    /// </summary>
    public ExtraHand[]? ExtraHands
    {
        get => _handSets.GetValueOrDefault(Hands);
        set => HandSets = value is null ? new Dictionary<int, ExtraHand[]>() : new Dictionary<int, ExtraHand[]> { [value.Length + 1] = value };
    }

    /// <summary>
    /// The extra hands of every number of hands the table offers, keyed by the hands a round plays (the hand row and
    /// its extra hands). Only the set of the number chosen is shown and played.
    /// </summary>
    public IReadOnlyDictionary<int, ExtraHand[]> HandSets
    {
        get => _handSets;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _handSets = value.ToDictionary(pair => pair.Key, pair => pair.Value);
            Hands = _handSets.ContainsKey(DefaultHands) ? DefaultHands : _handSets.Keys.DefaultIfEmpty(0).Min();
        }
    }

    /// <summary>The hands the next round plays: the hand row and the extra hands shown.</summary>
    public int Hands { get; private set; }

    /// <summary>The numbers of hands offered, ascending.</summary>
    public IReadOnlyList<int> OfferedHands => [.. _handSets.Keys.Order()];

    /// <summary>Fired with the number of hands whenever it changes.</summary>
    public SceneEvent<int> OnHandsChanged { get; } = new();

    /// <summary>The control that steps to the next number of hands; shut from the deal until the next idle table.</summary>
    public Button? HandsButton { get; set; }

    /// <summary>Where the player's number of hands is kept between launches; nothing is kept when empty.</summary>
    public string HandsSettingKey { get; set; } = "";

    /// <summary>The win of the hand row in the current round; 0 again at each reset.</summary>
    public int WinAmount { get; private set; }

    /// <summary>Fired with the hand row's result once it is drawn and paid, before the extra hands complete.</summary>
    public SceneEvent<HandResult> OnHandScored { get; } = new();

    /// <summary>Fired with every hand's result as credited, the hand row first, once the last extra hand is shown.</summary>
    public SceneEvent<IReadOnlyList<HandResult>> OnRoundScored { get; } = new();

    /// <summary>One more hand-row card bets, filling from the left.</summary>
    public void IncrementMinBet()
    {
        if (!IsBetOpen)
        {
            return;
        }

        Card[] hand = HandCards;
        int position = Array.FindIndex(hand, card => !card.Betting);
        if (position < 0)
        {
            return;
        }

        hand[position].Betting = true;
        CheckWagerChanged();
        SetBetControl(DecrementButton, true);
        SetBetControl(IncrementButton, position < CardRow.HandSize - 1);
    }

    /// <summary>One hand-row card less bets, emptying from the right.</summary>
    public void DecrementMinBet()
    {
        if (!IsBetOpen)
        {
            return;
        }

        Card[] hand = HandCards;
        int position = Array.FindLastIndex(hand, card => card.Betting);
        if (position < 0)
        {
            return;
        }

        hand[position].Betting = false;
        CheckWagerChanged();
        SetBetControl(DecrementButton, position > 1);
        SetBetControl(IncrementButton, true);
    }

    /// <summary>
    /// Plays <paramref name="hands"/> hands from the next deal on, as the player chose: refused (false) while a hand is
    /// in play or for a number the table does not offer. The last round's kept hands give way, as at a new bet.
    /// </summary>
    public bool ChooseHands(int hands)
    {
        if (!IsBetOpen || !_handSets.ContainsKey(hands))
        {
            return false;
        }

        if (hands != Hands)
        {
            ShowHands(hands);
            StoreHands();
        }

        return true;
    }

    /// <summary>The next number of hands offered, after the largest the smallest again; refused while a hand is in play.</summary>
    public void NextHands()
    {
        IReadOnlyList<int> offered = OfferedHands;
        if (offered.Count == 0)
        {
            return;
        }

        int next = offered.FirstOrDefault(count => count > Hands, offered[0]);
        ChooseHands(next);
    }

    protected override void WillReset(int minBetAmount, int extraBetAmount)
    {
        SetBetControl(DecrementButton, minBetAmount > 1);
        SetBetControl(IncrementButton, minBetAmount < CardRow.HandSize);
        SetBetControl(HandsButton, true);
    }

    protected override void BetLocked() => SetBetControl(HandsButton, false);

    /// <summary>A restored hand plays the hands it was dealt for, when the table still offers them.</summary>
    protected override int RestoreHands(int hands)
    {
        if (hands != Hands && IsBetOpen && _handSets.ContainsKey(hands))
        {
            ShowHands(hands);
        }

        return HandsInPlay;
    }

    /// <summary>Shows the extra hands of <paramref name="hands"/> and hides every other set; the meters debit each hand.</summary>
    private void ShowHands(int hands)
    {
        ClearFinalHand();
        foreach (ExtraHand hand in RequiredHands())
        {
            hand.ClearFaces();
        }

        Hands = hands;
        foreach ((int count, ExtraHand[] set) in _handSets)
        {
            foreach (ExtraHand hand in set)
            {
                hand.SceneObject.SetActive(count == hands);
            }
        }

        DisplayMeters.Multiplier = hands;
        DisplayMeters.SmallestBet = SmallestBet;
        OnHandsChanged.Invoke(hands);
    }

    private void StoreHands()
    {
        if (HandsSettingKey.Length == 0 || (Runtime.Settings.HasKey(HandsSettingKey) && Runtime.Settings.GetInt(HandsSettingKey, 0) == Hands))
        {
            return;
        }

        Runtime.Settings.SetInt(HandsSettingKey, Hands);
        Runtime.Settings.Save();
    }

    protected override void Awake()
    {
        base.Awake();
        RequiredHands();
        foreach (ExtraHand hand in _handSets.Values.SelectMany(set => set))
        {
            // Hold toggle j drives column j of every extra hand with the hand card it holds at that moment.
            ToggleButton[] toggles = HoldButtons ?? [];
            for (int column = 0; column < toggles.Length && column < CardRow.HandSize; column++)
            {
                int index = column;
                // Only for a hand in play: the toggles' reset at the end of a round must not turn the kept final rows.
                toggles[column].OnToggle.AddListener(state =>
                {
                    if (CurrentRound is not null && InPlay(hand))
                    {
                        hand.HoldCard(index, state, HandRow.CardIDs[index]);
                    }
                });
            }

            // Each hand in play hands the round on to the next; the last shows the results.
            hand.OnFinish.AddListener(() => HandFinished(hand));
        }

        if (HandsButton.Exists())
        {
            HandsButton.OnClick.AddListener(NextHands);
        }

        // The number the player left, shown at once; a restored hand plays its own number instead.
        int stored = HandsSettingKey.Length > 0 ? Runtime.Settings.GetInt(HandsSettingKey, Hands) : Hands;
        ShowHands(_handSets.ContainsKey(stored) ? stored : Hands);
        if (IncrementButton.Exists())
        {
            IncrementButton.OnClick.AddListener(IncrementMinBet);
        }

        if (DecrementButton.Exists())
        {
            DecrementButton.OnClick.AddListener(DecrementMinBet);
        }
    }

    protected override void OnDestroy()
    {
        // The popup stack outlives the table: its popup must not reset a table that is gone.
        if (_resultPopup is not null)
        {
            _resultPopup.PopupClosed -= ResetRound;
            _resultPopup.PopupClosed -= ShowGameOver;
            if (_resultPopup is LotusWinPopup winPopup)
            {
                winPopup.AnimationFinished -= ShowGameOver;
                winPopup.Skipped -= FinishMetersRollup;
            }

            _resultPopup = null;
        }

        base.OnDestroy();
    }

    protected override int HandsInPlay => 1 + RequiredHands().Length;

    protected override IReadOnlyList<Deck> ExtraHandDecks => [.. RequiredHands().Select(hand => hand.CardDeck)];

    /// <summary>The hand row is drawn at its own pace, whatever the table's intervals.</summary>
    protected override float DiscardWait => StepWait(DrawInterval);

    protected override float DrawWait => StepWait(DrawInterval);

    /// <summary>
    /// Once the hand row's draw is turned over: the hand row's result goes to the meters and the history, and the
    /// round is handed on to the first extra hand, whose reveal (and each next one's) only shows what was decided.
    /// </summary>
    protected override IEnumerator ShowOutcome(RoundDecision decision, IReadOnlyList<HandResult> results)
    {
        ArgumentNullException.ThrowIfNull(decision);
        ArgumentNullException.ThrowIfNull(results);
        ExtraHand[] extraHands = RequiredHands();
        for (int index = 0; index < extraHands.Length; index++)
        {
            extraHands[index].Prepare(decision.ExtraHands[index], results[index + 1]);
            extraHands[index].Speed = Speed;
        }

        HandResult result = results[0];
        WinAmount = result.WinAmount;
        _handResult = result;
        DisplayMeters.RollupWin(WinAmount);
        OnHandScored.Invoke(result);
        extraHands[0].DrawRemainingCards();
        yield break;
    }

    private Card[] HandCards => [.. Cards.Take(CardRow.HandSize)];

    private bool InPlay(ExtraHand hand) => Array.IndexOf(RequiredHands(), hand) >= 0;

    private void HandFinished(ExtraHand hand)
    {
        ExtraHand[] inPlay = RequiredHands();
        int index = Array.IndexOf(inPlay, hand);
        if (index < 0)
        {
            return;
        }

        if (index + 1 < inPlay.Length)
        {
            inPlay[index + 1].DrawRemainingCards();
        }
        else
        {
            DisplayResultsPopup();
        }
    }

    protected override void FinalHandCleared()
    {
        foreach (ExtraHand hand in RequiredHands())
        {
            hand.ClearFaces();
        }
    }

    private ExtraHand[] RequiredHands()
        => _handSets.GetValueOrDefault(Hands) is { Length: > 0 } hands && hands.All(hand => hand.Exists())
            ? hands
            : throw new InvalidOperationException("The LotusDealer has no extra hands (at least one is needed): set them in LotusPokerScene.");

    private void DisplayResultsPopup()
    {
        MarkOutcomeShown();
        if (_handResult is { } handResult)
        {
            OnRoundScored.Invoke([handResult, .. RequiredHands().Select(hand => hand.Result).OfType<HandResult>()]);
        }

        // Summed wide: however large the configured pays, the total cannot wrap round to a loss.
        long total = WinAmount;
        foreach (ExtraHand hand in RequiredHands())
        {
            total += hand.Result?.WinAmount ?? 0;
        }

        DisplayMeters.RollupCredits();
        if (IsPracticeRound)
        {
            int won = RequiredHands().Count(hand => hand.Result is { WinType: not WinningHandType.None }) + (_handResult is { WinType: not WinningHandType.None } ? 1 : 0);
            StartRoutine(ProcessPracticeRound(PracticeResultMessage(won == 0 ? null : $"{won} OF {RequiredHands().Length + 1} HANDS WIN")));
        }
        else if (IsModestPay(total))
        {
            StartRoutine(ProcessModestRound((int)total));
        }
        else if (total <= 0 && Speed == DealSpeed.Turbo)
        {
            StartRoutine(ProcessTurboLossRound());
        }
        else if (total <= 0)
        {
            DisplayLossPopup();
        }
        else
        {
            DisplayWinPopup((int)Math.Min(int.MaxValue, total));
        }
    }

    private void DisplayWinPopup(int amount)
    {
        LotusWinPopup popup = Popups.PushPopup<LotusWinPopup>(WinPopupPrefab, true)
            ?? throw new InvalidOperationException("No WinPopup prefab assigned in the Inspector.");
        popup.Amount = amount;
        popup.ShowHands(HandsText([.. RequiredHands().Reverse().Select(hand => hand.Result), _handResult]));
        popup.Speed = Speed;
        _resultPopup = popup;
        popup.PopupClosed += ResetRound;
        popup.AnimationFinished += ShowGameOver;

        // A skipped popup shows the end at once: the round's wins stand on the meters in full, with no count.
        popup.Skipped += FinishMetersRollup;
    }

    private void FinishMetersRollup()
    {
        if (DisplayMeters.Exists())
        {
            DisplayMeters.FinishRollup();
        }
    }

    private void DisplayLossPopup()
    {
        Popup popup = Popups.PushPopup<Popup>(TryAgainPopupPrefab, true)
            ?? throw new InvalidOperationException("No WinPopup prefab assigned in the Inspector.");
        if (Speed == DealSpeed.Turbo && popup.GetComponent<Foundation.Framework.Timer>() is { } stay)
        {
            stay.Duration = TurboLossSeconds;
        }

        _resultPopup = popup;
        popup.PopupClosed += ResetRound;
        popup.PopupClosed += ShowGameOver;
    }

    /// <summary>A round for no credits: its outcome on the message line for a moment, then the next round.</summary>
    private IEnumerator ProcessPracticeRound(string message)
    {
        Message.Set(message, instant: true);
        yield return new WaitForSeconds(Speed == DealSpeed.Turbo ? TurboLossPause : ModestPayPause);
        ResetRound();
    }

    /// <summary>A round that won nothing in turbo: "TRY AGAIN" on the message line, no popup over the table, then the next round.</summary>
    private IEnumerator ProcessTurboLossRound()
    {
        Message.Set(TryAgainMessage, instant: true);
        yield return new WaitForSeconds(TurboLossPause);
        ResetRound();
    }

    /// <summary>A round that paid back less than its bet: "PAID" and the total on the message line, then the next round.</summary>
    private IEnumerator ProcessModestRound(int amount)
    {
        Message.Set(PaidMessage(amount), instant: true);
        yield return new WaitForSeconds(ModestPayPause);
        ResetRound();
    }

    /// <summary>
    /// One line per hand, top hand first and the dealt hand last: its place, and the hand's name and pay or "NO WIN".
    /// </summary>
    public static string HandsText(IReadOnlyList<HandResult?> topToBottom)
    {
        ArgumentNullException.ThrowIfNull(topToBottom);
        var lines = new List<string>(topToBottom.Count);
        for (int index = 0; index < topToBottom.Count; index++)
        {
            string place = index == topToBottom.Count - 1 ? "YOUR HAND" : "HAND " + (topToBottom.Count - index).ToString(CultureInfo.InvariantCulture);
            HandResult? result = topToBottom[index];
            string outcome = result is null || result.WinType == WinningHandType.None
                ? "NO WIN"
                : result.WinName.ToUpper(CultureInfo.CurrentCulture) + "   " + NumberText.Format(result.WinAmount, NumberText.Credits);
            lines.Add(place + ":   " + outcome);
        }

        return string.Join('\n', lines);
    }

    /// <summary>The close of the result popup: the table, then every extra hand, back to an empty round.</summary>
    private void ResetRound()
    {
        _resultPopup = null;
        Reset();
        foreach (ExtraHand hand in RequiredHands())
        {
            hand.Reset();
        }

        WinAmount = 0;
        _handResult = null;
    }

    private PopupService Popups => Services.Require<PopupService>(Runtime);
}
