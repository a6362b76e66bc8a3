using System.Numerics;

namespace Game.Rules;

/// <summary>
/// The hold patterns a dealt hand offers, and the automatic hold's choice among them, over card
/// identities alone: the automatic hold and the paytable analysis share this code, so the
/// statistics are computed for exactly the cards the game holds. Cards are given in slot order
/// and chosen cards are returned as slot masks (bit i for slot i); a mask of 0 means the pattern
/// is not offered.
/// </summary>
public static class HoldPatterns
{
    /// <summary>Number of hold patterns, <see cref="HoldType.Toss"/> included.</summary>
    public const int PatternCount = (int)HoldType.RoyalFlush + 1;

    private const int AllFive = (1 << PokerHand.Size) - 1;

    private static readonly HoldType[] Order =
    [
        HoldType.RoyalFlush, HoldType.StraightFlush, HoldType.FourOfAKind, HoldType.RoyalFlush4,
        HoldType.FullHouse, HoldType.Flush, HoldType.ThreeOfAKind, HoldType.Straight,
        HoldType.StraightFlush4, HoldType.TwoPair, HoldType.JacksOrBetter, HoldType.Flush4,
        HoldType.RoyalFlush3, HoldType.OnePair, HoldType.StraightOff4, HoldType.Straight3,
        HoldType.TenFaceSuited, HoldType.HighCardSuited2, HoldType.HighCardUnsuited2, HoldType.HighCard,
    ];

    /// <summary>The patterns in the order they are offered, highest first; <see cref="HoldType.Toss"/> is decided last.</summary>
    public static IReadOnlyList<HoldType> OfferOrder => Order;

    /// <summary>
    /// Fills <paramref name="masks"/>, indexed by <see cref="HoldType"/>, with the cards each
    /// pattern's check returns. <paramref name="madeHand"/> is the evaluator's type of the five
    /// cards; only the made-hand patterns read it. <see cref="HoldType.Toss"/>,
    /// <see cref="HoldType.StraightOff4"/> and <see cref="HoldType.Straight3"/> get 0.
    /// </summary>
    public static void Find(ReadOnlySpan<CardID> cards, WinningHandType madeHand, Span<int> masks)
    {
        if (cards.Length != PokerHand.Size)
        {
            throw new ArgumentException("A hand has five cards, not " + cards.Length + ".", nameof(cards));
        }

        if (masks.Length < PatternCount)
        {
            throw new ArgumentException("Room for " + PatternCount + " patterns is needed.", nameof(masks));
        }

        masks[..PatternCount].Clear();
        Span<int> byValue = stackalloc int[(int)CardValue.Ace + 1];
        Span<int> bySuit = stackalloc int[4];
        Span<int> royalBySuit = stackalloc int[4];
        for (int slot = 0; slot < cards.Length; slot++)
        {
            int bit = 1 << slot;
            byValue[(int)cards[slot].Value] |= bit;
            bySuit[(int)cards[slot].Suit] |= bit;
            if (cards[slot].Value >= CardValue.Ten)
            {
                royalBySuit[(int)cards[slot].Suit] |= bit;
            }
        }

        masks[(int)HoldType.RoyalFlush] = madeHand == WinningHandType.RoyalFlush ? AllFive : 0;
        masks[(int)HoldType.StraightFlush] = madeHand == WinningHandType.StraightFlush ? AllFive : 0;
        masks[(int)HoldType.FullHouse] = madeHand == WinningHandType.FullHouse ? AllFive : 0;
        masks[(int)HoldType.Flush] = madeHand == WinningHandType.Flush ? AllFive : 0;
        masks[(int)HoldType.Straight] = madeHand == WinningHandType.Straight ? AllFive : 0;

        int pairs = 0;
        for (int value = (int)CardValue.Two; value <= (int)CardValue.Ace; value++)
        {
            int group = byValue[value];
            switch (BitOperations.PopCount((uint)group))
            {
                case 4:
                    masks[(int)HoldType.FourOfAKind] = group;
                    break;
                case 3:
                    masks[(int)HoldType.ThreeOfAKind] = group;
                    break;
                case 2:
                    pairs |= group;
                    // Values ascend, so the last pair written is the highest-valued one.
                    masks[(int)(value >= (int)CardValue.Jack ? HoldType.JacksOrBetter : HoldType.OnePair)] = group;
                    break;
            }
        }

        if (BitOperations.PopCount((uint)pairs) == 4)
        {
            masks[(int)HoldType.TwoPair] = pairs;
        }

        for (int suit = 0; suit < 4; suit++)
        {
            switch (BitOperations.PopCount((uint)royalBySuit[suit]))
            {
                case 4:
                    masks[(int)HoldType.RoyalFlush4] = royalBySuit[suit];
                    break;
                case 3:
                    masks[(int)HoldType.RoyalFlush3] = royalBySuit[suit];
                    break;
            }

            if (BitOperations.PopCount((uint)bySuit[suit]) == 4)
            {
                masks[(int)HoldType.Flush4] = bySuit[suit];
                if (IsStraightFlushDraw(cards, bySuit[suit]))
                {
                    masks[(int)HoldType.StraightFlush4] = bySuit[suit];
                }
            }
        }

        (int tens, int faces) = TenFaceChoices(cards);
        if (tens != 0 && faces != 0)
        {
            masks[(int)HoldType.TenFaceSuited] = LowestSlot(tens) | LowestSlot(faces);
        }

        int twoLowest = TwoLowestHighCards(cards);
        if (twoLowest != 0)
        {
            int first = BitOperations.TrailingZeroCount(twoLowest);
            int second = BitOperations.TrailingZeroCount(twoLowest & (twoLowest - 1));
            HoldType kind = cards[first].Suit == cards[second].Suit ? HoldType.HighCardSuited2 : HoldType.HighCardUnsuited2;
            masks[(int)kind] = twoLowest;
        }

        masks[(int)HoldType.HighCard] = LowestSlot(HighCardChoices(cards));
    }

    /// <summary>
    /// The high cards (Jack to Ace) of the highest value present. <see cref="HoldType.HighCard"/>
    /// holds the first of them in slot order.
    /// </summary>
    public static int HighCardChoices(ReadOnlySpan<CardID> cards) => TopValueGroup(cards, CardValue.Jack, CardValue.Ace);

    /// <summary>
    /// Every Ten, and the Jacks, Queens or Kings of the highest of those values present (suits are
    /// not compared). <see cref="HoldType.TenFaceSuited"/> holds the first of each in slot order.
    /// </summary>
    public static (int Tens, int Faces) TenFaceChoices(ReadOnlySpan<CardID> cards)
    {
        int tens = 0;
        for (int slot = 0; slot < cards.Length; slot++)
        {
            if (cards[slot].Value == CardValue.Ten)
            {
                tens |= 1 << slot;
            }
        }

        return (tens, TopValueGroup(cards, CardValue.Jack, CardValue.King));
    }

    /// <summary>A bit per <see cref="HoldType"/> whose mask is not 0.</summary>
    public static int Offered(ReadOnlySpan<int> masks)
    {
        int offered = 0;
        for (int type = 0; type < PatternCount && type < masks.Length; type++)
        {
            if (masks[type] != 0)
            {
                offered |= 1 << type;
            }
        }

        return offered;
    }

    /// <summary>
    /// The automatic hold's choice among the <paramref name="offered"/> patterns (a bit per
    /// <see cref="HoldType"/>): in offer order, a pattern whose probability is above 0 replaces the
    /// best so far when its average pay is strictly greater (starting from 0); then
    /// <see cref="HoldType.Toss"/> wins if its own average pay is strictly greater still. Returns
    /// <see cref="HoldType.Toss"/> when nothing qualifies.
    /// </summary>
    public static HoldType Choose(int offered, HoldScenarios scenarios)
    {
        ArgumentNullException.ThrowIfNull(scenarios);
        float highest = 0f;
        HoldType chosen = HoldType.Toss;
        foreach (HoldType type in Order)
        {
            if ((offered & (1 << (int)type)) == 0)
            {
                continue;
            }

            HoldScenario scenario = scenarios[type];
            if (scenario.Probability > 0f && scenario.AveragePay > highest)
            {
                highest = scenario.AveragePay;
                chosen = type;
            }
        }

        HoldScenario toss = scenarios.Toss;
        return toss.Probability > 0f && toss.AveragePay > highest ? HoldType.Toss : chosen;
    }

    /// <summary>Four suited cards, lowest value 9 or less, with no gap, or Ace with 2, 3 and 4.</summary>
    private static bool IsStraightFlushDraw(ReadOnlySpan<CardID> cards, int group)
    {
        int lowest = (int)CardValue.Ace;
        int highest = (int)CardValue.Two;
        int values = 0;
        for (int slot = 0; slot < cards.Length; slot++)
        {
            if ((group & (1 << slot)) != 0)
            {
                int value = (int)cards[slot].Value;
                lowest = Math.Min(lowest, value);
                highest = Math.Max(highest, value);
                values |= 1 << value;
            }
        }

        if (lowest > (int)CardValue.Nine)
        {
            return false;
        }

        const int aceToFour = (1 << (int)CardValue.Ace) | (1 << 2) | (1 << 3) | (1 << 4);
        return highest - lowest == 3 || values == aceToFour;
    }

    /// <summary>
    /// The two lowest high cards by the card ordering read from its low end (value, then suit
    /// number), or 0 when fewer than two high cards are present.
    /// </summary>
    private static int TwoLowestHighCards(ReadOnlySpan<CardID> cards)
    {
        int result = 0;
        int taken = 0;
        for (int value = (int)CardValue.Jack; value <= (int)CardValue.Ace && taken < 2; value++)
        {
            for (int suit = 0; suit < 4 && taken < 2; suit++)
            {
                for (int slot = 0; slot < cards.Length; slot++)
                {
                    if ((int)cards[slot].Value == value && (int)cards[slot].Suit == suit)
                    {
                        result |= 1 << slot;
                        taken++;
                        break;
                    }
                }
            }
        }

        return taken == 2 ? result : 0;
    }

    private static int TopValueGroup(ReadOnlySpan<CardID> cards, CardValue lowest, CardValue highest)
    {
        CardValue top = 0;
        int group = 0;
        for (int slot = 0; slot < cards.Length; slot++)
        {
            CardValue value = cards[slot].Value;
            if (value < lowest || value > highest || value < top)
            {
                continue;
            }

            if (value > top)
            {
                top = value;
                group = 0;
            }

            group |= 1 << slot;
        }

        return group;
    }

    private static int LowestSlot(int mask) => mask & -mask;
}
