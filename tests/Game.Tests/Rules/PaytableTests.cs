using System.Text.Json;
using Game.Rules;

namespace Game.Tests.Rules;

public class PaytableTests
{
    private const string AllScenarios =
        "\"royalFlush\":{},\"straightFlush\":{},\"fourOfAKind\":{},\"royalFlush4\":{},\"fullHouse\":{},\"flush\":{}," +
        "\"threeOfAKind\":{},\"straight\":{},\"straightFlush4\":{},\"twoPair\":{},\"jacksOrBetter\":{},\"flush4\":{}," +
        "\"royalFlush3\":{},\"onePair\":{},\"straightOff4\":{},\"straight3\":{},\"tenJQKs\":{},\"highCardSuited2\":{}," +
        "\"highCardUnsuited2\":{},\"highCard\":{},\"toss\":{\"averagePay\":0.25,\"probability\":1}";

    [Fact]
    public void WayValueIsPayTimesMultiplier()
    {
        var way = new Way { multiplier = 3, payouts = new Payouts { fullHouse = 9 } };

        Assert.Equal(27, way.GetValue(WinningHandType.FullHouse));
        Assert.True(way.HasWinningHand(WinningHandType.FullHouse));
    }

    [Theory]
    [InlineData(WinningHandType.None)]
    [InlineData((WinningHandType)17)]
    [InlineData((WinningHandType)(-1))]
    public void NoWinAndUnknownTypesPayNothing(WinningHandType type)
    {
        var way = new Way { multiplier = 2, payouts = FullPay() };

        Assert.Equal(0, way.GetValue(type));
        Assert.False(way.HasWinningHand(type));
    }

    [Fact]
    public void APayOfZeroDisablesItsHand()
    {
        Payouts payouts = FullPay();
        payouts.twoPair = 0;
        var way = new Way { payouts = payouts };

        Assert.False(way.HasWinningHand(WinningHandType.TwoPair));
        Assert.Equal(8, payouts.NumAvailableHands);
        Assert.Equal(0, new Payouts().NumAvailableHands);
    }

    [Fact]
    public void EveryPayFieldServesItsHandType()
    {
        var payouts = new Payouts
        {
            royalFlush = 9, straightFlush = 8, fourOfAKind = 7, fullHouse = 6, flush = 5,
            straight = 4, threeOfAKind = 3, twoPair = 2, jacksOrBetter = 1,
        };

        Assert.All(Enumerable.Range(1, 9), t => Assert.Equal(t, payouts[(WinningHandType)t]));
    }

    [Fact]
    public void MissingKeysKeepTheirDefaults()
    {
        string json = "[{\"ways\":[{\"id\":1,\"payouts\":{\"fullHouse\":9},\"scenarios\":{" + AllScenarios + "}}]}]";

        Paytable paytable = Assert.Single(PaytableJson.Read(json));

        Assert.Equal("", paytable.id);
        Assert.Equal(0, paytable.payback);
        Way way = Assert.Single(paytable.ways);
        Assert.Equal(1, way.multiplier);
        Assert.Equal(9, way.GetValue(WinningHandType.FullHouse));
        Assert.Equal(0, way.payouts.royalFlush);
        Assert.Equal(0.25f, way.scenarios.toss.averagePay);
        Assert.Equal(0f, way.scenarios.highCard.probability);
    }

    [Theory]
    [InlineData("[{\"id\":\"x\",")]
    [InlineData("not json")]
    [InlineData("")]
    public void MalformedTextFailsInTheReader(string json)
    {
        Assert.ThrowsAny<JsonException>(() => PaytableJson.Read(json));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("[]")]
    public void NoPaytablesReadAsEmpty(string json)
    {
        Assert.Empty(PaytableJson.Read(json));
    }

    [Theory]
    [InlineData("{\"id\":4,\"scenarios\":{" + AllScenarios + "}}", "Paytable \"Nine Six\", way 4: \"payouts\" is missing.")]
    [InlineData("{\"id\":4,\"payouts\":{}}", "Paytable \"Nine Six\", way 4: \"scenarios\" is missing.")]
    [InlineData("{\"id\":4,\"payouts\":{},\"scenarios\":{\"royalFlush\":{}}}", "Paytable \"Nine Six\", way 4: scenario \"straightFlush\" is missing.")]
    [InlineData("{\"payouts\":{},\"scenarios\":null}", "Paytable \"Nine Six\", way #1: \"scenarios\" is missing.")]
    public void AnIncompleteWayFailsNamingPaytableAndWay(string secondWay, string message)
    {
        string json = "[{\"id\":\"Nine Six\",\"ways\":[{\"id\":1,\"payouts\":{},\"scenarios\":{" + AllScenarios + "}}," + secondWay + "]}]";

        var error = Assert.Throws<JsonException>(() => PaytableJson.Read(json));

        Assert.Equal(message, error.Message);
    }

    [Theory]
    [InlineData("\"multiplier\":0,\"payouts\":{}", "Paytable \"Nine Six\", way 3: \"multiplier\" is 0; it must be at least 1.")]
    [InlineData("\"multiplier\":-2,\"payouts\":{}", "Paytable \"Nine Six\", way 3: \"multiplier\" is -2; it must be at least 1.")]
    [InlineData("\"payouts\":{\"flush\":-6}", "Paytable \"Nine Six\", way 3: \"payouts\".\"flush\" is -6; a pay cannot be negative.")]
    [InlineData("\"payouts\":{\"royalFlush\":-1}", "Paytable \"Nine Six\", way 3: \"payouts\".\"royalFlush\" is -1; a pay cannot be negative.")]
    public void AValueThatCannotPayFailsNamingPaytableWayAndField(string fields, string message)
    {
        string json = "[{\"id\":\"Nine Six\",\"ways\":[{\"id\":1,\"payouts\":{},\"scenarios\":{" + AllScenarios + "}},"
                      + "{\"id\":3," + fields + ",\"scenarios\":{" + AllScenarios + "}}]}]";

        var error = Assert.Throws<JsonException>(() => PaytableJson.Read(json));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void AMissingTossScenarioIsNamed()
    {
        string scenarios = AllScenarios[..AllScenarios.IndexOf(",\"toss\"", StringComparison.Ordinal)];
        string json = "[{\"id\":\"T\",\"ways\":[{\"id\":2,\"payouts\":{},\"scenarios\":{" + scenarios + "}}]}]";

        var error = Assert.Throws<JsonException>(() => PaytableJson.Read(json));

        Assert.Equal("Paytable \"T\", way 2: scenario \"toss\" is missing.", error.Message);
    }

    [Fact]
    public void APaytableWithoutWaysFails()
    {
        var error = Assert.Throws<JsonException>(() => PaytableJson.Read("[{\"id\":\"Empty\",\"ways\":[]}]"));

        Assert.Equal("Paytable \"Empty\" has no \"ways\".", error.Message);
    }

    [Fact]
    public void AMisspeltKeyFailsRatherThanPayingADefault()
    {
        string json = "[{\"ways\":[{\"id\":1,\"multipler\":3,\"payouts\":{},\"scenarios\":{" + AllScenarios + "}}]}]";

        var error = Assert.Throws<JsonException>(() => PaytableJson.Read(json));

        Assert.Contains("multipler", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AStoredPaytableWithoutTheOtherGamesKeysIsJacksOrBetterAndWritesAsBefore()
    {
        var paytable = new Paytable { id = "Jacks", payback = 99.5f, ways = [new Way { id = 1, payouts = FullPay() }] };
        string json = PaytableJson.Write([paytable]);

        Paytable back = Assert.Single(PaytableJson.Read(json));

        Assert.Equal(PokerGame.JacksOrBetter, back.game);
        Assert.All(
            [WinningHandType.FourAces, WinningHandType.FourTwosToFours, WinningHandType.FourAcesWithTwoToFour,
             WinningHandType.FourTwosToFoursWithAceToFour, WinningHandType.FourDeuces, WinningHandType.WildRoyalFlush, WinningHandType.FiveOfAKind],
            type => Assert.Equal(0, back.ways[0].payouts[type]));
        Assert.Equal(9, back.ways[0].payouts.NumAvailableHands);

        // Nothing of the other games is written for Jacks or Better.
        Assert.DoesNotContain("\"game\"", json, StringComparison.Ordinal);
        Assert.DoesNotContain("fourAces", json, StringComparison.Ordinal);
        Assert.DoesNotContain("fourDeuces", json, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(PokerGame.BonusPoker, "\"fourTwosToFours\": 40")]
    [InlineData(PokerGame.DoubleDoubleBonus, "\"fourAcesWithTwoToFour\": 400")]
    [InlineData(PokerGame.DeucesWild, "\"wildRoyalFlush\": 25")]
    public void APaytableOfAnotherGameReadsBackItsGameAndEveryPay(PokerGame game, string written)
    {
        var payouts = new Payouts
        {
            royalFlush = 800, straightFlush = 9, fourOfAKind = 5, fullHouse = 3, flush = 2, straight = 2, threeOfAKind = 1,
            fourAces = 80, fourTwosToFours = 40, fourAcesWithTwoToFour = 400, fourTwosToFoursWithAceToFour = 160,
            fourDeuces = 200, wildRoyalFlush = 25, fiveOfAKind = 15,
        };
        var paytable = new Paytable { id = "Other", game = game, ways = [new Way { id = 1, payouts = payouts }] };

        string json = PaytableJson.Write([paytable]);
        Paytable back = Assert.Single(PaytableJson.Read(json));

        Assert.Contains("\"game\": \"" + game + "\"", json, StringComparison.Ordinal);
        Assert.Contains(written, json, StringComparison.Ordinal);
        Assert.Equal(game, back.game);
        Assert.All(Enum.GetValues<WinningHandType>(), type => Assert.Equal(payouts[type], back.ways[0].payouts[type]));
        Assert.Equal(json, PaytableJson.Write([back]));
    }

    [Theory]
    [InlineData("\"Blackjack\"", "\"Blackjack\"")]
    [InlineData("3", "3")]
    [InlineData("\"\"", "\"\"")]
    public void AnUnknownGameFailsNamingThePaytableAndTheValue(string value, string named)
    {
        string json = "[{\"id\":\"Odd\",\"game\":" + value + ",\"ways\":[{\"id\":1,\"payouts\":{},\"scenarios\":{" + AllScenarios + "}}]}]";

        var error = Assert.Throws<JsonException>(() => PaytableJson.Read(json));

        Assert.Contains("\"Odd\"", error.Message, StringComparison.Ordinal);
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
        Assert.Contains("DeucesWild", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void OnlyAWinningHandTypeTakesAPay()
    {
        var payouts = new Payouts();

        payouts[WinningHandType.FiveOfAKind] = 15;

        Assert.Equal(15, payouts.fiveOfAKind);
        Assert.Throws<ArgumentOutOfRangeException>(() => payouts[WinningHandType.None] = 1);
    }

    [Fact]
    public void WrittenTextReadsBackTheSame()
    {
        var way = new Way { id = 6, multiplier = 4, payouts = FullPay() };
        way.scenarios.royalFlush4 = new HoldScenario { averagePay = 18.703848f, probability = 0.00036168314f };
        var paytable = new Paytable { id = "Jacks", payback = 99.5439044012, ways = [way] };

        string json = PaytableJson.Write([paytable]);
        Paytable back = Assert.Single(PaytableJson.Read(json));

        Assert.Equal(json, PaytableJson.Write([back]));
        Assert.Equal(99.5439044012, back.payback);
        Assert.Equal(18.703848f, back.ways[0].scenarios.royalFlush4.averagePay);
        Assert.Equal(36, back.ways[0].GetValue(WinningHandType.FullHouse));
        Assert.DoesNotContain("NumAvailableHands", json, StringComparison.Ordinal);
    }

    [Fact]
    public void ScenariosAreReachedByHoldType()
    {
        var scenarios = new HoldScenarios();
        var pair = new HoldScenario { averagePay = 0.8f, probability = 0.3f };

        scenarios[HoldType.OnePair] = pair;

        Assert.Same(pair, scenarios.onePair);
        Assert.Same(scenarios.tenJQKs, scenarios[HoldType.TenFaceSuited]);
        Assert.Equal("tenJQKs", HoldScenarios.KeyOf(HoldType.TenFaceSuited));
        Assert.Equal(21, Enum.GetValues<HoldType>().Select(HoldScenarios.KeyOf).Distinct().Count());
    }

    internal static Payouts FullPay() => new()
    {
        royalFlush = 800, straightFlush = 50, fourOfAKind = 25, fullHouse = 9, flush = 6,
        straight = 4, threeOfAKind = 3, twoPair = 2, jacksOrBetter = 1,
    };
}
