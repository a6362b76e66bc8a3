/*
 * Holds three-stop colour sets that ControlPainter.PaintBody shades a control's body with: Top at
 * the upper edge, Middle at 48 % of the height, Bottom at the lower edge. The looks are shared
 * instances, built once when the type is first used, so changing a colour here changes each
 * control painted with that look. PaintBody replaces the look it is given with Disabled when the
 * state is disabled.
 */
using SkiaSharp;

namespace AssetGenerator.Art;

/// <summary>The body colours of a glossy control, top to bottom.</summary>
internal sealed record ButtonLook(string Name, SKColor Top, SKColor Middle, SKColor Bottom)
{
    public static ButtonLook Ruby { get; } = new("Ruby", new SKColor(0xFF, 0x6A, 0x5C), new SKColor(0xD4, 0x16, 0x2E), new SKColor(0x7C, 0x05, 0x16));

    public static ButtonLook Royal { get; } = new("Royal", new SKColor(0x6A, 0xA4, 0xFF), new SKColor(0x22, 0x58, 0xD0), new SKColor(0x0A, 0x23, 0x66));

    public static ButtonLook Emerald { get; } = new("Emerald", new SKColor(0x6E, 0xF0, 0x9C), new SKColor(0x16, 0xA0, 0x52), new SKColor(0x05, 0x4E, 0x24));

    public static ButtonLook Amber { get; } = new("Amber", new SKColor(0xFF, 0xE0, 0x7A), new SKColor(0xF0, 0x9C, 0x16), new SKColor(0x92, 0x4A, 0x02));

    /// <summary>The unlit glass of toggles that are off.</summary>
    public static ButtonLook Night { get; } = new("Night", new SKColor(0x3A, 0x44, 0x66), new SKColor(0x17, 0x1D, 0x34), new SKColor(0x07, 0x09, 0x14));

    /// <summary>Lit toggles: warm light behind the glass.</summary>
    public static ButtonLook Lit { get; } = new("Lit", new SKColor(0xFF, 0xF4, 0xB0), new SKColor(0xFF, 0xC4, 0x2E), new SKColor(0xC0, 0x6A, 0x04));

    public static ButtonLook Disabled { get; } = new("Disabled", new SKColor(0x8A, 0x8E, 0x98), new SKColor(0x55, 0x59, 0x62), new SKColor(0x2C, 0x2E, 0x34));
}
