using Game.Rules;
using Game.Session;

namespace Game.Table;

/// <summary>
/// Everything a round's draw decided, before anything is shown: the card of every table position after the draw, the
/// five cards of every extra hand, and every hand's result and pay. The ledger is written from it and the table only
/// animates it.
/// </summary>
public sealed class RoundDecision
{
    internal RoundDecision(BetShape betting, IReadOnlyList<CardID> cards, IReadOnlyList<IReadOnlyList<CardID>> extraHands, IReadOnlyList<HandResult> results, bool playsForCredits = true)
    {
        PlaysForCredits = playsForCredits;
        Betting = betting;
        Cards = cards;
        ExtraHands = extraHands;
        Results = results;
    }

    /// <summary>The bet the round was decided on.</summary>
    public BetShape Betting { get; }

    /// <summary>The card of every table position after the draw; a position out of play (<see cref="BetShape.InPlay"/>) holds no card and reads as the default.</summary>
    public IReadOnlyList<CardID> Cards { get; }

    /// <summary>The five cards of each extra hand of the multi-hand table, in play order; empty elsewhere.</summary>
    public IReadOnlyList<IReadOnlyList<CardID>> ExtraHands { get; }

    /// <summary>The result of the hand row first, then of each extra hand; their pays are the paytable's, before any cut.</summary>
    public IReadOnlyList<HandResult> Results { get; }

    /// <summary>The pays of every hand, summed wide.</summary>
    public long TotalPay => Results.Sum(result => (long)result.WinAmount);

    /// <summary>Whether the round was played for credits; a practice or lesson round's hands make their pays and credit none.</summary>
    public bool PlaysForCredits { get; }

    /// <summary>What the round credits to the balance (before any cut at the largest balance): its pays, or nothing on a round for no credits.</summary>
    public long Payout => PlaysForCredits ? TotalPay : 0;

    /// <summary>
    /// The outcome of every hand as the ledger keeps it: the hand row's rows in play (every card of the hand row, the
    /// cards dealt to each betting extra row), then each extra hand's row.
    /// </summary>
    public IReadOnlyList<HandOutcome> Outcomes()
    {
        var rows = new List<IReadOnlyList<CardID>>();
        for (int row = 0; row < Betting.Rows; row++)
        {
            if (row > 0 && !Betting.RowBets(row))
            {
                continue;
            }

            rows.Add([.. Enumerable.Range(row * PokerHand.Size, PokerHand.Size).Where(Betting.InPlay).Select(position => Cards[position])]);
        }

        var outcomes = new List<HandOutcome> { new(0, rows, Results[0].WinType, Results[0].WinAmount) };
        for (int hand = 0; hand < ExtraHands.Count; hand++)
        {
            HandResult result = Results[hand + 1];
            outcomes.Add(new HandOutcome(hand + 1, [ExtraHands[hand]], result.WinType, result.WinAmount));
        }

        return outcomes;
    }

    /// <summary>
    /// The results as credited: a pay cut at the largest balance is taken off the last hands first, so what each hand
    /// shows adds up to <paramref name="credited"/>.
    /// </summary>
    public IReadOnlyList<HandResult> Credited(long credited)
    {
        long left = Math.Max(0, credited);
        var shown = new HandResult[Results.Count];
        for (int hand = 0; hand < Results.Count; hand++)
        {
            int pay = (int)Math.Min(Results[hand].WinAmount, left);
            left -= pay;
            shown[hand] = Results[hand].WithPay(pay);
        }

        return shown;
    }
}
