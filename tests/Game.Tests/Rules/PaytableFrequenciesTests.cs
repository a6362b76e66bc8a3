/*
 * Checks the frequencies and the payback that accompany a paytable, from JSON text through to the
 * values the analyzer computes. PaytableText builds a minimal paytable around a given frequencies
 * fragment, and the reading tests pass it to PaytableJson. The later tests run the analyzer, turn
 * its result into frequencies with ConfigurationUpdater, and compare them with known figures or
 * with the total of all final hands. Rejected input must fail with a JsonException, in the tested
 * cases of a bad value with one that names the hand and the paytable.
 */
using System.Text.Json;
using Game.Rules;
using PaytableAnalyzer;

namespace Game.Tests.Rules;

/// <summary>The optional "frequencies" of a paytable: the final-hand distribution under optimal play that the analyzer writes.</summary>
[Collection(WholeDeckCollection.Name)]
public class PaytableFrequenciesTests
{
    /// <summary>
    /// The reader rejects a way that lacks a scenario, so all 21 keys are here; empty objects are
    /// enough.
    /// </summary>
    private const string Scenarios =
        "\"royalFlush\":{},\"straightFlush\":{},\"fourOfAKind\":{},\"royalFlush4\":{},\"fullHouse\":{},\"flush\":{}," +
        "\"threeOfAKind\":{},\"straight\":{},\"straightFlush4\":{},\"twoPair\":{},\"jacksOrBetter\":{},\"flush4\":{}," +
        "\"royalFlush3\":{},\"onePair\":{},\"straightOff4\":{},\"straight3\":{},\"tenJQKs\":{},\"highCardSuited2\":{}," +
        "\"highCardUnsuited2\":{},\"highCard\":{},\"toss\":{}";

    /// <summary>
    /// Passing null leaves the key out altogether rather than writing a JSON null. The fragment
    /// stands beside "ways", so it belongs to the paytable and not to a way.
    /// </summary>
    private static string PaytableText(string? frequencies) =>
        "[{\"id\":\"Test\",\"ways\":[{\"id\":1,\"payouts\":{\"jacksOrBetter\":1},\"scenarios\":{" + Scenarios + "}}]"
        + (frequencies is null ? "" : ",\"frequencies\":" + frequencies) + "}]";

    [Fact]
    public void AFileWithoutFrequenciesReadsAsBeforeAndWritesNoneBack()
    {
        Paytable paytable = PaytableJson.Read(PaytableText(null)).Single();

        // Absent frequencies read as null, not as an empty dictionary, and that is what keeps the
        // key out of the written text.
        Assert.Null(paytable.Frequencies);
        Assert.DoesNotContain("frequencies", PaytableJson.Write([paytable]), StringComparison.Ordinal);
    }

    [Fact]
    public void FrequenciesReadByHandNameAndSurviveAWrite()
    {
        // The keys are the names of the enum members, RoyalFlush, unlike the lower-case first
        // letter of the payouts keys.
        Paytable paytable = PaytableJson.Read(PaytableText("{\"RoyalFlush\":2.5E-05,\"JacksOrBetter\":0.21}")).Single();

        Assert.Equal(new Dictionary<WinningHandType, double> { [WinningHandType.RoyalFlush] = 2.5E-05, [WinningHandType.JacksOrBetter] = 0.21 }, paytable.Frequencies);
        Assert.Equal(paytable.Frequencies, PaytableJson.Read(PaytableJson.Write([paytable])).Single().Frequencies);
    }

    /// <summary>
    /// The rows cover a value above 1, a negative one and one that is not a number.
    /// </summary>
    [Theory]
    [InlineData("{\"RoyalFlush\":1.5}", "\"RoyalFlush\"")]
    [InlineData("{\"TwoPair\":-0.1}", "\"TwoPair\"")]
    [InlineData("{\"TwoPair\":\"often\"}", "\"TwoPair\"")]
    public void AFrequencyThatIsNoProbabilityIsRejectedByName(string frequencies, string named)
    {
        JsonException error = Assert.Throws<JsonException>(() => PaytableJson.Read(PaytableText(frequencies)));

        Assert.Contains(named, error.Message, StringComparison.Ordinal);
        Assert.Contains("\"Test\"", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// FiveAces is not a WinningHandType, and an unknown name must fail instead of being skipped.
    /// </summary>
    [Fact]
    public void AnUnknownHandNameIsRejected() =>
        Assert.Throws<JsonException>(() => PaytableJson.Read(PaytableText("{\"FiveAces\":0.001}")));

    [Fact]
    public void TheAnalyzedFrequenciesOfNineSixJacksAreTheKnownOnesAndCoverEveryPayingHand()
    {
        var payouts = new Payouts { RoyalFlush = 800, StraightFlush = 50, FourOfAKind = 25, FullHouse = 9, Flush = 6, Straight = 4, ThreeOfAKind = 3, TwoPair = 2, JacksOrBetter = 1 };

        Dictionary<WinningHandType, double> frequencies = ConfigurationUpdater.Frequencies(payouts, Analyzer.Analyze(payouts));

        Assert.Equal(9, frequencies.Count);
        // With 0 decimals both sides are rounded to whole numbers; one royal in about 40,390.5
        // hands rounds up to 40,391.
        Assert.Equal(40_391, 1 / frequencies[WinningHandType.RoyalFlush], 0);
        Assert.Equal(0.2146, frequencies[WinningHandType.JacksOrBetter], 4);
        // The sum is the chance that a hand pays anything, a little over 45 %.
        Assert.InRange(frequencies.Values.Sum(), 0.45, 0.46);
    }

    /// <summary>The hands of the bonus games and of Deuces Wild have frequencies of their own, as every paying hand does.</summary>
    [Theory]
    [InlineData(PokerGame.BonusPoker, WinningHandType.FourAces, WinningHandType.FourTwosToFours)]
    [InlineData(PokerGame.DoubleDoubleBonus, WinningHandType.FourAcesWithTwoToFour, WinningHandType.FourTwosToFoursWithAceToFour)]
    [InlineData(PokerGame.DeucesWild, WinningHandType.FourDeuces, WinningHandType.WildRoyalFlush)]
    [InlineData(PokerGame.DeucesWild, WinningHandType.FiveOfAKind, WinningHandType.RoyalFlush)]
    public void EveryPayingHandOfEveryGameHasItsFrequency(PokerGame game, WinningHandType first, WinningHandType second)
    {
        // Uses the first shipped paytable of the game, so the test depends on the shipped
        // configuration, and First throws if that has no paytable for the game.
        Payouts payouts = ConfigurationUpdater.SingleHand(ShippedConfigurationTests.Shipped.First(p => p.Game == game)).Payouts;
        PaytableAnalysis analysis = Analyzer.Analyze(payouts, game);

        Dictionary<WinningHandType, double> frequencies = ConfigurationUpdater.Frequencies(payouts, analysis);

        // The keys must be exactly the paying hands, in StrongestFirst order, with hands that pay
        // 0 left out.
        Assert.Equal(WinningHandTypeMethods.StrongestFirst.Where(t => t != WinningHandType.None && payouts[t] > 0), frequencies.Keys);
        // The lower bound catches a hand that was given a frequency of 0; the upper one catches a
        // common hand counted in its place.
        Assert.InRange(frequencies[first], 1e-7, 0.01);
        Assert.InRange(frequencies[second], 1e-7, 0.01);

        // Every final hand is counted once: the paying ones and the losing ones make the whole.
        double losing = (double)Enumerable.Range(0, WinningHandTypeMethods.Count).Where(t => payouts[(WinningHandType)t] == 0).Sum(t => analysis.FinalHands[t]) / PaytableAnalysis.TotalWeight;
        Assert.Equal(1, frequencies.Values.Sum() + losing, 12);
    }

    /// <summary>The payback is kept to ten decimals of a percent: the exact return, not a 32-bit number's seven digits.</summary>
    [Fact]
    public void ThePaybackIsWrittenToTenDecimals()
    {
        var payouts = new Payouts { RoyalFlush = 800, StraightFlush = 50, FourOfAKind = 25, FullHouse = 9, Flush = 6, Straight = 4, ThreeOfAKind = 3, TwoPair = 2, JacksOrBetter = 1 };
        Paytable[] paytables = [new Paytable { Id = "Full pay", Ways = [new Way { Id = 1, Payouts = payouts }] }];

        // Update writes the payback into the given paytables, which are then written and read back
        // to test the stored precision too.
        ConfigurationUpdater.Update(paytables);
        Paytable back = PaytableJson.Read(PaytableJson.Write(paytables)).Single();

        double exact = Analyzer.Analyze(payouts).OptimalReturn.ToDouble() * 100;
        // The 1e-9 is a tolerance, not a number of decimals. Rounding to ten decimals is off by at
        // most 5e-11, while 32-bit numbers near 99.5 lie about 7.6e-6 apart.
        Assert.Equal(exact, back.Payback, 1e-9);
        Assert.Equal(99.5439044, back.Payback, 1e-7);
    }
}
