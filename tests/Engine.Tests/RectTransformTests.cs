/*
 * Checks how a child rectangle follows from its parent's rectangle and its own anchors, pivot,
 * anchored position and size delta, and how the properties derived from these read back. The
 * constructor builds the parent, Child hangs a child with default settings under it, and each test
 * changes a few properties and compares the resulting world rectangle within a small tolerance.
 * Anchors and pivots are fractions of a rectangle, counted from its lower-left corner.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests;

public sealed class RectTransformTests
{
    private readonly RectTransform _parent;

    /// <summary>Every case lays a child out in a 200 × 100 parent whose lower-left corner is at the origin.</summary>
    public RectTransformTests()
    {
        EngineRuntime.Reset();
        _parent = new SceneObject("parent", rectTransform: true).RectTransform!;
        _parent.SizeDelta = new Vector2(200f, 100f);
        // The position is that of the pivot, which is in the middle by default, so half the size
        // puts the lower-left corner at the origin.
        _parent.LocalPosition = new Vector3(100f, 50f, 0f);
    }

    /// <summary>
    /// The size is the anchor span plus the size delta. The pivot sits at its own fraction of the
    /// anchor span, moved by the anchored position. In the sixth row the anchors span x from 50 to
    /// 150, so the width is 100 + 0 and the left edge 50 + 5 = 55; in y they meet at 50, so a
    /// height of 10 about the middle starts at 45.
    /// </summary>
    [Theory]
    // anchor min, anchor max, pivot, anchored position, size delta → world rectangle (x, y, width, height)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 50f, 20f, 75f, 40f, 50f, 20f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 5f, 30f, 30f, 10f, 5f, 30f, 30f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 20f, 20f, 170f, 70f, 20f, 20f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, 10f, 5f, 180f, 90f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 40f, 0f, 0f, 200f, 40f)]
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0f, 0.5f, 5f, 0f, 0f, 10f, 55f, 45f, 100f, 10f)]
    [InlineData(0f, 1f, 0f, 1f, 0.5f, 0.5f, 40f, -30f, 60f, 40f, 10f, 50f, 60f, 40f)]
    public void AChildIsLaidOutFromItsAnchorsPivotAnchoredPositionAndSizeDelta(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float anchoredX, float anchoredY, float sizeX, float sizeY,
        float x, float y, float width, float height)
    {
        RectTransform child = Child();
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.AnchoredPosition = new Vector2(anchoredX, anchoredY);
        child.SizeDelta = new Vector2(sizeX, sizeY);

        AssertRect(new RectF(x, y, width, height), Geometry.WorldRect(child));
        Assert.Equal(new Vector2(width, height), child.Size);
    }

    /// <summary>
    /// Run with three pivots because the offsets describe corners, so the same rectangle must come
    /// out wherever the pivot is.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.25f)]
    public void OffsetsAreTheCornersRelativeToTheirAnchorsAndSettingOneLeavesTheOtherCornerInPlace(float pivotX, float pivotY)
    {
        RectTransform child = Child();
        child.AnchorMin = new Vector2(0.1f, 0.2f);
        child.AnchorMax = new Vector2(0.9f, 0.8f);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.OffsetMin = new Vector2(5f, 6f);
        child.OffsetMax = new Vector2(-7f, -8f);

        // The anchors span 20..180 × 20..80.
        AssertRect(new RectF(25f, 26f, 148f, 46f), Geometry.WorldRect(child));
        Assert.Equal(new Vector2(5f, 6f), child.OffsetMin);
        Assert.Equal(new Vector2(-7f, -8f), child.OffsetMax);

        // Moves only the lower-left corner: x goes from 25 to 35 and the width from 148 to 138, so
        // the right edge stays at 173.
        child.OffsetMin = new Vector2(15f, 10f);
        AssertRect(new RectF(35f, 30f, 138f, 42f), Geometry.WorldRect(child));
        Assert.Equal(new Vector2(-7f, -8f), child.OffsetMax);
    }

    [Fact]
    public void StretchCoversTheParentAndSizeIsTheAnchorSpanPlusTheSizeDelta()
    {
        RectTransform child = Child();
        child.Stretch();
        AssertRect(new RectF(0f, 0f, 200f, 100f), Geometry.WorldRect(child));

        // The anchors span the parent's 200 × 100, so a size of 150 × 50 is stored as a delta of
        // -50 on both axes. The shrinking is shared by both sides, which puts the corner at (25,
        // 25).
        child.Size = new Vector2(150f, 50f);

        Assert.Equal(new Vector2(-50f, -50f), child.SizeDelta);
        AssertRect(new RectF(25f, 25f, 150f, 50f), Geometry.WorldRect(child));
    }

    [Fact]
    public void TheLocalPositionIsTheAnchorReferencePlusTheAnchoredPosition()
    {
        RectTransform child = Child();
        child.AnchorMin = child.AnchorMax = new Vector2(0f, 0f);

        child.Position = new Vector3(30f, 20f, 0f);

        Assert.Equal(new Vector2(30f, 20f), child.AnchoredPosition);
        // The local position counts from the parent's pivot at (100, 50), while the anchored
        // position counts from the anchor at the parent's corner: 30 - 100 = -70 and 20 - 50 =
        // -30.
        Assert.Equal(new Vector3(-70f, -30f, 0f), child.LocalPosition);
    }

    [Fact]
    public void AChildFollowsWhenTheParentIsResized()
    {
        RectTransform child = Child();
        // Ties the child's upper-right corner to the parent's, so it has to move with that corner.
        child.AnchorMin = child.AnchorMax = child.Pivot = new Vector2(1f, 1f);
        child.SizeDelta = new Vector2(10f, 10f);

        _parent.SizeDelta = new Vector2(400f, 100f);

        // The parent grew about its pivot, so its right edge is now at 300.
        AssertRect(new RectF(290f, 90f, 10f, 10f), Geometry.WorldRect(child));
    }

    /// <summary>
    /// The root is given no size here, so the 1920 × 1080 must come from the Canvas component.
    /// </summary>
    [Fact]
    public void ARootCanvasCoversTheScreenInCanvasUnits()
    {
        var root = new SceneObject("canvas", rectTransform: true);
        Canvas canvas = root.AddComponent<Canvas>();
        var panel = new SceneObject("panel", rectTransform: true).RectTransform!;
        panel.SetParent(root.Transform, worldPositionStays: false);

        panel.Stretch();

        Assert.Equal(1920f, canvas.Width);
        Assert.Equal(1080f, canvas.Height);
        AssertRect(new RectF(0f, 0f, 1920f, 1080f), Geometry.WorldRect(panel));
    }

    /// <summary>
    /// The child covers 75 to 125 by 40 to 60, so 74 and 126 fall just outside and (76, 41) just
    /// inside a corner.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, true)]
    [InlineData(74f, 50f, false)]
    [InlineData(126f, 50f, false)]
    [InlineData(76f, 41f, true)]
    public void ContainsWorldPointTestsTheRectangle(float x, float y, bool inside)
    {
        RectTransform child = Child();
        child.SizeDelta = new Vector2(50f, 20f);

        Assert.Equal(inside, child.ContainsWorldPoint(new Vector2(x, y)));
    }

    /// <summary>
    /// A zero scale cannot be inverted to bring a world point into local space. The answer must be
    /// false even for (100, 50), which lies on the line the rectangle has collapsed to.
    /// </summary>
    [Fact]
    public void AFlattenedRectangleContainsNothing()
    {
        RectTransform child = Child();
        child.LocalScale = new Vector3(0f, 1f, 1f);

        Assert.False(child.ContainsWorldPoint(new Vector2(100f, 50f)));
        Assert.False(child.ContainsWorldPoint(new Vector2(0f, 0f)));
    }

    private RectTransform Child()
    {
        RectTransform child = new SceneObject("child", rectTransform: true).RectTransform!;
        // The child keeps its local layout values instead of its world place, so with default
        // settings it ends up centred in the parent.
        child.SetParent(_parent, worldPositionStays: false);
        return child;
    }

    private static void AssertRect(RectF expected, RectF actual)
    {
        // Fractions such as 0.1 are not exact in single precision, so edges are compared with a
        // tolerance.
        const float tolerance = 1e-3f;
        Assert.True(
            MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"Expected {expected}, got {actual}.");
    }
}
