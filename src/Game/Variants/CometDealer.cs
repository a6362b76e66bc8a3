using Engine;
using Game.Rules;
using Game.Table;

namespace Game.Variants;

/// <summary>
/// The extra-bet table: the hand bet is stepped from one to five credits; once all five hand cards bet, the
/// extra rows unlock and each touched extra card adds a bet and widens the hand into more paid combinations.
/// Stepping back below five locks the extra rows again and takes every extra bet off.
/// </summary>
internal sealed class CometDealer : Dealer
{
    public const string ExtraBetMessage = "TOUCH FOR EXTRA BET";

    public const string UnlockMessage = "BET 5 TO UNLOCK EXTRA BETS";

    /// <summary>Fired when a step up completes the hand bet and unlocks the extra rows.</summary>
    public SceneEvent OnEnableExtraCards { get; } = new();

    /// <summary>Fired when a step down breaks the full hand bet and locks the extra rows.</summary>
    public SceneEvent OnDisableExtraCards { get; } = new();

    /// <summary>Makes the extra-row cards touchable exactly while the whole hand bets.</summary>
    public void RefreshExtraBets()
    {
        // Touch-to-bet on the extra rows is open only between hands, and only on a full hand bet.
        bool unlocked = WagerAmount > 4;
        bool touchable = unlocked && IsBetOpen;
        Card[] cards = Cards;
        for (int position = CardRow.HandSize; position < cards.Length; position++)
        {
            cards[position].Clickable = touchable;
            if (!unlocked)
            {
                cards[position].Highlighted = false;
            }
        }
    }

    /// <summary>One more hand card bets.</summary>
    public void IncrementMinBet()
    {
        if (!IsBetOpen)
        {
            return;
        }

        Card[] cards = Cards;
        int position = Array.FindIndex(cards, 0, CardRow.HandSize, card => !card.Betting);
        if (position < 0)
        {
            return;
        }

        cards[position].Betting = true;
        CheckWagerChanged();
        SetBetControl(DecrementButton, true);
        SetBetControl(IncrementButton, position < CardRow.HandSize - 1);
        if (position == CardRow.HandSize - 1)
        {
            RefreshExtraBets();
            OnEnableExtraCards.Invoke();
        }
    }

    /// <summary>One hand card less bets; breaking the full hand bet also takes every extra bet off.</summary>
    public void DecrementMinBet()
    {
        if (!IsBetOpen)
        {
            return;
        }

        Card[] cards = Cards;
        int position = Array.FindLastIndex(cards, CardRow.HandSize - 1, CardRow.HandSize, card => card.Betting);
        if (position < 0)
        {
            return;
        }

        cards[position].Betting = false;
        bool locking = position == CardRow.HandSize - 1;
        if (locking)
        {
            for (int extra = CardRow.HandSize; extra < cards.Length; extra++)
            {
                cards[extra].Betting = false;
            }
        }

        CheckWagerChanged();
        SetBetControl(DecrementButton, position > 1);
        SetBetControl(IncrementButton, true);
        if (locking)
        {
            RefreshExtraBets();
            OnDisableExtraCards.Invoke();
        }
    }

    /// <summary>What the bet allows next: unlocking the extra rows, touching an extra card, or nothing once every card bets.</summary>
    public string BetHint()
    {
        Card[] cards = Cards;
        if (cards.Take(CardRow.HandSize).Any(card => !card.Betting))
        {
            return UnlockMessage;
        }

        return cards.Skip(CardRow.HandSize).All(card => card.Betting) ? "" : ExtraBetMessage;
    }

    /// <summary>Every change of the bet between hands (a step, a touched extra card, the maximum bet) updates the hint.</summary>
    protected override void WagerChanged()
    {
        RefreshExtraBets();
        if (IsBetOpen && Message.Exists() && Message.Text != BetHint())
        {
            Message.Text = BetHint();
        }
    }

    protected override void WillReset(int minBetAmount, int extraBetAmount)
    {
        Message.Text = BetHint();
        RefreshExtraBets();
        SetBetControl(DecrementButton, minBetAmount > 1);
        SetBetControl(IncrementButton, minBetAmount < CardRow.HandSize);
    }

    protected override void Awake()
    {
        base.Awake();
        if (IncrementButton.Exists())
        {
            IncrementButton.OnClick.AddListener(IncrementMinBet);
        }

        if (DecrementButton.Exists())
        {
            DecrementButton.OnClick.AddListener(DecrementMinBet);
        }
    }
}
