using System.Globalization;
using System.Text;
using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// The 32 holds of one dealt hand, best first, each with its cards and its exact value per credit as a
/// fraction and as a decimal: what the game's hint shows, from the same advisor.
/// </summary>
internal static class HandReport
{
    /// <summary>
    /// The cards of "KH QH JH TH 2S": a value (2 to 9, T or 10, J, Q, K, A) and a suit (C, D, H, S or
    /// ♣ ♦ ♥ ♠), in either case; five different cards. Null and a message naming the fault otherwise.
    /// </summary>
    public static CardID[]? Parse(string text, out string? problem)
    {
        string[] words = text.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        if (words.Length != PokerHand.Size)
        {
            problem = $"A hand has {PokerHand.Size} cards; \"{text}\" has {words.Length}.";
            return null;
        }

        var cards = new CardID[words.Length];
        for (int i = 0; i < words.Length; i++)
        {
            if (ParseCard(words[i]) is not { } card)
            {
                problem = $"\"{words[i]}\" is not a card: write a value (2-9, T or 10, J, Q, K, A) then a suit (C, D, H, S), as in KH or 10S.";
                return null;
            }

            if (Array.IndexOf(cards, card, 0, i) >= 0)
            {
                problem = $"\"{words[i]}\" is dealt twice; a hand has five different cards.";
                return null;
            }

            cards[i] = card;
        }

        problem = null;
        return cards;
    }

    /// <summary>The report of <paramref name="deal"/> at the single hand's pays of <paramref name="paytable"/>, valued by its own game's hands.</summary>
    public static string Describe(Paytable paytable, CardID[] deal)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        Way single = ConfigurationUpdater.SingleHand(paytable);
        HoldRanking ranking = new HoldAdvisor(Analyzer.CountsOf(paytable.Game)).Rank(deal, single.Payouts);
        return Describe(ranking, paytable.Id, single.Id);
    }

    public static string Describe(HoldRanking ranking, string paytableName, int wayId)
    {
        ArgumentNullException.ThrowIfNull(ranking);
        CultureInfo c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine(c, $"Hand {Cards(ranking.Deal, SubsetCounts.HoldCount - 1)} on \"{paytableName}\" (pays of way {wayId}): the value of every hold per credit, best first");
        text.AppendLine(c, $"  {"#",2}  {"Hold",-18} {"Exact value",22} {"Per credit",12}");
        for (int rank = 0; rank < ranking.Ranked.Count; rank++)
        {
            HoldValue value = ranking.Ranked[rank];
            text.AppendLine(c, $"  {rank + 1,2}  {Cards(ranking.Deal, value.Hold),-18} {value.FractionText(),22} {value.Exact.ToDecimal(6),12}");
        }

        return text.ToString();
    }

    /// <summary>The held cards written short ("KH QH JH TH"), or "discard all".</summary>
    public static string Cards(IReadOnlyList<CardID> deal, int hold)
    {
        var held = new List<string>(PokerHand.Size);
        for (int slot = 0; slot < deal.Count; slot++)
        {
            if ((hold & (1 << slot)) != 0)
            {
                held.Add(Short(deal[slot]));
            }
        }

        return held.Count == 0 ? "discard all" : string.Join(' ', held);
    }

    private static string Short(CardID card)
    {
        char value = card.Value switch
        {
            CardValue.Ten => 'T',
            CardValue.Jack => 'J',
            CardValue.Queen => 'Q',
            CardValue.King => 'K',
            CardValue.Ace => 'A',
            CardValue v => (char)('0' + (int)v),
        };
        return value.ToString() + card.Suit.ToString()[0];
    }

    private static CardID? ParseCard(string word)
    {
        string upper = word.ToUpperInvariant();
        if (upper.Length < 2)
        {
            return null;
        }

        CardSuit? suit = upper[^1] switch
        {
            'C' or '♣' => CardSuit.Clubs,
            'D' or '♦' => CardSuit.Diamonds,
            'H' or '♥' => CardSuit.Hearts,
            'S' or '♠' => CardSuit.Spades,
            _ => null,
        };
        CardValue? value = upper[..^1] switch
        {
            "T" or "10" => CardValue.Ten,
            "J" => CardValue.Jack,
            "Q" => CardValue.Queen,
            "K" => CardValue.King,
            "A" => CardValue.Ace,
            [char digit] when digit is >= '2' and <= '9' => (CardValue)(digit - '0'),
            _ => null,
        };
        return suit is { } s && value is { } v ? new CardID(s, v) : null;
    }
}
