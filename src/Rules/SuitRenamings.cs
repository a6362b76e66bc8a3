namespace Game.Rules;

/// <summary>
/// How many deals one suit class stands for: the renamings of the four suits that keep suits with equal rank sets
/// in order.
/// </summary>
public static class SuitRenamings
{
    /// <summary>
    /// 24 divided by the orderings of each group of equal rank sets in <paramref name="masks"/> (one set a suit, not
    /// increasing, so equal ones stand side by side).
    /// </summary>
    public static int Count(ReadOnlySpan<int> masks)
    {
        int count = 24;
        int run = 1;
        for (int s = 1; s <= masks.Length; s++)
        {
            if (s < masks.Length && masks[s] == masks[s - 1])
            {
                run++;
                continue;
            }

            for (int k = 2; k <= run; k++)
            {
                count /= k;
            }

            run = 1;
        }

        return count;
    }
}
