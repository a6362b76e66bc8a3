/*
 * Pins the wording StatsText gives to rates, deviations and hand names, and the bar length
 * StatsScreen works out from a rate. Each test is a single call with no shared state, so the
 * inline rows are the full statement of the rounding and fallback rules.
 */
using Game.Rules;
using Game.Stats;

namespace Game.Tests.Stats;

public sealed class StatsTextTests
{
    /// <summary>
    /// Precision falls as the number grows: two decimals below 10, one from 10, none from 100. A
    /// half rounds away from zero, so 40390.5 reads 40,391.
    /// </summary>
    [Theory]
    [InlineData(40390.5, "1 in 40,391")]
    [InlineData(100.0, "1 in 100")]
    [InlineData(86.94, "1 in 86.9")]
    [InlineData(10.0, "1 in 10.0")]
    [InlineData(4.6601, "1 in 4.66")]
    [InlineData(1.0, "1 in 1.00")]
    [InlineData(double.NaN, "—")]
    [InlineData(double.PositiveInfinity, "—")]
    public void RatesReadOneInNToThreeFiguresOrTheWholeHand(double oneIn, string text) => Assert.Equal(text, StatsText.OneIn(oneIn));

    [Fact]
    public void NoRateReadsAsADash() => Assert.Equal(StatsText.None, StatsText.OneIn(null));

    /// <summary>
    /// The sign follows the rounded value: -0.04 rounds to zero and loses its minus.
    /// </summary>
    [Theory]
    [InlineData(1.25, "+1.3 SD")]
    [InlineData(-0.44, "-0.4 SD")]
    [InlineData(0.04, "0.0 SD")]
    [InlineData(-0.04, "0.0 SD")]
    [InlineData(double.NaN, "—")]
    public void DeviationsCarryTheirSignAndOneDecimal(double deviation, string text) => Assert.Equal(text, StatsText.Deviation(deviation));

    /// <summary>
    /// The length fits 1 - log10(oneIn) / 6, held at zero: 10 gives 5/6, while 100,000,000 would
    /// give -1/3 and stays at 0.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1f)]
    [InlineData(10.0, 5f / 6f)]
    [InlineData(1_000_000.0, 0f)]
    [InlineData(100_000_000.0, 0f)]
    public void RateBarsAreOnALogScaleOfSixDecades(double oneIn, float length) => Assert.Equal(length, StatsScreen.RateBar(oneIn), 5);

    /// <summary>
    /// NaN keeps a missing rate apart from a one-in-a-million rate, whose bar has length 0.
    /// </summary>
    [Fact]
    public void NoRateHasNoBar() => Assert.True(float.IsNaN(StatsScreen.RateBar(null)));

    [Theory]
    [InlineData(WinningHandType.FourOfAKind, PokerGame.BonusPoker, "FOUR 5-K")]
    [InlineData(WinningHandType.FourOfAKind, PokerGame.AcesAndFaces, "FOUR 2-10")]
    [InlineData(WinningHandType.RoyalFlush, PokerGame.DeucesWild, "NATURAL ROYAL FLUSH")]
    [InlineData(WinningHandType.KingsOrBetter, PokerGame.JokerPoker, "KINGS OR BETTER")]
    [InlineData(WinningHandType.FourOfAKind, null, "FOUR OF A KIND")]
    public void AHandIsNamedAsItsGameNamesIt(WinningHandType hand, PokerGame? game, string name) => Assert.Equal(name, StatsText.HandName(hand, game));
}
