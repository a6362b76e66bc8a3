using System.Collections;
using Engine;
using Foundation.Framework;
using Game.Session;

namespace Game.Table;

/// <summary>
/// The draw and the end of the round: the held cards are committed, the round decides, its outcome is written and
/// credited in one write before any card turns, and the reset brings the table back to idle with the final hand kept
/// face up.
/// </summary>
public abstract partial class Dealer
{
    /// <summary>
    /// The expected pay, in credits, of the best hold and of the held cards of the hand being drawn, when the trainer
    /// valued them as the draw started; written with the hand's outcome. Null when they are not known.
    /// </summary>
    public (double Best, double Held)? DecisionValues { get; set; }

    /// <summary>Asked with the held cards before a draw is committed: false holds the draw back, the table unchanged.</summary>
    public Func<int, bool>? DrawCheck { get; set; }

    /// <summary>The best hold of the hand being drawn when the trainer valued it (bit i for hand card i); kept with the values.</summary>
    public int? DecisionBestHold { get; set; }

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
}
