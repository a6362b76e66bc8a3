using Game.Rules;
using Game.Rules.Strategy;

namespace PaytableAnalyzer.Strategy;

/// <summary>
/// The shape (<see cref="HeldShape"/>) of every hold of every suit class's representative deal, each distinct shape
/// numbered once: a rule is then checked once per shape, not once per hold. Rules name no particular suit, so a
/// class's members are all decided alike. Pays-independent; made once per game.
/// </summary>
internal sealed class ShapeTable
{
    private const int Holds = SubsetCounts.HoldCount;

    private ShapeTable(StrategyGame game, HeldShape[] shapes, int[] shapeOf)
    {
        Game = game;
        Shapes = shapes;
        ShapeOf = shapeOf;
    }

    public StrategyGame Game { get; }

    /// <summary>Every distinct shape.</summary>
    public HeldShape[] Shapes { get; }

    /// <summary>The shape number of hold h of class c at [c * 32 + h] (bit i holds the representative's i-th lowest card).</summary>
    public int[] ShapeOf { get; }

    public static ShapeTable Build(StrategyGame game, SuitClasses classes)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(classes);
        var all = new HeldShape[classes.Count * Holds];
        Parallel.For(0, classes.Count, c =>
        {
            Span<CardID> deal = stackalloc CardID[Binomial.HandSize];
            for (int i = 0; i < deal.Length; i++)
            {
                deal[i] = CardID.FromIndex(classes.Cards[(c * Binomial.HandSize) + i]);
            }

            for (int hold = 0; hold < Holds; hold++)
            {
                all[(c * Holds) + hold] = HeldShape.Of(deal, hold, game);
            }
        });

        var numbers = new Dictionary<long, int>();
        var shapes = new List<HeldShape>();
        int[] shapeOf = new int[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            long key = all[i].Key;
            if (!numbers.TryGetValue(key, out int number))
            {
                number = shapes.Count;
                numbers.Add(key, number);
                shapes.Add(all[i]);
            }

            shapeOf[i] = number;
        }

        return new ShapeTable(game, [.. shapes], shapeOf);
    }

    /// <summary>For each shape, whether <paramref name="rule"/> matches it.</summary>
    public bool[] Matches(HoldRule rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        bool[] matches = new bool[Shapes.Length];
        for (int s = 0; s < matches.Length; s++)
        {
            matches[s] = rule.Matches(Shapes[s], Game);
        }

        return matches;
    }
}
