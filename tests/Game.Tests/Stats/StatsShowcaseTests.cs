/*
 * Checks StatsShowcase.Parse by comparing its whole result, a rules flag, a line count and an
 * optional paytable name, or null when the text is refused.
 */
using Game.Stats;

namespace Game.Tests.Stats;

/// <summary>The statistics' picture option: a view, lines to scroll and a paytable, or a clear refusal.</summary>
public sealed class StatsShowcaseTests
{
    [Theory]
    [InlineData("hands", false, 0, null)]
    [InlineData("rules-3", true, 3, null)]
    [InlineData("hands-12:Double Double Bonus 9/6", false, 12, "Double Double Bonus 9/6")]
    [InlineData("rules:Deuces Wild Full Pay", true, 0, "Deuces Wild Full Pay")]
    public void AViewLinesAndAPaytableAreRead(string text, bool rules, int lines, string? paytable)
    {
        Assert.Equal((rules, lines, paytable), StatsShowcase.Parse(text));
    }

    /// <summary>
    /// One bad part refuses the whole text: a hyphen needs a plain count after it, so an empty,
    /// signed, non-numeric or repeated count gives null, and so does 1000.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("chart")]
    [InlineData("hands-")]
    [InlineData("hands--2")]
    [InlineData("hands-x")]
    [InlineData("rules-2-3")]
    [InlineData("hands-1000")]
    public void AnythingElseIsRefused(string text)
    {
        Assert.Null(StatsShowcase.Parse(text));
    }
}
