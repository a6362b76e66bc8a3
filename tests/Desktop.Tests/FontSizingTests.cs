using Engine.Raylib;

namespace Desktop.Tests;

public sealed class FontSizingTests
{
    [Fact]
    public void TextFrom16To256UnitsIsDrawnFromAFewAtlasesNeverScaledUpNorDownByAFifth()
    {
        var atlases = new HashSet<int>();
        for (float size = FontSizing.SmallestAtlas; size <= FontSizing.LargestAtlas; size += 0.25f)
        {
            int atlas = FontSizing.AtlasSize(size);
            atlases.Add(atlas);

            // Rounding the atlas to whole pixels may leave it a fraction of a pixel below the text.
            Assert.InRange(atlas, size - 0.5f, size * 1.2f);
        }

        // An animated scale must not rasterise a new atlas for every size it passes through.
        Assert.InRange(atlases.Count, 2, 17);
    }

    [Theory]
    [InlineData(0f, 16)]
    [InlineData(8f, 16)]
    [InlineData(float.NaN, 16)]
    [InlineData(32f, 32)]
    [InlineData(64f, 64)]
    [InlineData(1000f, 256)]
    public void SizesOnOrBeyondTheRangeUseItsEndsOrTheExactStep(float size, int atlas)
        => Assert.Equal(atlas, FontSizing.AtlasSize(size));

    [Theory]
    [InlineData(56f, 97f, new[] { 64, 76, 91, 108 })]
    [InlineData(30f, 30f, new[] { 32 })]
    [InlineData(97f, 56f, new int[0])]
    [InlineData(0f, 17f, new[] { 16, 19 })]
    [InlineData(200f, 5000f, new[] { 215, 256 })]
    public void ARangeOfSizesTakesEveryAtlasItsSizesAreDrawnFrom(float smallest, float largest, int[] atlases)
    {
        Assert.Equal(atlases, FontSizing.AtlasSizes(smallest, largest));

        // Each size of the range is drawn from one of them.
        for (float size = smallest; size <= largest && size <= 400f; size += 0.5f)
        {
            Assert.Contains(FontSizing.AtlasSize(size), atlases);
        }
    }

    [Fact]
    public void TheAtlasesHoldPrintableAsciiAndTheFourSuits()
    {
        var codepoints = FontSizing.Codepoints.ToHashSet();

        Assert.All(Enumerable.Range(0x20, 0x7F - 0x20), c => Assert.Contains(c, codepoints));
        Assert.All("\u2660\u2665\u2666\u2663\u00D7\u2022\u20AC\u00A9\u2190\u2192", c => Assert.Contains(c, codepoints));
    }
}
