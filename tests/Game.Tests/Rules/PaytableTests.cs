/*
 * Checks the paytable model and its JSON form. The first tests cover how a Way turns a hand type
 * into a pay and how Payouts maps types to fields. The others send text through PaytableJson.Read,
 * either to see defaults and round trips or to see that bad input fails with a message naming the
 * paytable, the way and the field. AllScenarios supplies the scenarios a valid way needs, and
 * FullPay the Jacks or Better pays, which other test classes use too.
 */
using System.Text.Json;
using Game.Rules;

namespace Game.Tests.Rules;

public class PaytableTests
{
    /// <summary>
    /// Holds all 21 keys, because a way that lacks one is rejected. Toss has to stay last, since
    /// one test cuts the text off at its key, and its values differ from the defaults so that
    /// another test can tell they were read.
    /// </summary>
    private const string AllScenarios =
        "\"royalFlush\":{},\"straightFlush\":{},\"fourOfAKind\":{},\"royalFlush4\":{},\"fullHouse\":{},\"flush\":{}," +
        "\"threeOfAKind\":{},\"straight\":{},\"straightFlush4\":{},\"twoPair\":{},\"jacksOrBetter\":{},\"flush4\":{}," +
        "\"royalFlush3\":{},\"onePair\":{},\"straightOff4\":{},\"straight3\":{},\"tenJQKs\":{},\"highCardSuited2\":{}," +
        "\"highCardUnsuited2\":{},\"highCard\":{},\"toss\":{\"averagePay\":0.25,\"probability\":1}";

    [Fact]
    public void WayValueIsPayTimesMultiplier()
    {
        var way = new Way { Multiplier = 3, Payouts = new Payouts { FullHouse = 9 } };

        Assert.Equal(27, way.GetValue(WinningHandType.FullHouse));
        Assert.True(way.HasWinningHand(WinningHandType.FullHouse));
    }

    /// <summary>
    /// GetValue must answer 0 for these, even for a cast -1, instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(WinningHandType.None)]
    [InlineData((WinningHandType)17)]
    [InlineData((WinningHandType)(-1))]
    public void NoWinAndUnknownTypesPayNothing(WinningHandType type)
    {
        var way = new Way { Multiplier = 2, Payouts = FullPay() };

        Assert.Equal(0, way.GetValue(type));
        Assert.False(way.HasWinningHand(type));
    }

    [Fact]
    public void APayOfZeroDisablesItsHand()
    {
        Payouts payouts = FullPay();
        payouts.TwoPair = 0;
        var way = new Way { Payouts = payouts };

        Assert.False(way.HasWinningHand(WinningHandType.TwoPair));
        // FullPay pays nine hands, and setting one to 0 leaves eight: the number counts pays above
        // 0, not fields.
        Assert.Equal(8, payouts.NumAvailableHands);
        Assert.Equal(0, new Payouts().NumAvailableHands);
    }

    [Fact]
    public void EveryPayFieldServesItsHandType()
    {
        var payouts = new Payouts
        {
            RoyalFlush = 9, StraightFlush = 8, FourOfAKind = 7, FullHouse = 6, Flush = 5,
            Straight = 4, ThreeOfAKind = 3, TwoPair = 2, JacksOrBetter = 1,
        };

        // Each field was given the number of its own hand type, from JacksOrBetter = 1 to
        // RoyalFlush = 9, so two fields swapped in the indexer would return the wrong number.
        Assert.All(Enumerable.Range(1, 9), t => Assert.Equal(t, payouts[(WinningHandType)t]));
    }

    [Fact]
    public void MissingKeysKeepTheirDefaults()
    {
        string json = "[{\"ways\":[{\"id\":1,\"payouts\":{\"fullHouse\":9},\"scenarios\":{" + AllScenarios + "}}]}]";

        Paytable paytable = Assert.Single(PaytableJson.Read(json));

        Assert.Equal("", paytable.Id);
        Assert.Equal(0, paytable.Payback);
        Way way = Assert.Single(paytable.Ways);
        // The multiplier defaults to 1, not 0, so a way without one pays its plain payouts.
        Assert.Equal(1, way.Multiplier);
        Assert.Equal(9, way.GetValue(WinningHandType.FullHouse));
        Assert.Equal(0, way.Payouts.RoyalFlush);
        Assert.Equal(0.25f, way.Scenarios.Toss.AveragePay);
        Assert.Equal(0f, way.Scenarios.HighCard.Probability);
    }

    [Theory]
    [InlineData("[{\"id\":\"x\",")]
    [InlineData("not json")]
    [InlineData("")]
    public void MalformedTextFailsInTheReader(string json)
    {
        // ThrowsAny also accepts types derived from JsonException, which the JSON library throws
        // for text it cannot parse. The tests that use Throws require JsonException itself, as
        // raised for content that is well formed but not valid.
        Assert.ThrowsAny<JsonException>(() => PaytableJson.Read(json));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("[]")]
    public void NoPaytablesReadAsEmpty(string json)
    {
        // A JSON null gives an empty result rather than a null one, so a caller can go through it
        // without a check.
        Assert.Empty(PaytableJson.Read(json));
    }

    /// <summary>
    /// A way without an id is named by its position counted from 0, so the second way becomes #1.
    /// An explicit null counts as missing, and when several scenarios are absent the first one is
    /// reported.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":4,\"scenarios\":{" + AllScenarios + "}}", "Paytable \"Nine Six\", way 4: \"payouts\" is missing.")]
    [InlineData("{\"id\":4,\"payouts\":{}}", "Paytable \"Nine Six\", way 4: \"scenarios\" is missing.")]
    [InlineData("{\"id\":4,\"payouts\":{},\"scenarios\":{\"royalFlush\":{}}}", "Paytable \"Nine Six\", way 4: scenario \"straightFlush\" is missing.")]
    [InlineData("{\"payouts\":{},\"scenarios\":null}", "Paytable \"Nine Six\", way #1: \"scenarios\" is missing.")]
    public void AnIncompleteWayFailsNamingPaytableAndWay(string secondWay, string message)
    {
        // The first way is complete, so the error has to come from the second and must name that
        // one.
        string json = "[{\"id\":\"Nine Six\",\"ways\":[{\"id\":1,\"payouts\":{},\"scenarios\":{" + AllScenarios + "}}," + secondWay + "]}]";

        var error = Assert.Throws<JsonException>(() => PaytableJson.Read(json));

        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// Zero is refused for a multiplier but allowed for a pay, where it disables the hand. The way
    /// is named by its id 3 although it is second in the list.
    /// </summary>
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
        // Cuts the text just before the comma in front of toss, which leaves valid JSON with the
        // other 20 scenarios.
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

    /// <summary>
    /// If the misspelt key were ignored, Multiplier would quietly stay 1 and the way would pay a
    /// third of what was meant.
    /// </summary>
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
        var paytable = new Paytable { Id = "Jacks", Payback = 99.5f, Ways = [new Way { Id = 1, Payouts = FullPay() }] };
        string json = PaytableJson.Write([paytable]);

        Paytable back = Assert.Single(PaytableJson.Read(json));

        Assert.Equal(PokerGame.JacksOrBetter, back.Game);
        // Pays that the text leaves out read as 0, so these hands are disabled rather than
        // invalid.
        Assert.All(
            [WinningHandType.FourAces, WinningHandType.FourTwosToFours, WinningHandType.FourAcesWithTwoToFour,
             WinningHandType.FourTwosToFoursWithAceToFour, WinningHandType.FourDeuces, WinningHandType.WildRoyalFlush, WinningHandType.FiveOfAKind],
            type => Assert.Equal(0, back.Ways[0].Payouts[type]));
        Assert.Equal(9, back.Ways[0].Payouts.NumAvailableHands);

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
        // Mixes the pays of three games on purpose of coverage: reading does not depend on whether
        // the game uses a hand, and each special pay has to survive the round trip.
        var payouts = new Payouts
        {
            RoyalFlush = 800, StraightFlush = 9, FourOfAKind = 5, FullHouse = 3, Flush = 2, Straight = 2, ThreeOfAKind = 1,
            FourAces = 80, FourTwosToFours = 40, FourAcesWithTwoToFour = 400, FourTwosToFoursWithAceToFour = 160,
            FourDeuces = 200, WildRoyalFlush = 25, FiveOfAKind = 15,
        };
        var paytable = new Paytable { Id = "Other", Game = game, Ways = [new Way { Id = 1, Payouts = payouts }] };

        string json = PaytableJson.Write([paytable]);
        Paytable back = Assert.Single(PaytableJson.Read(json));

        Assert.Contains("\"game\": \"" + game + "\"", json, StringComparison.Ordinal);
        Assert.Contains(written, json, StringComparison.Ordinal);
        Assert.Equal(game, back.Game);
        // This includes None, which can be read as 0 although it cannot be set.
        Assert.All(Enum.GetValues<WinningHandType>(), type => Assert.Equal(payouts[type], back.Ways[0].Payouts[type]));
        // Writing what was read must give identical text, so loading and saving a paytable does
        // not alter it.
        Assert.Equal(json, PaytableJson.Write([back]));
    }

    /// <summary>
    /// A bare number is refused as well as an unknown or empty name, so the game can be given by
    /// name only. The message also lists a valid name.
    /// </summary>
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

        Assert.Equal(15, payouts.FiveOfAKind);
        // Setting None throws, unlike reading it, because there is no field that could keep the
        // pay.
        Assert.Throws<ArgumentOutOfRangeException>(() => payouts[WinningHandType.None] = 1);
    }

    [Fact]
    public void WrittenTextReadsBackTheSame()
    {
        var way = new Way { Id = 6, Multiplier = 4, Payouts = FullPay() };
        // These floats use all their digits, so a writer that shortened them would be noticed
        // below.
        way.Scenarios.RoyalFlush4 = new HoldScenario { AveragePay = 18.703848f, Probability = 0.00036168314f };
        var paytable = new Paytable { Id = "Jacks", Payback = 99.5439044012, Ways = [way] };

        string json = PaytableJson.Write([paytable]);
        Paytable back = Assert.Single(PaytableJson.Read(json));

        Assert.Equal(json, PaytableJson.Write([back]));
        Assert.Equal(99.5439044012, back.Payback);
        Assert.Equal(18.703848f, back.Ways[0].Scenarios.RoyalFlush4.AveragePay);
        // Full house 9 times multiplier 4 is 36, which shows that both numbers came back.
        Assert.Equal(36, back.Ways[0].GetValue(WinningHandType.FullHouse));
        // NumAvailableHands is worked out from the pays, and the reader rejects keys it does not
        // know, so it must stay out of the text.
        Assert.DoesNotContain("NumAvailableHands", json, StringComparison.Ordinal);
    }

    [Fact]
    public void ScenariosAreReachedByHoldType()
    {
        var scenarios = new HoldScenarios();
        var pair = new HoldScenario { AveragePay = 0.8f, Probability = 0.3f };

        scenarios[HoldType.OnePair] = pair;

        Assert.Same(pair, scenarios.OnePair);
        // The names differ here: the type TenFaceSuited is served by the property TenJQKs and the
        // key tenJQKs. Renaming the key would make stored paytables unreadable.
        Assert.Same(scenarios.TenJQKs, scenarios[HoldType.TenFaceSuited]);
        Assert.Equal("tenJQKs", HoldScenarios.KeyOf(HoldType.TenFaceSuited));
        // There are 21 different keys, so no two hold types share a scenario in the JSON.
        Assert.Equal(21, Enum.GetValues<HoldType>().Select(HoldScenarios.KeyOf).Distinct().Count());
    }

    /// <summary>
    /// Returns a new object on each call. Callers rely on that when they change a pay, such as
    /// setting TwoPair to 0, without affecting other tests.
    /// </summary>
    internal static Payouts FullPay() => new()
    {
        RoyalFlush = 800, StraightFlush = 50, FourOfAKind = 25, FullHouse = 9, Flush = 6,
        Straight = 4, ThreeOfAKind = 3, TwoPair = 2, JacksOrBetter = 1,
    };
}
