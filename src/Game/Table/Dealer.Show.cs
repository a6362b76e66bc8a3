using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.Routines;
using Engine.UI;
using Foundation.Framework;
using Game.Rules;

namespace Game.Table;

/// <summary>
/// What the table shows of a round, after the round has decided it: the deal's cards turning one by one and the
/// automatic hold, the draw's discards and replacements, the paid combination's highlight, the win popup or a modest
/// pay, and the win counted in on the meters. Nothing here decides or pays; the speed only changes the waits.
/// </summary>
public abstract partial class Dealer
{
    /// <summary>The wait of every card step at <see cref="DealSpeed.Fast"/>.</summary>
    public const float FastInterval = 0.2f;

    /// <summary>The pause before the first card and before the automatic hold chooses, but in turbo.</summary>
    public const float DealPause = 1f;

    /// <summary>The pause after each column of the result is highlighted.</summary>
    public const float HighlightInterval = 0.2f;

    /// <summary>The pause after each highlighted column in turbo: the five columns still light one after another.</summary>
    public const float TurboHighlightInterval = 0.03f;

    /// <summary>How long a losing hand's "TRY AGAIN" stands on the message line in turbo before the next hand may be dealt.</summary>
    public const float TurboLossPause = 0.25f;

    /// <summary>The message line's word for a losing hand in turbo (elsewhere the popup says it).</summary>
    public const string TryAgainMessage = "TRY AGAIN";

    /// <summary>How long a modest pay stands on the table before it is ready for the next hand.</summary>
    public const float ModestPayPause = 1.5f;

    private DealSpeed _speed;
    private float _dealerInterval = 1f;
    private float _discardInterval = 1f;
    private HandResult? _unshownWin;
    private WinPopup? _winPopup;

    // Set by a skip: the rest of the deal or draw being shown lands at once, in its order and with its sounds.
    private bool _hurry;

    // True from the deal until the hold opens and from the draw until its outcome is shown: what a skip cuts short.

    // Set when the player skipped this round's draw: its win or loss is then shown at the fast pace at most.
    private bool _drawSkipped;

    /// <summary>After the deal, let the automatic hold choose the held cards.</summary>
    public bool UseAutoHold { get; set; }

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

            // A fast or turbo phase is over before a message could type itself in: the line shows each message whole.
            if (Message.Exists())
            {
                Message.TypesIn = value == DealSpeed.Normal;
                if (value != DealSpeed.Normal)
                {
                    Message.Finish();
                }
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

    /// <summary>The optimal automatic hold: a routine that holds the best cards, run instead of the pattern rule while <see cref="UseBestHold"/> is on.</summary>
    public Func<IEnumerator>? BestHold { get; set; }

    /// <summary>The automatic hold takes the best hold (<see cref="BestHold"/>) instead of the pattern rule.</summary>
    public bool UseBestHold { get; set; }

    /// <summary>The message of a modest pay: "PAID 7".</summary>
    public static string PaidMessage(long amount) => "PAID " + NumberText.Format(amount, NumberText.Credits);

    /// <summary>True while the deal or the draw is being shown: the time a skip shortens.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>
    /// Space, Enter or a touch while a deal or draw is shown: what is left of it lands at once, where and in the order
    /// it would have, with every card's sound; a skipped draw shows its win or loss at the fast pace. The round decided
    /// everything before; a skip only shortens the waits.
    /// </summary>
    public void SkipShowing()
    {
        if (!IsShowing)
        {
            return;
        }

        _hurry = true;
        _drawSkipped = _decided;
        HurryShowing();
    }

    /// <summary>Called by a skip: a table that shows more of the round by itself (the extra hands) cuts that short too.</summary>
    protected virtual void HurryShowing()
    {
    }

    /// <summary>A new deal or draw is shown from its start, at the table's speed.</summary>
    private void BeginShowing()
    {
        _drawSkipped = false;
        IsShowing = true;
        _hurry = false;
    }

    private void EndShowing()
    {
        IsShowing = false;
        _hurry = false;
    }

    /// <summary>
    /// A wait of the showing that a skip ends: as <see cref="WaitForSeconds"/> (the wait's own frame not counted), but
    /// over in the frame the skip comes in.
    /// </summary>
    protected IEnumerator ShowingWait(float seconds)
    {
        double waited = 0;
        while (!_hurry)
        {
            yield return null;
            if (_hurry)
            {
                yield break;
            }

            waited += Runtime.Clock.DeltaTime;
            if (WaitForSeconds.IsOver(waited, seconds))
            {
                yield break;
            }
        }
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

    /// <summary>The wait after each discarded hand card of the draw.</summary>
    protected virtual float DiscardWait => StepWait(_discardInterval);

    /// <summary>The wait after each card the draw turns up.</summary>
    protected virtual float DrawWait => StepWait(_dealerInterval);

    /// <summary>The wait of a card step that takes <paramref name="normal"/> seconds at normal speed; 0 in turbo.</summary>
    protected float StepWait(float normal) => _hurry ? 0f : _speed switch
    {
        DealSpeed.Normal => normal,
        DealSpeed.Fast => FastInterval,
        _ => 0f,
    };

    /// <summary>A pause of the round: whole at normal speed, one card step at fast, left out in turbo or after a skip.</summary>
    private float Pause(float seconds) => _hurry ? 0f : _speed switch
    {
        DealSpeed.Normal => seconds,
        DealSpeed.Fast => MathF.Min(seconds, FastInterval),
        _ => 0f,
    };

    /// <summary>
    /// A pay below the total bet gives back less than was staked: it is shown as what it is, "PAID" and the amount,
    /// without the win popup's celebration, which is kept for pays at or above the bet.
    /// </summary>
    protected bool IsModestPay(long amount) => amount > 0 && amount < (CurrentRound?.Terms.Credits ?? DisplayMeters.TotalBetAmount);

    /// <summary>Shows the dealt cards one by one, lets the automatic hold choose, and opens the hold.</summary>
    protected virtual IEnumerator ProcessDealHand()
    {
        Round round = CurrentRound ?? throw new InvalidOperationException("No hand is in play.");
        Card[] cards = Cards;
        for (int position = CardRow.HandSize; position < cards.Length; position++)
        {
            if (!round.Terms.Betting.InPlay(position))
            {
                cards[position].Discard();
            }
        }

        if (Pause(DealPause) > 0f)
        {
            yield return ShowingWait(Pause(DealPause));
        }

        for (int position = 0; position < CardRow.HandSize; position++)
        {
            Card card = cards[position];
            card.ID = round.Dealt[position];
            card.Highlighted = true;
            card.Shown = true;
            PlaySound(FlipClip);
            if (StepWait(_dealerInterval) > 0f)
            {
                yield return ShowingWait(StepWait(_dealerInterval));
            }
        }

        OnHandShown.Invoke();
        if (UseAutoHold && UseBestHold && BestHold is not null)
        {
            if (Pause(DealPause) > 0f)
            {
                yield return ShowingWait(Pause(DealPause));
            }

            Message.Text = "";
            yield return StartRoutine(BestHold());
        }
        else if (UseAutoHold)
        {
            if (Pause(DealPause) > 0f)
            {
                yield return ShowingWait(Pause(DealPause));
            }

            Message.Text = "";
            HoldType type = new AutoHold().Evaluate(HandRow, round.Terms.Paytable, round.Terms.Way, round.Terms.Betting.Wager);
            Log.Info("type: " + type);
            for (int index = 0; index < CardRow.HandSize; index++)
            {
                if (HandRow.Cards[index]!.Held && HoldButtons is not null && index < HoldButtons.Length && HoldButtons[index].Exists())
                {
                    HoldButtons[index].State = true;
                }
            }
        }

        EndShowing();
        Message.Text = HoldMessage;
        ShowHoldButtons(true);
        SetHandCardsTouchable(true);
        SetShown(DrawButton, true);
        SetShown(DealButton, false);
        OnHoldPhase.Invoke();
    }

    /// <summary>Turns the decided draw over: the discarded hand cards face down, then every card the draw dealt, in position order.</summary>
    protected IEnumerator RevealDraw(RoundDecision decision)
    {
        ArgumentNullException.ThrowIfNull(decision);
        Round round = CurrentRound ?? throw new InvalidOperationException("No hand is in play.");
        Card[] cards = Cards;
        for (int position = 0; position < CardRow.HandSize; position++)
        {
            if (!round.IsHeld(position))
            {
                cards[position].Shown = false;
                PlaySound(FlipClip);
                if (DiscardWait > 0f)
                {
                    yield return ShowingWait(DiscardWait);
                }
            }
        }

        for (int position = 0; position < cards.Length && position < decision.Cards.Count; position++)
        {
            bool held = position < CardRow.HandSize && round.IsHeld(position);
            if (held || !decision.Betting.InPlay(position))
            {
                continue;
            }

            Card card = cards[position];
            card.ID = decision.Cards[position];
            card.Shown = true;
            PlaySound(FlipClip);
            if (DrawWait > 0f)
            {
                yield return ShowingWait(DrawWait);
            }
        }
    }

    /// <summary>
    /// Shows the outcome once the draw is turned over, from the results as credited (hand row first); the base shows
    /// the hand row's result (<see cref="ProcessDisplayResults"/>), the multi-hand table its extra hands too.
    /// </summary>
    protected virtual IEnumerator ShowOutcome(RoundDecision decision, IReadOnlyList<HandResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        yield return StartRoutine(ProcessDisplayResults(results[0]));
    }

    protected virtual IEnumerator ProcessDisplayResults(HandResult? result)
    {
        if (result is null)
        {
            throw new InvalidOperationException("No results.");
        }

        HistoryHandController.PrimeLastHand(result);
        for (int column = 0; column < CardRow.HandSize; column++)
        {
            CardID paid = result.Combination[column];
            foreach (CardRow row in CardRows)
            {
                Card card = row.Cards[column]!;

                // A card shrunk away at the deal still carries an identity from an earlier hand; it is no part
                // of this hand and must not pop back into view.
                // A hand that won nothing is played out column by column all the same, but stays dimmed: so it is
                // kept on the idle table too.
                bool played = !card.Discarded && card.ID == paid;
                card.Highlighted = played && result.WinType != WinningHandType.None;
                if (played)
                {
                    card.SelectTween?.Play(true, false);
                    if (HighlightClips is not null && column < HighlightClips.Length)
                    {
                        PlaySound(HighlightClips[column]);
                    }
                }
            }

            if (!_hurry)
            {
                yield return ShowingWait(_speed == DealSpeed.Normal ? HighlightInterval : TurboHighlightInterval);
            }
        }

        EndShowing();
        MarkOutcomeShown();

        ScaleTween dealerTween = DealerTween;
        yield return dealerTween.Play(true, true);

        if (IsPracticeRound)
        {
            yield return StartRoutine(ProcessPracticeResult(PracticeResultMessage(result.WinType == WinningHandType.None ? null : result.WinName)));
            yield break;
        }

        if (IsModestPay(result.WinAmount))
        {
            yield return StartRoutine(ProcessModestPay(result.WinAmount));
            yield break;
        }

        if (_speed == DealSpeed.Turbo && result.WinType == WinningHandType.None)
        {
            yield return StartRoutine(ProcessTurboLoss());
            yield break;
        }

        PopupService popups = Services.Require<PopupService>(Runtime);
        WinPopup popup = popups.PushPopup<WinPopup>(WinPopupPrefab, true)
            ?? throw new InvalidOperationException("Couldn't instantiate winPopup");
        popup.Speed = _drawSkipped && _speed == DealSpeed.Normal ? DealSpeed.Fast : _speed;
        Card[] cards = Cards;
        popup.Setup(dealerTween.SceneObject, result, [.. result.Positions.Select(position => cards[position])]);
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

    /// <summary>True while the round in play is one for no credits (practice or a lesson).</summary>
    protected bool IsPracticeRound => CurrentRound is { Terms.PlaysForCredits: false };

    /// <summary>The message line after a round for no credits: what it made, and that nothing was paid.</summary>
    public static string PracticeResultMessage(string? handName) =>
        "PRACTICE: " + (handName is null ? "NO WIN" : handName.ToUpperInvariant()) + " · NO CREDITS";

    /// <summary>
    /// The end of a round for no credits: no popup and nothing counted on the meters, its outcome named on the message
    /// line for a short while (the trainer's verdict is what it is for), then the next hand.
    /// </summary>
    protected IEnumerator ProcessPracticeResult(string message)
    {
        Message.Set(message, instant: true);
        yield return new WaitForSeconds(_speed == DealSpeed.Turbo ? TurboLossPause : ModestPayPause);
        _drawRoutine = null;
        Reset();
    }

    /// <summary>A losing hand in turbo: "TRY AGAIN" on the message line, no popup over the table, then the next hand.</summary>
    private IEnumerator ProcessTurboLoss()
    {
        Message.Set(TryAgainMessage, instant: true);
        yield return new WaitForSeconds(TurboLossPause);
        _drawRoutine = null;
        Reset();
    }

    private IEnumerator ProcessModestPay(int amount)
    {
        Message.Set(PaidMessage(amount), instant: true);
        Meters meters = DisplayMeters;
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
        Meters meters = DisplayMeters;
        meters.RollupWin(win.WinAmount);
        meters.RollupCredits();
    }

    private void ForgetWinPopup()
    {
        if (_winPopup is not null)
        {
            _winPopup.PopupClosed -= Reset;
            _winPopup.AnimationFinished -= ShowGameOver;
            _winPopup.Skipped -= SettleWin;
            _winPopup = null;
        }
    }

    private void SetHandCardsTouchable(bool touchable)
    {
        foreach (Card? card in HandRow.Cards)
        {
            if (card.Exists())
            {
                card.Clickable = touchable;
            }
        }
    }

    /// <summary>Shows the game-over object, when the table has one.</summary>
    protected void ShowGameOver()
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

    /// <summary>Plays a clip of the table once, when the table has an audio service.</summary>
    protected void PlaySound(AudioClip? clip) => AudioService.PlayOnce(Runtime, clip);
}
