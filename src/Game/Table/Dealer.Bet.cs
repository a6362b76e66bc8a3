using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Rules;

namespace Game.Table;

/// <summary>
/// The bet of the table: the betting card positions, the wager check that the paytable and the meters follow, the
/// maximum bet and touch-to-bet, the check of the bet against the balance at the deal, and the lock that keeps every
/// bet control shut from the deal until the next idle table.
/// </summary>
public abstract partial class Dealer
{
    private int _lastWager;

    /// <summary>The popup shown when the balance does not cover the bet at the deal.</summary>
    public ObjectTemplate? NotEnoughCreditsPopupPrefab { get; set; }

    /// <summary>Raised when the not-enough-credits popup of a refused bet closes.</summary>
    public SceneEvent OnBetRefused { get; } = new();

    /// <summary>
    /// Whether the bet may change: only on an idle table. From the deal (or a restored hand) until the reset every bet
    /// step, the maximum bet, touch-to-bet and the paytable choice are refused, whatever presses them.
    /// </summary>
    public bool IsBetOpen => !IsHandInProgress;

    /// <summary>The number of betting card positions.</summary>
    public int WagerAmount => BetOnTable.Wager;

    /// <summary>The product over the five columns of the betting cards in the column, each at least 1.</summary>
    public int WayAmount => BetOnTable.Ways;

    /// <summary>
    /// Every number of ways a bet at this table can reach, ascending: each column may bet from one card to one per
    /// row. A table whose rows bet only whole (the rows table) says so itself.
    /// </summary>
    public virtual IReadOnlyList<int> ReachableWays
    {
        get
        {
            int rows = CardRows.Length;
            var ways = new SortedSet<int> { 1 };
            for (int column = 0; column < CardRow.HandSize; column++)
            {
                ways = [.. ways.SelectMany(w => Enumerable.Range(1, rows).Select(count => w * count))];
            }

            return [.. ways];
        }
    }

    /// <summary>The bet the cards on the table show: the round's own during a hand, the player's choice between hands.</summary>
    public BetShape BetOnTable => new(BettingMask(), CardRows.Length);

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

    /// <summary>Bets every card position; refused while a hand is in play.</summary>
    public virtual void MaxBet()
    {
        if (!IsBetOpen)
        {
            return;
        }

        foreach (Card card in Cards)
        {
            card.Betting = true;
            card.Highlighted = true;
        }

        CheckWagerChanged();
        SetBetControl(DecrementButton, true);
        SetBetControl(IncrementButton, false);
    }

    /// <summary>The wager check: follows a changed bet with its sound, the way, the paytable and the meters.</summary>
    protected void CheckWagerChanged()
    {
        int wager = WagerAmount;
        if (wager == _lastWager)
        {
            return;
        }

        // A new bet is a new start: the last hand's kept cards give way to the bet's own look.
        ClearFinalHand();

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

        PaytableController paytable = PaytableController;
        paytable.SelectWay(WayAmount);
        paytable.Wager = wager;
        DisplayMeters.BetAmount = wager;
        WagerChanged();
        _lastWager = wager;
    }

    /// <summary>Called by the wager check after the paytable and the meters have taken a new wager.</summary>
    protected virtual void WagerChanged()
    {
    }

    /// <summary>Called by a restore once the betting cards show the round's bet, before the wager check; a variant syncs its bet steps.</summary>
    protected virtual void RestoreBet()
    {
    }

    /// <summary>
    /// Makes a bet control interactive or not; while a hand is in play it stays shut whatever the table asks, so no
    /// step a variant takes can open the bet of a round already committed.
    /// </summary>
    protected void SetBetControl(Button? button, bool interactable) => SetInteractable(button, interactable && IsBetOpen);

    /// <summary>The round's terms as the table stands: its paytable and way, the bet on its cards and its hands.</summary>
    private RoundTerms TermsOnTheTable()
    {
        PaytableController paytable = PaytableController;
        Way way = paytable.SelectedWay ?? throw new InvalidOperationException("Selected way is invalid.");
        BetShape betting = BetOnTable;
        if (way.Id != betting.Ways)
        {
            throw new InvalidOperationException($"The table shows way {way.Id} for a bet of {betting.Ways} ways.");
        }

        return new RoundTerms(TableName, paytable.SelectedPaytable, way, betting, HandsInPlay, Mode);
    }

    /// <summary>The fewest card positions a bet of the table has; a variant whose bet is whole rows says so.</summary>
    protected virtual int SmallestWager => 1;

    /// <summary>The smallest bet the table takes, in credits: the fewest betting positions on every hand in play.</summary>
    public int SmallestBet => SmallestWager * HandsInPlay;

    /// <summary>
    /// The bet check of the deal: true when the balance covers <paramref name="credits"/>. Otherwise a balance that could
    /// cover a smaller bet is told to lower the bet; one that covers none is offered the refill.
    /// </summary>
    private bool CheckBet(int credits)
    {
        if (Session.NumCredits >= credits)
        {
            return true;
        }

        if (Session.NumCredits < SmallestBet)
        {
            Log.Info($"The bet of {credits} was refused: the balance is {Session.NumCredits}, below the table's smallest bet of {SmallestBet}.");
            OfferRefillWhenOut();
            return false;
        }

        if (NotEnoughCreditsPopupPrefab is not null
            && Services.Get<PopupService>(Runtime)?.PushPopup<Popup>(NotEnoughCreditsPopupPrefab, true) is { } refusal)
        {
            refusal.PopupClosed += OnBetRefused.Invoke;
        }

        Log.Info($"The bet of {credits} was refused: the balance is {Session.NumCredits}.");
        return false;
    }

    /// <summary>Shuts the bet from the deal (or a restored hand) until the reset: the deal, the maximum bet and the steps.</summary>
    private void LockBet()
    {
        IsHandInProgress = true;
        SetInteractable(DealButton, false);
        SetInteractable(MaxButton, false);
        SetInteractable(IncrementButton, false);
        SetInteractable(DecrementButton, false);
        foreach (Card card in Cards)
        {
            card.Clickable = false;
        }

        BetLocked();
        GameOverObj.SetActive(false);
    }

    /// <summary>Called as the bet shuts at the deal or a restored hand: a variant shuts its own bet controls.</summary>
    protected virtual void BetLocked()
    {
    }

    /// <summary>Shows the restored round's bet: its paytable, its betting positions and the wager and way they make.</summary>
    private void ShowCommittedBet(RoundTerms terms)
    {
        PaytableController paytable = PaytableController;
        int paytableIndex = Array.IndexOf(paytable.Paytables ?? [], terms.Paytable);
        if (paytableIndex >= 0 && paytableIndex != paytable.SelectedPaytableIndex)
        {
            paytable.SelectPaytable(paytableIndex);
        }

        Card[] cards = Cards;
        for (int position = 0; position < cards.Length; position++)
        {
            cards[position].Betting = terms.Betting.Bets(position);
        }

        RestoreBet();
        CheckWagerChanged();
    }

    private void CardClicked(Card card)
    {
        int position = Array.IndexOf(Cards, card);
        if (position < 0)
        {
            throw new InvalidOperationException("Card reference not found.");
        }

        // During the hold a hand card's touch is its hold control's press: the same toggle, sound and key path.
        if (!IsBetOpen)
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
}
