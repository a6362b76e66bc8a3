using System.Text;
using Game.Rules;
using Game.Table;

namespace Game.Table;

/// <summary>
/// One row of five card positions in column order. A row never owns its cards: copies share
/// the card components with the row they came from.
/// </summary>
public class CardRow
{
    public const int HandSize = PokerHand.Size;

    /// <summary>The row's cards in column order 0 to 4; a slot may be empty.</summary>
    public Card?[] Cards { get; set; } = new Card?[HandSize];

    public CardRow()
    {
    }

    /// <summary>A row holding the same card components as <paramref name="row"/>, slot for slot.</summary>
    public CardRow(CardRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        Array.Copy(row.Cards, Cards, HandSize);
    }

    /// <summary>A new array with the identity of the card in each slot, in column order.</summary>
    public CardID[] CardIDs
    {
        get
        {
            var ids = new CardID[Cards.Length];
            for (int i = 0; i < Cards.Length; i++)
            {
                ids[i] = (Cards[i] ?? throw new InvalidOperationException(
                    "Card slot " + i + " of the row is empty.")).ID;
            }

            return ids;
        }
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (Card? card in Cards)
        {
            text.Append(card is null ? "()" : card.ID.ToString());
        }

        return text.ToString();
    }
}
