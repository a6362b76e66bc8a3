/*
 * Checks what the concrete tweens write to their targets: alpha, colour, integer, position, scale
 * and rotation. Most tests set Begin and End and then assign Factor, which computes and applies
 * the value without a play. The tests of relative tweens call Play(true, true) instead, because
 * the present state of the target is taken as the start there. The constructor has already stepped
 * 0.25 s, so such a play moves by that much before Play returns. Two theories at the end call the
 * static angle helpers of RotationTween directly.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;

namespace Game.Tests.Framework;

public sealed class TweenKindsTests
{
    private readonly EngineRuntime _runtime = EngineRuntime.Reset();

    /// <summary>
    /// Gives the first update of a play its length: with a Duration of 0.5 a play stands halfway as
    /// soon as Play returns.
    /// </summary>
    public TweenKindsTests() => _runtime.Step(0.25f);

    /// <summary>
    /// The remainder keeps the sign of the angle in C#, so a turn is added before the second one:
    /// -30 gives -30, then 330. Equal directions thus compare equal, however the engine reports
    /// them.
    /// </summary>
    private static float Degrees(float angle) => ((angle % 360f) + 360f) % 360f;

    [Fact]
    public void AlphaTweenWritesOnlyTheAlphaOfSpriteAndGraphic()
    {
        var card = new SceneObject("Card", rectTransform: true);
        SpriteRenderer sprite = card.AddComponent<SpriteRenderer>();
        Image image = card.AddComponent<Image>();
        image.Color = new Color(1f, 0f, 0f);
        AlphaTween tween = card.AddComponent<AlphaTween>();
        tween.Begin = 0f;
        tween.End = 1f;

        tween.Factor = 0.5f;

        // The sprite is white and the image red, so a tween that wrote the whole colour would
        // spoil at least one of them.
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), sprite.Color);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), image.Color);
        Assert.Equal(0.5f, tween.Result);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.2f)]
    public void AValueShownAtCreationReachesOnlyConfiguredTargets(bool configured, float alpha)
    {
        // Filled by the factory, so after Instantiate it refers to the image of the latest factory
        // run.
        Image? image = null;
        var template = new ObjectTemplate("Fader", () =>
        {
            var root = new SceneObject("Fader", rectTransform: true);
            image = root.AddComponent<Image>();
            AlphaTween tween = root.AddComponent<AlphaTween>();
            tween.End = 0.2f;
            tween.SetOnAwake = Tween.SetMode.End;
            if (configured)
            {
                // Only a target set here is known early enough to receive the End value of 0.2
                // during creation. Without it the image keeps its alpha of 1, though the tween
                // does find it for later writes.
                tween.TargetGraphic = image;
            }

            return root;
        });

        SceneObject fader = template.Instantiate();

        Assert.Equal(alpha, image!.Color.A);

        // Found at creation either way, so later updates reach it.
        fader.GetComponent<AlphaTween>()!.Factor = 0.5f;
        // Halfway from the default Begin of 0 to 0.2.
        Assert.Equal(0.1f, image.Color.A, 5);
    }

    [Fact]
    public void ColorTweenWritesTheWholeColour()
    {
        var lamp = new SceneObject("Lamp", rectTransform: true);
        SpriteRenderer sprite = lamp.AddComponent<SpriteRenderer>();
        Label label = lamp.AddComponent<Label>();
        ColorTween tween = lamp.AddComponent<ColorTween>();
        tween.Begin = new Color(0f, 0f, 0f, 0f);
        tween.End = new Color(1f, 0.5f, 0.25f, 1f);

        tween.Factor = 0.5f;

        // Half of each End channel, alpha included, since Begin is zero in all four.
        var expected = new Color(0.5f, 0.25f, 0.125f, 0.5f);
        Assert.Equal(expected, sprite.Color);
        Assert.Equal(expected, label.Color);
        Assert.Equal(expected, tween.Result);
    }

    [Fact]
    public void ColourKindsWithoutTargetsOnlyComputeTheirResult()
    {
        ColorTween tween = new SceneObject("Nothing").AddComponent<ColorTween>();
        tween.End = Color.White;

        tween.Factor = 1f;

        Assert.Equal(Color.White, tween.Result);
    }

    /// <summary>
    /// The change is cut toward zero before it is added to Begin: 0 to -10 at 0.25 gives -2.5 and
    /// so -2, where rounding down would give -3. Likewise 9.9 becomes 9, so End shows only when the
    /// factor gets there.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.25f, 2)]
    [InlineData(0, 10, 0.99f, 9)]
    [InlineData(0, -10, 0.25f, -2)]
    [InlineData(5, 15, 1f, 15)]
    [InlineData(100, 0, 0.5f, 50)]
    public void IntTweenTruncatesTheChangeTowardZero(int begin, int end, float factor, int expected)
    {
        IntTween tween = new SceneObject("Meter").AddComponent<IntTween>();
        tween.Begin = begin;
        tween.End = end;

        tween.Factor = factor;

        Assert.Equal(expected, tween.Result);
    }

    [Fact]
    public void PositionTweenInLocalSpaceMovesTheAnchoredPositionAndKeepsZ()
    {
        var parent = new SceneObject("Row", rectTransform: true);
        var card = new SceneObject("Card", rectTransform: true);
        card.Transform.SetParent(parent.Transform, worldPositionStays: false);
        card.Transform.LocalPosition = new Vector3(0f, 0f, 7f);
        PositionTween tween = card.AddComponent<PositionTween>();
        tween.Begin = new Vector3(0f, 0f, 50f);
        tween.End = new Vector3(100f, 40f, 90f);

        tween.Factor = 0.5f;

        // On a rect transform the tween writes two dimensions only. Its own halfway Z would be 70,
        // but the card keeps the 7 it had.
        Assert.Equal(new Vector2(50f, 20f), card.RectTransform!.AnchoredPosition);
        Assert.Equal(7f, card.Transform.LocalPosition.Z);
    }

    /// <summary>
    /// Halfway to 100 is 50. Written as a local position it is shifted by the parent's 10 to a
    /// world X of 60; written as a global one it stays 50.
    /// </summary>
    [Theory]
    [InlineData(CoordinateSpace.Local, 60f)]
    [InlineData(CoordinateSpace.Global, 50f)]
    public void PositionTweenOfAPlainTransformWritesTheChosenSpace(CoordinateSpace space, float worldX)
    {
        var parent = new SceneObject("Table");
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        var chip = new SceneObject("Chip");
        chip.Transform.SetParent(parent.Transform, worldPositionStays: false);
        PositionTween tween = chip.AddComponent<PositionTween>();
        tween.TransformSpace = space;
        tween.End = new Vector3(100f, 0f, 0f);

        tween.Factor = 0.5f;

        Assert.Equal(worldX, chip.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(CoordinateSpace.Global, false)]
    [InlineData(CoordinateSpace.Local, false)]
    [InlineData(CoordinateSpace.Local, true)]
    public void RelativePositionPlayMovesOnFromWhereTheObjectIs(CoordinateSpace space, bool rect)
    {
        var parent = new SceneObject("Row", rectTransform: rect);
        parent.Transform.LocalPosition = new Vector3(3f, 4f, 0f);
        var card = new SceneObject("Card", rectTransform: rect);
        card.Transform.SetParent(parent.Transform, worldPositionStays: false);
        card.Transform.LocalPosition = new Vector3(30f, 40f, 0f);
        // Read before the play, in the same space the tween will write, because the play itself
        // moves the object.
        Vector3 start = space == CoordinateSpace.Global ? card.Transform.Position : card.Transform.LocalPosition;
        PositionTween tween = card.AddComponent<PositionTween>();
        tween.TransformSpace = space;
        tween.Relative = true;
        // Only the difference between Begin and End, (10, 20), should matter in a relative play.
        // The large offset of 1000 would show at once if the absolute values were used. Half the
        // duration passes in Play, hence (5, 10).
        tween.Begin = new Vector3(1000f, 1000f, 0f);
        tween.End = new Vector3(1010f, 1020f, 0f);
        tween.Duration = 0.5f;

        tween.Play(true, true);

        Vector3 now = space == CoordinateSpace.Global ? card.Transform.Position : card.Transform.LocalPosition;
        Assert.Equal(start + new Vector3(5f, 10f, 0f), now);
    }

    [Fact]
    public void RelativeScalePlayGrowsFromThePresentScale()
    {
        var chip = new SceneObject("Chip");
        chip.Transform.LocalScale = new Vector3(2f);
        ScaleTween tween = chip.AddComponent<ScaleTween>();
        tween.Begin = Vector3.One;
        tween.End = new Vector3(1.5f);
        tween.Relative = true;
        tween.Duration = 0.5f;

        tween.Play(true, true);
        // The change of 0.5 is added to the present scale of 2, not multiplied with it: 2.25
        // halfway and 2.5 at the end.
        Assert.Equal(new Vector3(2.25f), chip.Transform.LocalScale);
        _runtime.Step(0.25f);
        Assert.Equal(new Vector3(2.5f), chip.Transform.LocalScale);
    }

    [Fact]
    public void ScaleTweenWritesTheTargetNotItsOwnObject()
    {
        var target = new SceneObject("Target");
        var driver = new SceneObject("Driver");
        ScaleTween tween = driver.AddComponent<ScaleTween>();
        tween.Target = target;
        tween.End = new Vector3(4f);

        tween.Factor = 0.5f;

        // Halfway from the default Begin of zero to 4. The driver keeps its scale of one, so the
        // tween does not write its own object once Target is set.
        Assert.Equal(new Vector3(2f), target.Transform.LocalScale);
        Assert.Equal(Vector3.One, driver.Transform.LocalScale);
    }

    [Fact]
    public void RelativeAlphaPlayFadesFromThePresentAlpha()
    {
        var card = new SceneObject("Card", rectTransform: true);
        Image image = card.AddComponent<Image>();
        image.Color = Color.White.WithAlpha(0.8f);
        AlphaTween tween = card.AddComponent<AlphaTween>();
        tween.Begin = 1f;
        tween.End = 0.5f;
        tween.Relative = true;

        // The fade runs from 0.8 by End - Begin = -0.5. An absolute one would start at 1 and show
        // 0.875 after this first step.
        tween.Play(true, true);

        // One 0.25 s step of a 1 s fade by 0.5 from the present 0.8.
        Assert.Equal(0.8f - 0.125f, image.Color.A, 5);
    }

    /// <summary>
    /// Counterclockwise turns are positive. From 350 to 10 the short way is +20, so a quarter gives
    /// 355; the long way is -340, and a quarter of it leads to 265. Equal angles make Farthest a
    /// full turn, hence 180 for 90 to 90. At exactly half a turn Nearest and Farthest agree and
    /// follow the sign of End - Begin: 0 to 180 passes 45, while 180 to 0 passes 135.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotationTweenMode.Nearest, 355f)]
    [InlineData(350f, 10f, RotationTweenMode.CounterClockwise, 355f)]
    [InlineData(350f, 10f, RotationTweenMode.Farthest, 265f)]
    [InlineData(350f, 10f, RotationTweenMode.Clockwise, 265f)]
    [InlineData(10f, 350f, RotationTweenMode.Nearest, 5f)]
    [InlineData(10f, 350f, RotationTweenMode.Clockwise, 5f)]
    [InlineData(10f, 350f, RotationTweenMode.Farthest, 95f)]
    [InlineData(10f, 350f, RotationTweenMode.CounterClockwise, 95f)]
    [InlineData(90f, 90f, RotationTweenMode.Farthest, 180f)]
    [InlineData(90f, 90f, RotationTweenMode.Nearest, 90f)]
    [InlineData(0f, 180f, RotationTweenMode.Nearest, 45f)]
    [InlineData(0f, 180f, RotationTweenMode.Farthest, 45f)]
    [InlineData(180f, 0f, RotationTweenMode.Nearest, 135f)]
    [InlineData(180f, 0f, RotationTweenMode.Farthest, 135f)]
    [InlineData(-30f, 30f, RotationTweenMode.Nearest, 345f)]
    public void RotationTurnsTheWayItsModeChooses(float begin, float end, RotationTweenMode mode, float quarterWay)
    {
        RotationTween tween = new SceneObject("Dial").AddComponent<RotationTween>();
        tween.RotationModeZ = mode;
        tween.Begin = new Vector3(0f, 0f, begin);
        tween.End = new Vector3(0f, 0f, end);

        tween.Factor = 0.25f;

        Assert.Equal(quarterWay, Degrees(tween.Transform.LocalEulerAngles.Z), 3);
    }

    [Fact]
    public void ChangingAModeRecomputesThatAxisOnly()
    {
        RotationTween tween = new SceneObject("Dial").AddComponent<RotationTween>();
        tween.Begin = new Vector3(0f, 0f, 350f);
        tween.End = new Vector3(0f, 0f, 10f);

        // The mode is changed after Begin and End are set, so the turn must be worked out again
        // here: -340 halfway from 350 gives 180. With Nearest it becomes +20 and gives 360, which
        // is 0.
        tween.RotationModeZ = RotationTweenMode.Farthest;
        tween.Factor = 0.5f;
        Assert.Equal(180f, Degrees(tween.Transform.LocalEulerAngles.Z), 3);

        tween.RotationModeZ = RotationTweenMode.Nearest;
        tween.Factor = 0.5f;
        // The small offset lifts a result just below 360 over the boundary, so that rounding noise
        // reads as about 0 and not as about 360.
        Assert.Equal(0f, Degrees(tween.Transform.LocalEulerAngles.Z + 0.001f), 2);
    }

    [Fact]
    public void RelativeRotationTurnsOnFromThePresentRotation()
    {
        var dial = new SceneObject("Dial");
        dial.Transform.LocalEulerAngles = new Vector3(0f, 0f, 100f);
        RotationTween tween = dial.AddComponent<RotationTween>();
        tween.Begin = new Vector3(0f, 0f, 350f);
        tween.End = new Vector3(0f, 0f, 10f);
        tween.Relative = true;
        tween.Duration = 0.5f;

        tween.Play(true, true);

        // The short turn from 350 to 10 is +20; half of it is added to the present 100.
        Assert.Equal(110f, Degrees(dial.Transform.LocalEulerAngles.Z), 3);
        // A relative play must leave the configured angles alone, or the next play would compute a
        // different turn.
        Assert.Equal(new Vector3(0f, 0f, 350f), tween.FixedBegin);
        Assert.Equal(new Vector3(0f, 0f, 10f), tween.FixedEnd);
    }

    /// <summary>
    /// The result lies from 0 up to but not including 360: 360 itself becomes 0, and -30 becomes
    /// 330.
    /// </summary>
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(720f, 0f)]
    [InlineData(359.5f, 359.5f)]
    [InlineData(360f, 0f)]
    [InlineData(-720f, 0f)]
    public void BoundAngleBringsEachAngleIntoOneTurn(float angle, float bounded)
    {
        Assert.Equal(new Vector3(bounded, bounded, bounded), RotationTween.BoundAngle(new Vector3(angle)));
    }

    /// <summary>
    /// Nearest replaces a turn beyond 180 by its counterpart, so 200 becomes -160; Farthest does
    /// the opposite, so -20 becomes 340. A turn of exactly 180 either way is kept by both.
    /// Clockwise keeps negative turns and CounterClockwise positive ones, and a value outside the
    /// enum returns the difference as it is.
    /// </summary>
    [Theory]
    [InlineData(RotationTweenMode.Nearest, 180f, 180f)]
    [InlineData(RotationTweenMode.Farthest, -180f, -180f)]
    [InlineData(RotationTweenMode.Nearest, 200f, -160f)]
    [InlineData(RotationTweenMode.Farthest, -20f, 340f)]
    [InlineData(RotationTweenMode.Clockwise, -20f, -20f)]
    [InlineData(RotationTweenMode.CounterClockwise, 20f, 20f)]
    [InlineData((RotationTweenMode)7, -340f, -340f)]
    public void TurnChoiceOfARawDifference(RotationTweenMode mode, float angle, float turn)
        => Assert.Equal(turn, RotationTween.GetRotationAngle(mode, angle));
}
