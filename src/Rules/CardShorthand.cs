namespace Game.Rules;

/// <summary>
/// Cards written short, as "TC JC QC KC AC": the value's letter or digit (T is the Ten), then the suit's initial;
/// the joker, of no suit, is "JK". Fixed hands are easier to read and check this way than as identities.
/// </summary>
public static class CardShorthand
{
    /// <summary>The joker's short form.</summary>
    public const string Joker = "JK";

    public static CardID Parse(string card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (card == Joker)
        {
            return CardID.Joker;
        }

        if (card.Length != 2)
        {
            throw new ArgumentException($"'{card}' is not a card: a value and a suit, as \"TC\", or \"{Joker}\".", nameof(card));
        }

        CardValue value = card[0] switch
        {
            'T' => CardValue.Ten,
            'J' => CardValue.Jack,
            'Q' => CardValue.Queen,
            'K' => CardValue.King,
            'A' => CardValue.Ace,
            >= '2' and <= '9' and char digit => (CardValue)(digit - '0'),
            _ => throw new ArgumentException($"'{card}' has no value.", nameof(card)),
        };
        CardSuit suit = card[1] switch
        {
            'C' => CardSuit.Clubs,
            'H' => CardSuit.Hearts,
            'D' => CardSuit.Diamonds,
            'S' => CardSuit.Spades,

            // A mistyped suit would otherwise pass silently as some other card.
            _ => throw new ArgumentException($"'{card}' has no suit.", nameof(card)),
        };
        return new CardID(suit, value);
    }

    /// <summary>The cards of a space-separated list, in order; an empty list has none.</summary>
    public static CardID[] ParseAll(string cards) => [.. cards.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Parse)];

    /// <summary>The short form of one card, as <see cref="Parse"/> reads it: "TC", "AS", "2H".</summary>
    public static string Format(CardID card)
    {
        if (card.Value == CardValue.Joker)
        {
            return Joker;
        }

        char value = card.Value switch
        {
            CardValue.Ten => 'T',
            CardValue.Jack => 'J',
            CardValue.Queen => 'Q',
            CardValue.King => 'K',
            CardValue.Ace => 'A',
            CardValue rank => (char)('0' + (int)rank),
        };
        char suit = card.Suit switch
        {
            CardSuit.Clubs => 'C',
            CardSuit.Hearts => 'H',
            CardSuit.Diamonds => 'D',
            _ => 'S',
        };
        return string.Concat(value, suit);
    }

    /// <summary>The cards space-separated, in order, as <see cref="ParseAll"/> reads them.</summary>
    public static string FormatAll(IEnumerable<CardID> cards) => string.Join(' ', cards.Select(Format));
}
