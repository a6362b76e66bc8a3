using Game.Rules;
using Game.Table;

namespace Game.Table;

/// <summary>
/// Every five-card combination that the table's rows offer, one card per column. Built once per
/// evaluation; the combinations refer to the live card components.
/// </summary>
public class HandInput
{
    private readonly int _handBet;
    private CardRow? _currentRow;

    /// <param name="rows">The hand row first, then the extra rows; each with five cards.</param>
    public HandInput(CardRow[] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        if (rows.Length == 0)
        {
            throw new ArgumentException("A hand needs at least the hand row.", nameof(rows));
        }

        for (int r = 0; r < rows.Length; r++)
        {
            CardRow row = rows[r] ?? throw new ArgumentException("Row " + r + " is missing.", nameof(rows));
            if (row.cards.Length != CardRow.HandSize || Array.IndexOf(row.cards, null) >= 0)
            {
                throw new ArgumentException("Row " + r + " does not hold five cards.", nameof(rows));
            }
        }

        Combinations = [];
        _currentRow = new CardRow();
        AddColumn(rows, 0);
        _currentRow = null;

        foreach (Card? card in rows[0].cards)
        {
            if (card!.Betting)
            {
                _handBet++;
            }
        }
    }

    /// <summary>Number of cards of the hand row that are betting.</summary>
    public int HandBet => _handBet;

    /// <summary>Every combination, the hand row's choice varying slowest and the last column's fastest.</summary>
    public List<CardRow> Combinations { get; private set; }

    private void AddColumn(CardRow[] rows, int column)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            Card card = rows[i].cards[column]!;
            if (card.Discarded)
            {
                continue;
            }

            // A held card keeps its place in the hand row only.
            if (i > 0 && card.Held)
            {
                continue;
            }

            _currentRow!.cards[column] = card;
            if (column < CardRow.HandSize - 1)
            {
                AddColumn(rows, column + 1);
            }
            else
            {
                Combinations.Add(_currentRow);
                _currentRow = new CardRow(_currentRow);
            }
        }
    }
}
