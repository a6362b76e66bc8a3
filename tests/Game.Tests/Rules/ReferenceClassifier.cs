/*
 * Finds the pay line of a five-card hand by brute force. Classify counts the wild cards and notes
 * the kicker before anything is replaced, Substitute fills the wild places recursively, and Meets
 * tests one line against a filled hand. The recursion shares one hand array and one best index,
 * which can only fall.
 */
using Game.Rules;

namespace Game.Tests.Rules;

/// <summary>
/// A second reading of a game's pay lines that shares nothing with the classifier's packed counts: every wild card
/// is replaced by each of the 52 cards in turn, and the plain cards are tested line by line from their sorted
/// values. Slow (52 to the power of the wild cards), so it checks samples.
/// </summary>
internal static class ReferenceClassifier
{
    /// <summary>
    /// Holds cards of the wild value and cards already in the hand too, so a substitution can make
    /// five of a kind.
    /// </summary>
    private static readonly CardID[] Naturals = [.. Enumerable.Range(0, CardID.Count).Select(CardID.FromIndex)];

    public static WinningHandType Classify(ReadOnlySpan<CardID> cards, GameDefinition game)
    {
        CardValue? wild = game.WildValue;
        int wilds = 0;
        foreach (CardID card in cards)
        {
            if (card.Value == wild)
            {
                wilds++;
            }
        }

        var hand = cards.ToArray();

        // With four wild cards the fifth, as dealt, is the four deuces' kicker.
        CardValue naturalKicker = hand.FirstOrDefault(c => c.Value != wild).Value;
        // An index into the game's lines, where the length means that none is met yet.
        int best = game.Lines.Length;
        Substitute(hand, 0, wild, wilds, naturalKicker, game, ref best);
        return best == game.Lines.Length ? WinningHandType.None : game.Lines[best].Type;
    }

    private static void Substitute(CardID[] hand, int from, CardValue? wild, int wilds, CardValue naturalKicker, GameDefinition game, ref int best)
    {
        // The search starts after the last place filled, so a substitute that has the wild value
        // itself is not replaced again.
        int at = Array.FindIndex(hand, from, card => card.Value == wild);
        if (at < 0)
        {
            // Only lines before the best so far are tried, so the earliest line met by some
            // substitution wins.
            for (int line = 0; line < best; line++)
            {
                if (Meets(hand, game.Lines[line], wilds, naturalKicker))
                {
                    best = line;
                    return;
                }
            }

            return;
        }

        CardID original = hand[at];
        foreach (CardID card in Naturals)
        {
            hand[at] = card;
            Substitute(hand, at + 1, wild, wilds, naturalKicker, game, ref best);
        }

        // Without this the next card tried in an earlier place would no longer find this wild
        // card.
        hand[at] = original;
    }

    private static bool Meets(CardID[] hand, PayLine line, int wilds, CardValue naturalKicker)
    {
        // A null Natural takes both kinds of hand, true only hands dealt without wild cards, false
        // only hands with them.
        if (line.Natural is { } natural && natural != (wilds == 0))
        {
            return false;
        }

        int[] values = [.. hand.Select(c => (int)c.Value).Order()];
        // Largest group first: K K K K A gives (13, 4), (14, 1), so the second group is the
        // kicker.
        var counts = values.GroupBy(v => v).Select(g => (Value: g.Key, Count: g.Count())).OrderByDescending(g => g.Count).ToArray();
        bool flush = hand.All(c => c.Suit == hand[0].Suit);
        bool straight = counts.Length == 5 && (values[4] - values[0] == 4 || values.SequenceEqual([2, 3, 4, 5, 14]));
        bool Allowed(CardValue[]? set, int value) => set is null || set.Contains((CardValue)value);
        // The tests overlap, as a straight flush also meets Flush and Straight; the order of the
        // game's lines decides between them.
        return line.Hand switch
        {
            HandCategory.RoyalFlush => flush && straight && values[0] == 10,
            HandCategory.FourWilds => wilds == 4 && Allowed(line.Kickers, (int)naturalKicker),
            HandCategory.FiveOfAKind => counts.Length == 1 && Allowed(line.Ranks, counts[0].Value),
            HandCategory.StraightFlush => flush && straight,
            HandCategory.FourOfAKind => counts[0].Count >= 4 && Allowed(line.Ranks, counts[0].Value)
                && Allowed(line.Kickers, counts.Length > 1 ? counts[1].Value : counts[0].Value),
            HandCategory.FullHouse => counts.Length == 2 && counts[0].Count == 3,
            HandCategory.Flush => flush,
            HandCategory.Straight => straight,
            HandCategory.ThreeOfAKind => counts[0].Count >= 3,
            HandCategory.TwoPair => counts.Count(c => c.Count >= 2) >= 2,
            HandCategory.Pair => counts.Any(c => c.Count >= 2 && c.Value >= (int)(line.LowestPair ?? CardValue.Two)),
            _ => false,
        };
    }
}
