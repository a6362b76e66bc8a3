using System.Collections.Concurrent;
using System.Numerics;

namespace Game.Rules;

/// <summary>
/// The best cards to keep of one dealt hand, found exactly, as the paytable analysis counts: each of
/// the 2,598,960 five-card hands is the draw of exactly one hold of the deal (the one keeping the
/// dealt cards it shares), so one pass over every hand, classified once per game and kept, sums the
/// pays of all 32 holds' draws. Cards are given in slot order; a hold is a slot mask (bit i keeps slot i).
/// </summary>
public static class BestHoldSearch
{
    private const int Holds = 1 << PokerHand.Size;
    private const int Deck = CardID.Count;

    /// <summary>C(47, k) for k = 0 to 5: the draws of a hold that keeps 5 − k cards.</summary>
    private static readonly long[] Draws = [1, 47, 1_081, 16_215, 178_365, 1_533_939];

    /// <summary>The least common multiple of <see cref="Draws"/>: every hold's value is a whole number of its parts.</summary>
    private const long DrawWeight = 7_669_695;

    /// <summary>C(n, k) for n up to 52 and k up to 5.</summary>
    private static readonly int[,] Choose = BuildChoose();

    private static readonly ConcurrentDictionary<PokerGame, Lazy<byte[]>> HandTypes = new();

    /// <summary>
    /// The hold of <paramref name="dealt"/> with the highest expected pay at <paramref name="pays"/>
    /// (the one keeping fewer cards, then the lowest mask, of equal ones), and that expected pay per
    /// credit. The first call for a game classifies every hand of the deck once.
    /// </summary>
    public static (int Hold, double ExpectedPay) Find(ReadOnlySpan<CardID> dealt, Payouts pays, PokerGame game)
    {
        ArgumentNullException.ThrowIfNull(pays);
        if (dealt.Length != PokerHand.Size)
        {
            throw new ArgumentException("A hand has five cards, not " + dealt.Length + ".", nameof(dealt));
        }

        int[] slotOf = new int[Deck];
        for (int slot = 0; slot < dealt.Length; slot++)
        {
            if (slotOf[dealt[slot].Index] != 0)
            {
                throw new ArgumentException("A hand has five different cards.", nameof(dealt));
            }

            slotOf[dealt[slot].Index] = 1 << slot;
        }

        int[] pay = new int[WinningHandTypeMethods.Count];
        for (int type = 1; type < pay.Length; type++)
        {
            pay[type] = pays[(WinningHandType)type];
        }

        byte[] types = TypesOf(game);
        long[] totals = new long[Holds];
        Parallel.For(PokerHand.Size - 1, Deck, top =>
        {
            long[] local = new long[Holds];
            int rank = Choose[top, 5];
            int h4 = slotOf[top];
            for (int c3 = 3; c3 < top; c3++)
            {
                int h3 = h4 | slotOf[c3];
                for (int c2 = 2; c2 < c3; c2++)
                {
                    int h2 = h3 | slotOf[c2];
                    for (int c1 = 1; c1 < c2; c1++)
                    {
                        int h1 = h2 | slotOf[c1];
                        for (int c0 = 0; c0 < c1; c0++)
                        {
                            local[h1 | slotOf[c0]] += pay[types[rank++]];
                        }
                    }
                }
            }

            lock (totals)
            {
                for (int hold = 0; hold < Holds; hold++)
                {
                    totals[hold] += local[hold];
                }
            }
        });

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

    /// <summary>Classifies every hand of <paramref name="game"/> now, if not yet done, so that the first hold found needs no wait.</summary>
    public static void Prepare(PokerGame game) => _ = TypesOf(game);

    private static byte[] TypesOf(PokerGame game) => HandTypes.GetOrAdd(game, g => new Lazy<byte[]>(() => ClassifyAll(g))).Value;

    /// <summary>The type in <paramref name="game"/> of every hand, by the colexicographic rank of its ascending card indexes.</summary>
    private static byte[] ClassifyAll(PokerGame game)
    {
        byte[] types = new byte[Choose[Deck, 5]];
        Parallel.For(PokerHand.Size - 1, Deck, top =>
        {
            Span<CardID> hand = stackalloc CardID[PokerHand.Size];
            hand[4] = CardID.FromIndex(top);
            int rank = Choose[top, 5];
            for (int c3 = 3; c3 < top; c3++)
            {
                hand[3] = CardID.FromIndex(c3);
                for (int c2 = 2; c2 < c3; c2++)
                {
                    hand[2] = CardID.FromIndex(c2);
                    for (int c1 = 1; c1 < c2; c1++)
                    {
                        hand[1] = CardID.FromIndex(c1);
                        for (int c0 = 0; c0 < c1; c0++)
                        {
                            hand[0] = CardID.FromIndex(c0);
                            types[rank++] = (byte)HandClassifier.Classify(hand, game);
                        }
                    }
                }
            }
        });
        return types;
    }

    private static int[,] BuildChoose()
    {
        var table = new int[Deck + 1, PokerHand.Size + 1];
        for (int n = 0; n <= Deck; n++)
        {
            table[n, 0] = 1;
            for (int k = 1; k <= PokerHand.Size && k <= n; k++)
            {
                table[n, k] = table[n - 1, k - 1] + (k <= n - 1 ? table[n - 1, k] : 0);
            }
        }

        return table;
    }
}
