using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// The deals up to a renaming of the suits: 134,459 classes. A class is represented by the deal
/// whose per-suit rank sets do not increase from suit 0 to suit 3; the other members are the
/// images of that deal under the suit renamings that keep suits with equal rank sets in order.
/// </summary>
internal sealed class SuitClasses
{
    private const int Ranks = 13;

    /// <summary>The 24 renamings of the four suits: entry [p * 4 + s] is the new suit of suit s.</summary>
    public static readonly int[] Renamings = BuildRenamings();

    private SuitClasses(int[] cards, int[] renamings, int[] renamingStarts)
    {
        Cards = cards;
        RenamingIndexes = renamings;
        RenamingStarts = renamingStarts;
    }

    public int Count => RenamingStarts.Length - 1;

    /// <summary>The representative deals, five ascending card indexes each.</summary>
    public int[] Cards { get; }

    /// <summary>For class c, the renamings at RenamingIndexes[RenamingStarts[c] .. RenamingStarts[c + 1]] give its members once each.</summary>
    public int[] RenamingIndexes { get; }

    public int[] RenamingStarts { get; }

    /// <summary>How many deals the class stands for.</summary>
    public int Weight(int classIndex) => RenamingStarts[classIndex + 1] - RenamingStarts[classIndex];

    public static SuitClasses Build()
    {
        var cards = new List<int>(134_459 * 5);
        var renamings = new List<int>(2_598_960);
        var starts = new List<int>(134_460) { 0 };
        Span<int> hand = stackalloc int[5];
        Span<int> masks = stackalloc int[4];
        for (int c4 = 4; c4 < Binomial.DeckSize; c4++)
        {
            for (int c3 = 3; c3 < c4; c3++)
            {
                for (int c2 = 2; c2 < c3; c2++)
                {
                    for (int c1 = 1; c1 < c2; c1++)
                    {
                        for (int c0 = 0; c0 < c1; c0++)
                        {
                            hand[0] = c0;
                            hand[1] = c1;
                            hand[2] = c2;
                            hand[3] = c3;
                            hand[4] = c4;
                            masks.Clear();
                            foreach (int card in hand)
                            {
                                masks[card / Ranks] |= 1 << (card % Ranks);
                            }

                            if (masks[0] < masks[1] || masks[1] < masks[2] || masks[2] < masks[3])
                            {
                                continue;
                            }

                            foreach (int card in hand)
                            {
                                cards.Add(card);
                            }

                            AddMembers(masks, renamings);
                            starts.Add(renamings.Count);
                        }
                    }
                }
            }
        }

        return new SuitClasses(cards.ToArray(), renamings.ToArray(), starts.ToArray());
    }

    /// <summary>The card <paramref name="card"/> becomes under renaming <paramref name="renaming"/>.</summary>
    public static int Rename(int card, int renaming) => (Renamings[(renaming * 4) + (card / Ranks)] * Ranks) + (card % Ranks);

    private static void AddMembers(ReadOnlySpan<int> masks, List<int> renamings)
    {
        for (int p = 0; p < 24; p++)
        {
            bool keepsOrder = true;
            for (int s = 0; s < 3 && keepsOrder; s++)
            {
                for (int t = s + 1; t < 4; t++)
                {
                    if (masks[s] == masks[t] && Renamings[(p * 4) + s] > Renamings[(p * 4) + t])
                    {
                        keepsOrder = false;
                        break;
                    }
                }
            }

            if (keepsOrder)
            {
                renamings.Add(p);
            }
        }
    }

    private static int[] BuildRenamings()
    {
        var result = new List<int>(96);
        for (int a = 0; a < 4; a++)
        {
            for (int b = 0; b < 4; b++)
            {
                for (int c = 0; c < 4; c++)
                {
                    int d = 6 - a - b - c;
                    if (a != b && a != c && b != c && d is >= 0 and < 4 && d != a && d != b && d != c)
                    {
                        result.AddRange([a, b, c, d]);
                    }
                }
            }
        }

        return result.ToArray();
    }
}
