using System.Numerics;
using Engine.Raylib;

namespace Desktop.Tests;

public sealed class ColorShiftTests
{
    /// <summary>What blending a fill over a colour does, one fill after another, as the window does it.</summary>
    private static Vector3 Blend(Vector3 under, (Vector3 Color, float Alpha) fill) => (under * (1f - fill.Alpha)) + (fill.Color * fill.Alpha);

    public static TheoryData<float, float, float> Colours => new()
    {
        { 0f, 0f, 0f },
        { 1f, 1f, 1f },
        { 0.9f, 0.2f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void FillsComposedIntoOneShiftDoWhatTheFillsDoOneAfterAnother(float red, float green, float blue)
    {
        var under = new Vector3(red, green, blue);
        (Vector3 Color, float Alpha)[] fills = [(new Vector3(0f, 0.01f, 0.04f), 0.62f), (new Vector3(0.5f, 0.3f, 0.1f), 0.2f), (new Vector3(0f, 0.01f, 0.04f), 0.45f)];

        Vector3 blended = fills.Aggregate(under, Blend);
        ColorShift composed = fills.Aggregate(ColorShift.Identity, (shift, fill) => shift.Then(ColorShift.OfFill(fill.Color, fill.Alpha)));

        Assert.True(Vector3.Distance(blended, composed.Apply(under)) < 1e-5f, $"{blended} vs {composed.Apply(under)}");
        Assert.False(composed.IsIdentity);
        Assert.True(ColorShift.Identity.Then(ColorShift.Identity).IsIdentity);
    }

    /// <summary>
    /// A colour drawn with coverage a under a fill ends as the fill over the blend; drawn shifted over the shifted
    /// picture under it, with the fill left out, it ends the same.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void DrawingShiftedUnderAFillLeftOutEndsAsDrawingThenFilling(float coverage)
    {
        var picture = new Vector3(0.2f, 0.6f, 0.3f);
        var drawn = new Vector3(0.9f, 0.8f, 0.1f);
        (Vector3 Color, float Alpha) fill = (new Vector3(0f, 0.01f, 0.04f), 0.45f);
        ColorShift shift = ColorShift.OfFill(fill.Color, fill.Alpha);

        Vector3 drawThenFill = Blend(Blend(picture, (drawn, coverage)), fill);
        Vector3 shiftedThenDrawn = Blend(shift.Apply(picture), (shift.Apply(drawn), coverage));

        Assert.True(Vector3.Distance(drawThenFill, shiftedThenDrawn) < 1e-5f, $"{drawThenFill} vs {shiftedThenDrawn}");
    }
}
