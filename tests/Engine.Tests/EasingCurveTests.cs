/*
 * Checks the values an easing curve gives at its keys, between them and beyond its ends. Each test
 * builds a curve from keys or a ready-made factory and evaluates it directly, with no runtime
 * involved.
 */
namespace Engine.Tests;

public sealed class EasingCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 0.9f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    public void TheDefaultCurveIsTheLineFromZeroToOneHeldBeyondItsEnds(float factor, float expected)
    {
        // A curve made without keys has to match the linear one. Factors outside the range take
        // the nearest end's value: −0.5 gives 0 and 1.5 gives 1.
        Assert.Equal(expected, new EasingCurve().Evaluate(factor), 1e-5f);
        Assert.Equal(expected, EasingCurve.Linear().Evaluate(factor), 1e-5f);
    }

    [Fact]
    public void ACurvePassesThroughItsKeysInTimeOrderWhateverTheOrderTheyWereGiven()
    {
        // The middle value lies above both ends, so a curve that skipped that key would miss 3 at
        // 0.5.
        var curve = new EasingCurve(
            new EasingCurve.Key(1f, 2f),
            new EasingCurve.Key(0f, 0f),
            new EasingCurve.Key(0.5f, 3f));

        Assert.Equal([0f, 0.5f, 1f], curve.Keys.Select(key => key.Time));
        Assert.Equal(0f, curve.Evaluate(0f), 1e-5f);
        Assert.Equal(3f, curve.Evaluate(0.5f), 1e-5f);
        Assert.Equal(2f, curve.Evaluate(1f), 1e-5f);
    }

    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void FlatKeysEaseInAndOut(float factor, float expected)
    {
        // With zero slopes the segment is the smoothstep 3t² − 2t³.
        var curve = new EasingCurve(new EasingCurve.Key(0f, 0f), new EasingCurve.Key(1f, 1f));

        // At 0.25 this is 3 × 0.0625 − 2 × 0.015625 = 0.15625.
        Assert.Equal(expected, curve.Evaluate(factor), 1e-5f);
    }

    [Fact]
    public void ACurveMayOvershootBetweenItsKeys()
    {
        EasingCurve curve = EasingCurve.BackOut();

        Assert.Equal(1.1f, curve.Evaluate(0.7f), 1e-5f);
        // Results are not clamped to the range of the end values; only the factor is held.
        Assert.True(curve.Evaluate(0.85f) > 1f);
        Assert.Equal(1f, curve.Evaluate(1f), 1e-5f);
    }

    [Fact]
    public void ACurveWithOneKeyIsConstant()
    {
        var curve = new EasingCurve(new EasingCurve.Key(0.5f, 0.3f));

        // One key makes no segment to interpolate, so its value comes back exactly, before and
        // after its time.
        Assert.Equal(0.3f, curve.Evaluate(0f));
        Assert.Equal(0.3f, curve.Evaluate(2f));
    }
}
