/*
 * Holds named sets of four immutable colours: three that run from light to dark for a radial felt
 * gradient, and one for the rail. The static palettes are built once and shared. Being a record, a
 * palette compares by value, and a with expression makes a changed copy without touching the
 * shared one.
 */
using SkiaSharp;

namespace AssetGenerator.Art;

/// <summary>The colours of one table's felt, from the lit centre to the shadowed edge, and its rail.</summary>
internal sealed record FeltPalette(string Name, SKColor Centre, SKColor Middle, SKColor Edge, SKColor Rail)
{
    public static FeltPalette Green { get; } = new("Green", new SKColor(0x23, 0x94, 0x52), new SKColor(0x12, 0x6A, 0x37), new SKColor(0x05, 0x32, 0x18), new SKColor(0x0E, 0x1A, 0x12));

    public static FeltPalette Blue { get; } = new("Blue", new SKColor(0x24, 0x68, 0xBC), new SKColor(0x13, 0x44, 0x8C), new SKColor(0x05, 0x1B, 0x44), new SKColor(0x0B, 0x12, 0x22));

    public static FeltPalette Purple { get; } = new("Purple", new SKColor(0x80, 0x3E, 0xB0), new SKColor(0x52, 0x22, 0x80), new SKColor(0x21, 0x09, 0x3C), new SKColor(0x16, 0x0C, 0x1E));

    public static FeltPalette Lobby { get; } = new("Lobby", new SKColor(0x4A, 0x2C, 0x8C), new SKColor(0x24, 0x14, 0x55), new SKColor(0x08, 0x04, 0x18), new SKColor(0x0C, 0x07, 0x18));
}
