using Game.Rules;

namespace Game.Tests.Table;

/// <summary>Paytables made in code for the tests: plain Jacks-or-Better pays and hold figures that rank every pattern by its type.</summary>
internal static class TestPaytables
{
    /// <summary>Every number of ways the extra-bet table can reach with two extra rows: products of five column counts of 1 to 3.</summary>
    public static readonly int[] CometWayIds = [.. ReachableWays(3)];

    public static Payouts JacksOrBetter() => new()
    {
        royalFlush = 250,
        straightFlush = 50,
        fourOfAKind = 25,
        fullHouse = 9,
        flush = 6,
        straight = 4,
        threeOfAKind = 3,
        twoPair = 2,
        jacksOrBetter = 1,
    };

    /// <summary>Figures in which a higher hold type always promises more, and discarding everything promises a little.</summary>
    public static HoldScenarios RankedByType(float tossAveragePay = 0.5f)
    {
        var scenarios = new HoldScenarios();
        foreach (HoldType type in Enum.GetValues<HoldType>())
        {
            scenarios[type].averagePay = (float)type;
            scenarios[type].probability = 0.01f;
        }

        scenarios.toss.averagePay = tossAveragePay;
        return scenarios;
    }

    public static Paytable Table(Payouts payouts, int multiplier = 1, params int[] wayIds)
    {
        int[] ids = wayIds.Length == 0 ? [1] : wayIds;
        return new Paytable
        {
            id = "Test",
            payback = 99.5f,
            ways = [.. ids.Select(id => new Way { id = id, multiplier = multiplier, payouts = payouts, scenarios = RankedByType() })],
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
