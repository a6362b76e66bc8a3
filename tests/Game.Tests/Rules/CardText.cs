/*
 * Turns short card text into identities or a row of cards for the tests. Row calls Parse, which
 * splits on spaces and hands each piece to ParseCard.
 */
using Game.Rules;
using Game.Table;

namespace Game.Tests.Rules;

/// <summary>Hands written as on the felt: "10♣ J♣ Q♣ K♣ A♣".</summary>
internal static class CardText
{
    public static CardID[] Parse(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(ParseCard).ToArray();

    public static CardID ParseCard(string card)
    {
        // The joker has no suit sign, so it must be caught before the last character is read as
        // one.
        if (card == "Joker")
        {
            return CardID.Joker;
        }

        // The last character is the suit and everything before it the value, so "10♣" splits into
        // ♣ and "10".
        CardSuit suit = card[^1] switch
        {
            '♣' => CardSuit.Clubs,
            '♥' => CardSuit.Hearts,
            '♦' => CardSuit.Diamonds,
            '♠' => CardSuit.Spades,
            _ => throw new FormatException("No suit in " + card),
        };
        CardValue value = card[..^1] switch
        {
            "J" => CardValue.Jack,
            "Q" => CardValue.Queen,
            "K" => CardValue.King,
            "A" => CardValue.Ace,
            string number => (CardValue)int.Parse(number, System.Globalization.CultureInfo.InvariantCulture),
        };
        return new CardID(suit, value);
    }

    /// <summary>A row of new card components with the given identities.</summary>
    public static CardRow Row(string text)
    {
        // Slots fill from the left; fewer than five cards leave the remaining slots empty.
        var row = new CardRow();
        CardID[] ids = Parse(text);
        for (int i = 0; i < ids.Length; i++)
        {
            row.Cards[i] = new Card { ID = ids[i] };
        }

        return row;
    }
}
