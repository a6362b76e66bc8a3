/*
 * Tests ScrollView through the position it reports and the place its content takes on screen.
 * Strip builds a view with content of a chosen width, and Drag plays a complete pointer gesture,
 * one Step per stage, so the view sees the movement as it would in running frames. A position runs
 * from 0, with left edges aligned, to 1, with right edges aligned, and the distance between them
 * is the content width less the 400 units of the view.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests;

public sealed class ScrollViewTests
{
    /// <summary>
    /// Every step lasts the same time, so the speed of a drag follows from its distance and its
    /// number of frames.
    /// </summary>
    private const float Frame = 1f / 60f;
    private const float ViewportLeft = 100f;

    private readonly EngineRuntime _runtime;
    private readonly SceneObject _canvas;

    public ScrollViewTests()
    {
        _runtime = EngineRuntime.Reset();
        _canvas = Ui.Canvas("canvas");
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.25f, false)]
    [InlineData(0.5f, true)]
    [InlineData(1f, false)]
    [InlineData(1f, true)]
    public void TheHorizontalPositionSlidesTheContentFromLeftEdgesAlignedToRightEdgesAligned(float position, bool nested)
    {
        // A 400-wide viewport over 1000 units of content: 600 units of travel.
        (ScrollView view, RectTransform content) = Strip(contentWidth: 1000f, nested);

        view.HorizontalPosition = position;

        Assert.Equal(position, view.HorizontalPosition, 1e-4f);
        // At position 0.25 the content has moved 150 units, so its left edge is at -50. At 1 it is
        // at -500, which puts its right edge at 500, level with the view's.
        Assert.Equal(ViewportLeft - (position * 600f), Geometry.WorldRect(content).X, 1e-2f);
    }

    [Fact]
    public void ContentNarrowerThanTheViewportStaysLeftAlignedAtPositionZero()
    {
        (ScrollView view, RectTransform content) = Strip(contentWidth: 300f);

        // With 300 units of content in a view of 400 there is no travel to divide by, so the
        // position given here is dropped and reads back as exactly 0.
        view.HorizontalPosition = 0.7f;

        Assert.Equal(0f, view.HorizontalPosition);
        Assert.Equal(ViewportLeft, Geometry.WorldRect(content).X, 1e-3f);
    }

    /// <summary>
    /// Over 600 units of travel, a move of -60 gives 0.1 and one of -300 gives 0.5. A move of -900
    /// would give 1.5 and stops at 1; a move to the right from the start stays at 0.
    /// </summary>
    [Theory]
    [InlineData(-60f, 0.1f)]
    [InlineData(-300f, 0.5f)]
    [InlineData(-900f, 1f)]
    [InlineData(60f, 0f)]
    public void DraggingMovesTheContentWithThePointerWithinItsTravel(float pointerMove, float expected)
    {
        (ScrollView view, _) = Strip(contentWidth: 1000f);
        view.Inertia = false;

        Drag(from: new Vector2(400f, 550f), by: pointerMove, frames: 1, holdStillFrames: 0);

        Assert.Equal(expected, view.HorizontalPosition, 1e-4f);
    }

    [Fact]
    public void AfterAQuickDragTheContentGlidesOnSlowsDownAndComesToRest()
    {
        (ScrollView view, _) = Strip(contentWidth: 3000f);
        // The travel is 2600 units and the drag covers 240 of them, about 0.09, which leaves the
        // glide plenty of room before the end.
        Drag(from: new Vector2(450f, 550f), by: -240f, frames: 4, holdStillFrames: 0);
        float released = view.HorizontalPosition;

        var positions = new List<float>();
        // Ten seconds of frames, long enough for the velocity to reach exactly 0 as asserted
        // below.
        for (int i = 0; i < 600; i++)
        {
            _runtime.Step(Frame);
            positions.Add(view.HorizontalPosition);
        }

        Assert.True(positions[0] > released);
        // Compares the first recorded step with one near the end, which must be smaller if the
        // glide slows down.
        Assert.True(positions[1] - positions[0] > positions[^2] - positions[^3]);
        Assert.Equal(0f, view.Velocity);
        Assert.All(positions.Zip(positions.Skip(1)), step => Assert.True(step.Second >= step.First));
        Assert.InRange(positions[^1], released, 1f);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 0)]
    [InlineData(true, 30)]
    public void NoGlideFollowsADragWithoutInertiaOrOneHeldStillBeforeTheRelease(bool inertia, int holdStillFrames)
    {
        (ScrollView view, _) = Strip(contentWidth: 3000f);
        view.Inertia = inertia;
        Drag(from: new Vector2(450f, 550f), by: -240f, frames: 4, holdStillFrames);
        float released = view.HorizontalPosition;

        for (int i = 0; i < 60; i++)
        {
            _runtime.Step(Frame);
        }

        bool glides = inertia && holdStillFrames == 0;
        // Only the first case glides. The margin of 0.001 is 2.6 units of travel, which keeps
        // rounding from passing for movement.
        Assert.Equal(glides, view.HorizontalPosition > released + 1e-3f);
    }

    /// <summary>Presses, moves the pointer sideways in equal steps over some frames, holds it still, releases.</summary>
    private void Drag(Vector2 from, float by, int frames, int holdStillFrames)
    {
        // The press gets a frame of its own before the pointer moves. A move of -240 over 4 frames
        // then puts the pointer at -60, -120, -180 and -240 from where it was pressed.
        _runtime.Input.PressPointer(from);
        _runtime.Step(Frame);
        for (int i = 1; i <= frames; i++)
        {
            _runtime.Input.PointerPosition = from + new Vector2(by * i / frames, 0f);
            _runtime.Step(Frame);
        }

        for (int i = 0; i < holdStillFrames; i++)
        {
            _runtime.Step(Frame);
        }

        // Released where the last move ended, so the release adds no distance; the step after it
        // lets the view handle the release.
        _runtime.Input.ReleasePointer(from + new Vector2(by, 0f));
        _runtime.Step(Frame);
    }

    /// <summary>
    /// A scroll view 400 wide with its left edge at x = 100. Nested, the content sits scaled by 2 under an
    /// offset holder, as a strip built with a separate viewport object is.
    /// </summary>
    private (ScrollView View, RectTransform Content) Strip(float contentWidth, bool nested = false)
    {
        var viewObject = new SceneObject("scroll view", rectTransform: true);
        RectTransform viewport = viewObject.RectTransform!;
        viewport.SetParent(_canvas.Transform, worldPositionStays: false);
        viewport.AnchorMin = viewport.AnchorMax = viewport.Pivot = Vector2.Zero;
        viewport.AnchoredPosition = new Vector2(ViewportLeft, 500f);
        viewport.SizeDelta = new Vector2(400f, 100f);
        ScrollView view = viewObject.AddComponent<ScrollView>();

        Transform parent = viewport;
        float scale = 1f;
        if (nested)
        {
            var holder = new SceneObject("holder", rectTransform: true).RectTransform!;
            holder.SetParent(viewport, worldPositionStays: false);
            // This offset must not show in the result: at position 0 the content's left edge is
            // still expected at the view's left edge, not 37 units further on.
            holder.AnchoredPosition = new Vector2(37f, 0f);
            parent = holder;
            scale = 2f;
        }

        var contentObject = new SceneObject("content", rectTransform: true);
        RectTransform content = contentObject.RectTransform!;
        content.SetParent(parent, worldPositionStays: false);
        content.Pivot = new Vector2(0f, 0.5f);
        // Divided by the scale so that both layouts cover the same width on screen: 1000 units
        // nested are 500 local units drawn at twice the size.
        content.SizeDelta = new Vector2(contentWidth / scale, 100f);
        content.LocalScale = new Vector3(scale, 1f, 1f);
        contentObject.AddComponent<Image>();
        view.Content = content;
        // Set once the content is in place, so each test starts from aligned left edges whatever
        // offset the holder brought.
        view.HorizontalPosition = 0f;
        return (view, content);
    }
}
