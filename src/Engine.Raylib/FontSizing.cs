namespace Engine.Raylib;

/// <summary>
/// Which glyph atlases a TrueType font is rasterised at, and which code points they hold. Text is drawn
/// from the smallest atlas at least as large as the text, so it is only ever scaled down by less than a
/// fifth: sharp at every size without rasterising a new atlas for each size an animation passes through.
/// </summary>
internal static class FontSizing
{
    public const int SmallestAtlas = 16;
    public const int LargestAtlas = 256;

    /// <summary>Atlases grow by a quarter of an octave from one to the next.</summary>
    private const float StepsPerOctave = 4f;

    /// <summary>ASCII, Latin-1 (names with accents, ©, ×), typographic punctuation, €, ™, arrows and the four suits.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>The pixel size of the atlas that text of the given size is drawn from.</summary>
    public static int AtlasSize(float fontSize)
    {
        if (!(fontSize > SmallestAtlas))
        {
            return SmallestAtlas;
        }

        // The tolerance keeps sizes that sit on a step (32, 64, 128) on that step despite rounding.
        float steps = MathF.Ceiling((StepsPerOctave * MathF.Log2(fontSize / SmallestAtlas)) - 1e-3f);
        float size = SmallestAtlas * MathF.Pow(2f, steps / StepsPerOctave);
        return Math.Min(LargestAtlas, (int)MathF.Round(size));
    }

    /// <summary>Every atlas that text from <paramref name="smallest"/> to <paramref name="largest"/> pixels is drawn from, smallest first.</summary>
    public static IEnumerable<int> AtlasSizes(float smallest, float largest)
    {
        int first = AtlasSize(smallest), last = AtlasSize(largest);
        int previous = 0;
        for (int step = 0; ; step++)
        {
            int size = Math.Min(LargestAtlas, (int)MathF.Round(SmallestAtlas * MathF.Pow(2f, step / StepsPerOctave)));
            if (size > last || size == previous)
            {
                yield break;
            }

            if (size >= first)
            {
                yield return size;
            }

            previous = size;
        }
    }

    private static int[] BuildCodepoints()
    {
        var codepoints = new List<int>();
        AddRange(codepoints, 0x20, 0x7E);
        AddRange(codepoints, 0xA0, 0xFF);
        codepoints.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]);
        AddRange(codepoints, 0x2190, 0x2193);
        codepoints.AddRange([0x2660, 0x2663, 0x2665, 0x2666]);
        return [.. codepoints];
    }

    private static void AddRange(List<int> codepoints, int first, int last)
    {
        for (int codepoint = first; codepoint <= last; codepoint++)
        {
            codepoints.Add(codepoint);
        }
    }
}
