/*
 * Checks that a due time is written in one form whatever the culture, cut to the second with its
 * offset kept, and that other text, null included, is refused.
 */
using System.Globalization;
using Game.Session;

namespace Game.Tests.Session;

public sealed class DueTimeTextTests
{
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("th-TH")]
    public void ADueTimeReadsBackToTheSecondWhateverThePlayersCulture(string culture)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // The default calendars of ar-SA and th-TH are not Gregorian, so formatting by the
            // current culture would write another year than 2025.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var due = new DateTimeOffset(2025, 3, 4, 17, 5, 9, 730, TimeSpan.FromHours(1));

            string text = DueTimeText.ToText(due);

            Assert.Equal("2025-03-04T17:05:09+01:00", text);
            Assert.True(DueTimeText.TryParse(text, out DateTimeOffset read));
            Assert.Equal(due.AddMilliseconds(-730), read);
            // Equality of DateTimeOffset compares the instant alone, so 16:05:09+00:00 would pass
            // the line above; the offset needs its own check.
            Assert.Equal(due.Offset, read.Offset);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("3/4/2025 5:05:09 PM")]
    [InlineData("2025-03-04T17:05:09")]
    [InlineData("2025-13-04T17:05:09+01:00")]
    public void AnythingButTheOneFormIsNotADueTime(string? text)
    {
        Assert.False(DueTimeText.TryParse(text, out _));
    }
}
