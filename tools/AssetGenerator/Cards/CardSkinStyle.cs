/*
 * Holds the colours and switches that the card painter reads, one immutable record per deck look.
 * A painter takes a style as a parameter and asks Ink for the suit's colour, so a new look needs
 * another instance and not another drawing routine. The three ready-made styles are created once,
 * when the type is initialised, and are listed together in All.
 */
using Game.Rules;
using SkiaSharp;

namespace AssetGenerator.Cards;

/// <summary>Everything that distinguishes one deck look from another.</summary>
internal sealed record CardSkinStyle(
    string Name,
    SKColor FaceTop,
    SKColor FaceBottom,
    SKColor FaceBorder,
    SKColor? InnerFrame,
    SKColor RedInk,
    SKColor BlackInk,
    bool NeonInk,
    SKColor CourtRedLight,
    SKColor CourtRedDark,
    SKColor CourtBlackLight,
    SKColor CourtBlackDark,
    CardBackStyle Back)
{
    /// <summary>
    /// Every suit that is not red takes BlackInk, whatever hue that holds; in MidnightNeon it is a
    /// bright cyan.
    /// </summary>
    public SKColor Ink(CardSuit suit) => SuitShapes.IsRed(suit) ? RedInk : BlackInk;

    /// <summary>
    /// The null InnerFrame makes CardFacePainter.PaintBlank skip the inner line, so this face has
    /// just its outer border.
    /// </summary>
    public static CardSkinStyle Classic { get; } = new(
        Name: "Classic",
        FaceTop: new SKColor(0xFF, 0xFE, 0xFB),
        FaceBottom: new SKColor(0xF1, 0xEC, 0xE1),
        FaceBorder: new SKColor(0xB9, 0xB1, 0xA2),
        InnerFrame: null,
        RedInk: new SKColor(0xD1, 0x12, 0x2B),
        BlackInk: new SKColor(0x14, 0x14, 0x18),
        NeonInk: false,
        CourtRedLight: new SKColor(0xC4, 0x1E, 0x33),
        CourtRedDark: new SKColor(0x5E, 0x06, 0x12),
        CourtBlackLight: new SKColor(0x3A, 0x3D, 0x48),
        CourtBlackDark: new SKColor(0x0C, 0x0D, 0x12),
        Back: CardBackStyle.Lattice);

    /// <summary>
    /// The court colours for black suits are blues here, so spade and club panels differ clearly
    /// from the near-black index ink.
    /// </summary>
    public static CardSkinStyle RoyalBlue { get; } = new(
        Name: "RoyalBlue",
        FaceTop: new SKColor(0xFF, 0xFF, 0xFF),
        FaceBottom: new SKColor(0xEC, 0xF0, 0xF8),
        FaceBorder: new SKColor(0x9C, 0xA8, 0xC4),
        InnerFrame: new SKColor(0x2A, 0x4F, 0xB0),
        RedInk: new SKColor(0xD0, 0x10, 0x30),
        BlackInk: new SKColor(0x0C, 0x14, 0x2E),
        NeonInk: false,
        CourtRedLight: new SKColor(0xC8, 0x22, 0x3C),
        CourtRedDark: new SKColor(0x66, 0x08, 0x1A),
        CourtBlackLight: new SKColor(0x2F, 0x5B, 0xD6),
        CourtBlackDark: new SKColor(0x07, 0x17, 0x4A),
        Back: CardBackStyle.Guilloche);

    /// <summary>
    /// NeonInk switches the painters to glows and bright cores. Both inks must stay bright, since
    /// they are drawn directly on a dark face and also colour the glow.
    /// </summary>
    public static CardSkinStyle MidnightNeon { get; } = new(
        Name: "MidnightNeon",
        FaceTop: new SKColor(0x1E, 0x1B, 0x3A),
        FaceBottom: new SKColor(0x0D, 0x0B, 0x1E),
        FaceBorder: new SKColor(0x5C, 0x4F, 0xA8),
        InnerFrame: new SKColor(0x3A, 0x31, 0x78),
        RedInk: new SKColor(0xFF, 0x3F, 0x74),
        BlackInk: new SKColor(0x3C, 0xE6, 0xFF),
        NeonInk: true,
        CourtRedLight: new SKColor(0x4A, 0x12, 0x3A),
        CourtRedDark: new SKColor(0x16, 0x06, 0x18),
        CourtBlackLight: new SKColor(0x0E, 0x35, 0x52),
        CourtBlackDark: new SKColor(0x05, 0x0C, 0x1C),
        Back: CardBackStyle.Neon);

    /// <summary>
    /// Static initialisers run in the order they are written, so this list must stay below the
    /// styles it names; placed above them, it would capture nulls.
    /// </summary>
    public static IReadOnlyList<CardSkinStyle> All { get; } = [Classic, RoyalBlue, MidnightNeon];
}
