namespace Game.Rules.Pricing;

/// <summary>
/// Which betting extra cards give a number of ways. The extra-bet table (two extra rows) reaches
/// 2^a × 3^b ways with a columns holding one extra card and b columns two (a + b ≤ 5); the
/// row-selection table reaches k^5 with k − 1 extra cards in every column. Both readings agree
/// where they meet (32 and 243), so every number of ways has one layout and one wager.
/// </summary>
public static class WayLayout
{
    /// <summary>The extra cards per column for <paramref name="ways"/>, or null when no table reaches it.</summary>
    public static int[]? ExtrasPerColumn(int ways)
    {
        for (int k = 2; k <= 4; k++)
        {
            if (ways == k * k * k * k * k)
            {
                return [k - 1, k - 1, k - 1, k - 1, k - 1];
            }
        }

        var extras = new List<int>(5);
        int rest = ways;
        while (rest > 1 && rest % 3 == 0)
        {
            extras.Add(2);
            rest /= 3;
        }

        while (rest > 1 && rest % 2 == 0)
        {
            extras.Add(1);
            rest /= 2;
        }

        if (rest != 1 || extras.Count > 5)
        {
            return null;
        }

        while (extras.Count < 5)
        {
            extras.Add(0);
        }

        return extras.ToArray();
    }

    /// <summary>The wager of a full hand bet plus the extra cards of <paramref name="ways"/> ways (5 for one way).</summary>
    public static int Wager(int ways) => 5 + (ExtrasPerColumn(ways) ?? throw new ArgumentException("No table reaches " + ways + " ways.", nameof(ways))).Sum();

    /// <summary>Every number of ways the tables reach, ascending.</summary>
    public static IReadOnlyList<int> All { get; } = BuildAll();

    private static int[] BuildAll()
    {
        var all = new SortedSet<int> { 1, 32, 243, 1024 };
        for (int a = 0; a <= 5; a++)
        {
            for (int b = 0; a + b <= 5; b++)
            {
                all.Add((int)(Math.Pow(2, a) * Math.Pow(3, b)));
            }
        }

        return all.ToArray();
    }
}
