using System.Runtime.CompilerServices;

namespace Game.Rules;

/// <summary>
/// Binomial coefficients for a 52-card deck (or 53 with a joker) and the colexicographic rank of a sorted card set,
/// which numbers the k-card subsets of the deck densely from 0 to C(52, k) − 1.
/// </summary>
public static class Binomial
{
    public const int DeckSize = 52;
    public const int HandSize = 5;

    /// <summary>The largest deck the coefficients serve: 52 cards and a joker.</summary>
    public const int LargestDeck = DeckSize + 1;

    /// <summary>Cards left after the deal.</summary>
    public const int Stub = DeckSize - HandSize;

    private const int Columns = HandSize + 1;

    /// <summary>C(n, k) at [n * 6 + k]: flat, since the table builds rank it millions of times.</summary>
    private static readonly int[] Table = BuildTable();

    /// <summary>C(n, k) for 0 ≤ n ≤ 53 and 0 ≤ k ≤ 5; 0 when k &gt; n.</summary>
    public static int Choose(int n, int k) => Table[(n * Columns) + k];

    /// <summary>The rank of the ascending cards <paramref name="sorted"/> among the subsets of their size.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Rank(ReadOnlySpan<int> sorted)
    {
        int rank = 0;
        for (int j = 0; j < sorted.Length; j++)
        {
            rank += Table[(sorted[j] * Columns) + j + 1];
        }

        return rank;
    }

    /// <summary>The rank of the ascending <paramref name="sorted"/> cards with <paramref name="extra"/> (not among them) added.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int RankWith(ReadOnlySpan<int> sorted, int extra)
    {
        int rank = 0;
        int j = 0;
        bool placed = false;
        foreach (int card in sorted)
        {
            if (!placed && extra < card)
            {
                rank += Table[(extra * Columns) + (++j)];
                placed = true;
            }

            rank += Table[(card * Columns) + (++j)];
        }

        if (!placed)
        {
            rank += Table[(extra * Columns) + (++j)];
        }

        return rank;
    }

    private static int[] BuildTable()
    {
        var table = new int[(LargestDeck + 1) * Columns];
        for (int n = 0; n <= LargestDeck; n++)
        {
            table[n * Columns] = 1;
            for (int k = 1; k <= HandSize && k <= n; k++)
            {
                table[(n * Columns) + k] = table[((n - 1) * Columns) + k - 1] + (k <= n - 1 ? table[((n - 1) * Columns) + k] : 0);
            }
        }

        return table;
    }
}
