using System.Numerics;

namespace Game.Rules;

/// <summary>
/// The exact chance of a natural royal flush among the combinations of a bet of several ways, once the held cards
/// are known. The royal flush is rare and pays thousands, so a sample that counted whether it drew one would carry
/// most of its noise in it; counting its exact chance instead keeps the mean right and the noise small.
/// </summary>
public static class RoyalFlushChance
{
    /// <summary>
    /// The exact chance that some combination is a royal flush, over every draw of the cards not
    /// in <paramref name="held"/> and of the extra cards, from the 47 cards left after the deal.
    /// A royal flush of one suit needs its five cards on the table in five different columns: the
    /// held ones cover their columns, none may have been thrown away, and the m missing ones go
    /// one to each uncovered column, which has (draw + extras) places. For a set of suits at once
    /// the cards of each suit are matched to its columns (m! ways each) and a column's cards take
    /// different places; each placement of M given cards has chance 1 / (47 × 46 × … M factors).
    /// Sets of suits are combined by inclusion and exclusion.
    /// </summary>
    public static double Of(ReadOnlySpan<CardID> dealt, int held, ReadOnlySpan<int> extrasPerColumn)
    {
        Span<int> places = stackalloc int[PokerHand.Size];
        Span<int> covered = stackalloc int[4];
        int lost = 0;
        for (int column = 0; column < PokerHand.Size; column++)
        {
            bool kept = (held & (1 << column)) != 0;
            places[column] = extrasPerColumn[column] + (kept ? 0 : 1);
            if (dealt[column].Value >= CardValue.Ten)
            {
                int suit = (int)dealt[column].Suit;
                if (kept)
                {
                    covered[suit] |= 1 << column;
                }
                else
                {
                    lost |= 1 << suit;
                }
            }
        }

        double chance = 0;
        Span<int> needed = stackalloc int[PokerHand.Size];
        for (int suits = 1; suits < 1 << 4; suits++)
        {
            if ((suits & lost) != 0)
            {
                continue;
            }

            needed.Clear();
            int missing = 0;
            double placements = 1;
            for (int suit = 0; suit < 4; suit++)
            {
                if ((suits & (1 << suit)) == 0)
                {
                    continue;
                }

                int m = PokerHand.Size - BitOperations.PopCount((uint)covered[suit]);
                missing += m;
                placements *= Falling(m, m);
                for (int column = 0; column < PokerHand.Size; column++)
                {
                    needed[column] += ((covered[suit] >> column) & 1) ^ 1;
                }
            }

            for (int column = 0; column < PokerHand.Size && placements > 0; column++)
            {
                placements *= Falling(places[column], needed[column]);
            }

            double term = placements / Falling(Binomial.Stub, missing);
            chance += BitOperations.PopCount((uint)suits) % 2 == 1 ? term : -term;
        }

        return chance;
    }

    /// <summary>Falling factorials for every n and k up to a deck's size, worked out once by <see cref="FallingProduct"/>: a look-up is the same number.</summary>
    private static readonly double[] FallingTable = BuildFallingTable();

    private const int FallingSize = CardID.Count + 1;

    /// <summary>n (n − 1) … (n − k + 1), 0 when a factor is 0 or less.</summary>
    private static double Falling(int n, int k) =>
        (uint)n < FallingSize && (uint)k < FallingSize ? FallingTable[(n * FallingSize) + k] : FallingProduct(n, k);

    private static double[] BuildFallingTable()
    {
        var table = new double[FallingSize * FallingSize];
        for (int n = 0; n < FallingSize; n++)
        {
            for (int k = 0; k < FallingSize; k++)
            {
                table[(n * FallingSize) + k] = FallingProduct(n, k);
            }
        }

        return table;
    }

    private static double FallingProduct(int n, int k)
    {
        double product = 1;
        for (int i = 0; i < k; i++)
        {
            product *= n - i;
        }

        return Math.Max(0, product);
    }
}
