using Engine;
using Game.Rules;
using Game.Session;

namespace Game.Table;

/// <summary>
/// The restore of a hand left in play: a round dealt and never drawn is rebuilt from its ledger row and the table put
/// back as it stood, on the bet and the hands it was dealt with.
/// </summary>
public abstract partial class Dealer
{
    /// <summary>
    /// Called as a hand in play is restored with the hands it was dealt for: the table sets itself to play them if it
    /// can, and returns the hands it plays.
    /// </summary>
    protected virtual int RestoreHands(int hands) => HandsInPlay;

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
}
