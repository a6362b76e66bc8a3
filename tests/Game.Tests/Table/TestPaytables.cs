using Game.Rules;

namespace Game.Tests.Table;

/// <summary>Paytables made in code for the tests: plain Jacks-or-Better pays and hold figures that rank every pattern by its type.</summary>
internal static class TestPaytables
{
    /// <summary>Every number of ways the extra-bet table can reach with two extra rows: products of five column counts of 1 to 3.</summary>
    public static readonly int[] CometWayIds = [.. ReachableWays(3)];

    public static Payouts JacksOrBetter() => new()
    {
        RoyalFlush = 250,
        StraightFlush = 50,
        FourOfAKind = 25,
        FullHouse = 9,
        Flush = 6,
        Straight = 4,
        ThreeOfAKind = 3,
        TwoPair = 2,
        JacksOrBetter = 1,
    };

    /// <summary>Figures in which a higher hold type always promises more, and discarding everything promises a little.</summary>
    public static HoldScenarios RankedByType(float tossAveragePay = 0.5f)
    {
        var scenarios = new HoldScenarios();
        foreach (HoldType type in Enum.GetValues<HoldType>())
        {
            scenarios[type].AveragePay = (float)type;
            scenarios[type].Probability = 0.01f;
        }

        scenarios.Toss.AveragePay = tossAveragePay;
        return scenarios;
    }

    public static Paytable Table(Payouts payouts, int multiplier = 1, params int[] wayIds)
    {
        int[] ids = wayIds.Length == 0 ? [1] : wayIds;
        return new Paytable
        {
            Id = "Test",
            Payback = 99.5f,
            Ways = [.. ids.Select(id => new Way { Id = id, Multiplier = multiplier, Payouts = payouts, Scenarios = RankedByType() })],
        };
    }

    public static string Json(params Paytable[] paytables) => PaytableJson.Write(paytables);

    /// <summary>The configuration of the extra-bet table: one paytable with a way for every reachable number of ways.</summary>
    public static string CometJson() => Json(Table(JacksOrBetter(), 1, CometWayIds));

    private static IEnumerable<int> ReachableWays(int maxPerColumn)
    {
        var ways = new SortedSet<int> { 1 };
        for (int column = 0; column < 5; column++)
        {
            ways = [.. ways.SelectMany(w => Enumerable.Range(1, maxPerColumn).Select(count => w * count))];
        }

        return ways;
    }
}
