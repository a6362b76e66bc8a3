/*
 * Checks that numbers are formatted by culture, that only web addresses reach the browser step,
 * and that the random source keeps its ranges and fills its buffers. The address tests replace the
 * launching step with a recorder and read refusals from a captured log. Each test builds the
 * objects it uses, and the one that changes the current culture puts it back.
 */
using System.Globalization;
using Engine.Platform;

namespace Engine.Tests;

public sealed class PlatformTests
{
    /// <summary>Opens nothing: records what would have been handed to the browser.</summary>
    private sealed class RecordingApp : AppInfo
    {
        public List<Uri> Opened { get; } = [];

        /// <summary>
        /// Records the address before answering true, so Opened holds just the addresses that
        /// OpenUrl let through.
        /// </summary>
        protected override bool Launch(Uri address)
        {
            Opened.Add(address);
            return true;
        }
    }

    /// <summary>
    /// The pattern supplies the currency sign and the culture only the separators, so de-DE turns
    /// 1000 into $1.000 and not into a euro amount.
    /// </summary>
    [Theory]
    [InlineData("en-US", NumberText.Credits, 1234567L, "1,234,567")]
    [InlineData("en-US", NumberText.Money, 1234567L, "$1,234,567")]
    [InlineData("en-US", NumberText.Credits, 0L, "0")]
    [InlineData("en-US", NumberText.Money, 999L, "$999")]
    [InlineData("en-US", NumberText.Credits, -2500L, "-2,500")]
    [InlineData("de-DE", NumberText.Credits, 1234567L, "1.234.567")]
    [InlineData("de-DE", NumberText.Money, 1000L, "$1.000")]
    [InlineData("", NumberText.Money, 1234567L, "$1,234,567")]
    public void NumbersAreGroupedTheWayTheGivenCultureGroupsThem(string culture, string pattern, long value, string expected)
        => Assert.Equal(expected, NumberText.Format(value, pattern, CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void WithoutAGivenCultureNumbersFollowTheCurrentOne()
    {
        // The current culture outlives the test on its thread, so it is restored even when the
        // assertion throws.
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("$12.345", NumberText.Format(12345, NumberText.Money));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/game")]
    [InlineData("mailto:player@example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("www.example.com")]
    [InlineData("")]
    public void OnlyWebAddressesAreOpenedAndAnythingElseIsRefusedWithAWarning(string address)
    {
        var app = new RecordingApp();
        using var log = new LogCapture();

        Assert.False(app.OpenUrl(address));

        Assert.Empty(app.Opened);
        // Assert.Single also requires that there is exactly one warning per refusal.
        Assert.Contains("only http and https", Assert.Single(log.Warnings), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://example.com/")]
    [InlineData("https://example.com/privacy?lang=en")]
    [InlineData("HTTPS://EXAMPLE.COM/")]
    public void WebAddressesAreHandedToTheBrowser(string address)
    {
        var app = new RecordingApp();

        Assert.True(app.OpenUrl(address));

        // Uri lowercases scheme and host, so the upper-case address compares equal too.
        Assert.Equal(new Uri(address), Assert.Single(app.Opened));
    }

    [Fact]
    public void RandomRangesStayWithinTheirBounds()
    {
        var random = new GameRandom(seed: 7);

        for (int i = 0; i < 1000; i++)
        {
            // The integer upper bound is exclusive: Range(3, 6) may give 3, 4 or 5.
            Assert.InRange(random.Range(3, 6), 3, 5);
            Assert.InRange(random.Range(-1f, 1f), -1f, 1f);
        }
    }

    [Fact]
    public void StrongBytesFillTheWholeBuffer()
    {
        byte[] first = new byte[64];
        byte[] second = new byte[64];

        GameRandom.GetStrongBytes(first);
        GameRandom.GetStrongBytes(second);

        Assert.NotEqual(first, second);
        // A fill that stopped early would leave the tail zero while the two buffers still
        // differed.
        Assert.Contains(first[^8..], b => b != 0);
    }
}
