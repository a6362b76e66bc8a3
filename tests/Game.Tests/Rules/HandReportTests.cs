/*
 * Checks the text report that ranks the 32 ways to hold a five-card deal. HandReport.Parse turns
 * typed text into a deal or, on bad input, returns null with a message in its out argument.
 * HandReport.Describe then lists the holds, either from a finished ranking or from a paytable and
 * a deal. The tests match whole lines by pattern, so the column order and the six decimals are
 * fixed here too.
 */
using Game.Rules;
using PaytableAnalyzer;

namespace Game.Tests.Rules;

public class HandReportTests
{
    [Theory]
    [InlineData("KH QH JH TH 2S", "K♥ Q♥ J♥ 10♥ 2♠")]
    [InlineData("kh 10h jh qh 2s", "K♥ 10♥ J♥ Q♥ 2♠")]
    [InlineData("A♠ 9♦ 3♣ 3♥ JC", "A♠ 9♦ 3♣ 3♥ J♣")]
    public void HandsAreReadInEitherCaseWithLettersOrSuitSigns(string text, string cards)
    {
        CardID[]? deal = HandReport.Parse(text, out string? problem);

        Assert.Null(problem);
        // Arrays are compared by position, so the cards must come back in the order typed.
        Assert.Equal(CardText.Parse(cards), deal);
    }

    [Theory]
    [InlineData("KH QH JH TH", "has 4")]
    [InlineData("KH QH JH TH 1S", "\"1S\" is not a card")]
    [InlineData("KH QH JH TH KX", "\"KX\" is not a card")]
    [InlineData("KH QH JH TH KH", "\"KH\" is dealt twice")]
    public void ABadHandIsRefusedNamingTheFault(string text, string fault)
    {
        CardID[]? deal = HandReport.Parse(text, out string? problem);

        Assert.Null(deal);
        Assert.Contains(fault, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void TheReportListsAll32HoldsBestFirstWithFractionAndDecimal()
    {
        CardID[] deal = CardText.Parse("K♥ Q♥ J♥ 10♥ 2♠");
        HoldRanking ranking = new HoldAdvisor(Analyzer.Counts).Rank(deal, PaytableTests.FullPay());

        string[] lines = HandReport.Describe(ranking, "Full pay", 1).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(2 + 32, lines.Length);
        // Of the 47 draws one pays 800, one 50, seven flushes 6, six straights 4 and nine high
        // pairs 1: 925 in all.
        Assert.Matches(@"^\s+1\s+KH QH JH TH\s+925/47\s+19\.680851$", lines[2]);
        // Keeping all five draws nothing, so there is a single outcome, here a losing hand: 0/1.
        Assert.Matches(@"^\s+32\s+KH QH JH TH 2S\s+0/1\s+0\.000000$", lines[^1]);
        Assert.Contains(lines, line => line.Contains("discard all", StringComparison.Ordinal));
    }

    /// <summary>Each paytable's hand is valued by its own game's hands: four aces pay 80 in Bonus Poker 8/5, not the 25 of any four.</summary>
    [Theory]
    [InlineData("Bonus Poker 8/5", "AC AD AH AS 3D", "AC AD AH AS", "80.000000")]
    [InlineData("Double Double Bonus 9/6", "AC AD AH AS 3D", "AC AD AH AS 3D", "400.000000")]
    [InlineData("Deuces Wild Full Pay", "2C 2D 2H 2S 3D", "2C 2D 2H 2S", "200.000000")]
    [InlineData("Jacks or Better 9/6", "AC AD AH AS 3D", "AC AD AH AS", "25.000000")]
    public void TheReportValuesTheHandByItsPaytablesGame(string paytable, string hand, string best, string value)
    {
        CardID[] deal = HandReport.Parse(hand, out _)!;

        string[] lines = HandReport.Describe(ShippedConfigurationTests.Shipped.Single(p => p.Id == paytable), deal)
            .Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

        // In Bonus Poker holding the four aces or all five cards is worth 80 alike, and the
        // four-card hold must come first.
        Assert.Matches(@"^\s+1\s+" + best + @"\s+\S+\s+" + value.Replace(".", @"\.", StringComparison.Ordinal) + "$", lines[2]);
    }
}
