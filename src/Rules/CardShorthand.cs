namespace Game.Rules;

/// <summary>
/// Cards written short, as "TC JC QC KC AC": the value's letter or digit (T is the Ten), then the suit's initial.
/// Fixed hands are easier to read and check this way than as identities.
/// </summary>
public static class CardShorthand
{
    public static CardID Parse(string card)
    {
        CardValue value = card[0] switch
        {
            'T' => CardValue.Ten,
            'J' => CardValue.Jack,
            'Q' => CardValue.Queen,
            'K' => CardValue.King,
            'A' => CardValue.Ace,
            char digit => (CardValue)(digit - '0'),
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
}
