using Game.Rules;

namespace Game.Table;

/// <summary>
/// Every five-card combination a table's cards offer, one card per column: the hand row's card, or a betting card of
/// an extra row in the same column. It works on card identities and a bet, never on card components, so the round
/// decides the same whatever the screen shows.
/// </summary>
public sealed class HandInput
{
    private readonly CardID[] _cards;

    /// <param name="cards">The identity of every card position: the hand row first, then the extra rows, five by five.</param>
    /// <param name="bettingMask">Bit p set when position p bets; an extra-row card that does not bet is no part of the hand.</param>
    public HandInput(IReadOnlyList<CardID> cards, long bettingMask = 0)
    {
        ArgumentNullException.ThrowIfNull(cards);
        if (cards.Count == 0 || cards.Count % PokerHand.Size != 0)
        {
            throw new ArgumentException($"A hand needs whole rows of five cards; {cards.Count} were given.", nameof(cards));
        }

        Bet = new BetShape(bettingMask, cards.Count / PokerHand.Size);
        _cards = [.. cards];
        var work = new int[PokerHand.Size];
        AddColumn(work, 0);
    }

    /// <summary>The identities of every card position, as given.</summary>
    public IReadOnlyList<CardID> Cards => _cards;

    /// <summary>The bet the combinations follow.</summary>
    public BetShape Bet { get; }

    /// <summary>Number of cards of the hand row that are betting.</summary>
    public int HandBet => Bet.HandBet;

    /// <summary>
    /// Every combination as the five card positions it takes, column by column; the hand row's choice varies slowest
    /// and the last column's fastest.
    /// </summary>
    public List<int[]> Combinations { get; } = [];

    /// <summary>The identities of a combination, in column order.</summary>
    public CardID[] IdentitiesOf(IReadOnlyList<int> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        var ids = new CardID[positions.Count];
        for (int column = 0; column < ids.Length; column++)
        {
            ids[column] = _cards[positions[column]];
        }

        return ids;
    }

    private void AddColumn(int[] work, int column)
    {
        for (int row = 0; row < Bet.Rows; row++)
        {
            int position = (row * PokerHand.Size) + column;
            if (!Bet.InPlay(position))
            {
                continue;
            }

            work[column] = position;
            if (column < PokerHand.Size - 1)
            {
                AddColumn(work, column + 1);
            }
            else
            {
                Combinations.Add([.. work]);
            }
        }
    }
}
