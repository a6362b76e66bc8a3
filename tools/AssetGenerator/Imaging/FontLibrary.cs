using SkiaSharp;

namespace AssetGenerator.Imaging;

/// <summary>The game's shipped fonts, copied next to the generator so pictures use the same faces as the game.</summary>
internal static class FontLibrary
{
    public const string DisplayFile = "NotoSerifDisplay-Bold.ttf";
    public const string TextFile = "Lato-Regular.ttf";
    public const string TextBoldFile = "Lato-Bold.ttf";
    public const string SymbolsFile = "NotoSansSymbols2-Regular.ttf";

    private static readonly Lazy<SKTypeface> LazyDisplay = new(() => Load(DisplayFile));
    private static readonly Lazy<SKTypeface> LazyTextBold = new(() => Load(TextBoldFile));

    /// <summary>Titles, numbers and card indices.</summary>
    public static SKTypeface Display => LazyDisplay.Value;

    /// <summary>Captions fixed into pictures (badges).</summary>
    public static SKTypeface TextBold => LazyTextBold.Value;

    private static SKTypeface Load(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Fonts", file);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Font not found next to the generator: {path}");
        }

        return SKTypeface.FromFile(path) ?? throw new InvalidOperationException($"Font could not be read: {path}");
    }
}
