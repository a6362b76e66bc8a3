using System.Numerics;

namespace Game.Rules;

/// <summary>
/// The best cards to keep of one dealt hand, found exactly: every one of the 32 holds is valued by
/// going through all its draws from the 47 cards left (2,598,960 final hands in all) and classifying
/// each by the game's rules, as the paytable analysis counts them. Cards are given in slot order; a
/// hold is a slot mask (bit i keeps slot i).
/// </summary>
public static class BestHoldSearch
{
    private const int Holds = 1 << PokerHand.Size;
    private const int Bits = 4;

    /// <summary>C(47, k) for k = 0 to 5: the draws of a hold that keeps 5 − k cards.</summary>
    private static readonly long[] Draws = [1, 47, 1_081, 16_215, 178_365, 1_533_939];

    /// <summary>The least common multiple of <see cref="Draws"/>: every hold's value is a whole number of its parts.</summary>
    private const long DrawWeight = 7_669_695;

    /// <summary>
    /// The hold of <paramref name="dealt"/> with the highest expected pay at <paramref name="pays"/>
    /// (the one keeping fewer cards, then the lowest mask, of equal ones), and that expected pay per credit.
    /// </summary>
    public static (int Hold, double ExpectedPay) Find(ReadOnlySpan<CardID> dealt, Payouts pays, PokerGame game)
    {
        ArgumentNullException.ThrowIfNull(pays);
        if (dealt.Length != PokerHand.Size)
        {
            throw new ArgumentException("A hand has five cards, not " + dealt.Length + ".", nameof(dealt));
        }

        int[] stub = new int[CardID.Count - PokerHand.Size];
        int next = 0;
        for (int index = 0; index < CardID.Count; index++)
        {
            bool inHand = false;
            foreach (CardID card in dealt)
            {
                inHand |= card.Index == index;
            }

            if (!inHand)
            {
                if (next == stub.Length)
                {
                    throw new ArgumentException("A hand has five different cards.", nameof(dealt));
                }

                stub[next++] = index;
            }
        }

        int[] pay = new int[WinningHandTypeMethods.Count];
        for (int type = 1; type < pay.Length; type++)
        {
            pay[type] = pays[(WinningHandType)type];
        }

        CardID[] hand = dealt.ToArray();
        long[] totals = new long[Holds];
        Parallel.For(0, Holds, hold => totals[hold] = TotalPay(hand, hold, stub, pay, game));

        // Compared over one common denominator, so equal values are equal exactly.
        int best = 0;
        long bestScaled = -1;
        foreach (int hold in Enumerable.Range(0, Holds).OrderBy(h => BitOperations.PopCount((uint)h)).ThenBy(h => h))
        {
            int drawn = PokerHand.Size - BitOperations.PopCount((uint)hold);
            long scaled = totals[hold] * (DrawWeight / Draws[drawn]);
            if (scaled > bestScaled)
            {
                bestScaled = scaled;
                best = hold;
            }
        }

        return (best, (double)bestScaled / DrawWeight);
    }

    /// <summary>The pays of every draw of <paramref name="hold"/>, added up.</summary>
    private static long TotalPay(CardID[] hand, int hold, int[] stub, int[] pay, PokerGame game)
    {
        ulong values = 0;
        int suits = 0;
        foreach (int slot in Enumerable.Range(0, PokerHand.Size).Where(s => (hold & (1 << s)) != 0))
        {
            values += ValueCount(hand[slot].Index);
            suits += SuitCount(hand[slot].Index, game);
        }

        return Sum(PokerHand.Size - BitOperations.PopCount((uint)hold), 0, values, suits, stub, pay, game);
    }

    /// <summary>Adds <paramref name="left"/> more cards from <paramref name="stub"/>, from position <paramref name="from"/> on, to the packed counts.</summary>
    private static long Sum(int left, int from, ulong values, int suits, int[] stub, int[] pay, PokerGame game)
    {
        if (left == 0)
        {
            return pay[(int)HandClassifier.ClassifyCounts(game, values, suits)];
        }

        long total = 0;
        for (int i = from; i <= stub.Length - left; i++)
        {
            total += Sum(left - 1, i + 1, values + ValueCount(stub[i]), suits + SuitCount(stub[i], game), stub, pay, game);
        }

        return total;
    }

    private static ulong ValueCount(int index) => 1UL << (((index % 13) + 2) * Bits);

    /// <summary>In Deuces Wild a deuce has no suit to count.</summary>
    private static int SuitCount(int index, PokerGame game) =>
        game == PokerGame.DeucesWild && index % 13 == 0 ? 0 : 1 << (index / 13 * Bits);
}
