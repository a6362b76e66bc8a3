/*
 * Drives the engine's pointer, keyboard and wheel input by hand and checks which scene objects
 * react, and in what order. A test builds images on a canvas, attaches small recording components,
 * queues input on the runtime and then steps frames so that the input is dispatched. Pointer
 * recorders write to the shared journal, so its entries show both the receiver and the order
 * across elements; the key and wheel readers collect one value per update in a list instead. Input
 * has to be set before the step that is meant to see it, and taking the journal also empties it.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using TestKit;

namespace Engine.Tests;

public sealed class PointerTests
{
    private readonly EngineRuntime _runtime;
    private readonly SceneObject _canvas;

    /// <summary>
    /// xUnit builds a new instance for each test case, so a case starts with a reset runtime and an
    /// empty journal. The reset comes before the canvas, so that the canvas is made in the runtime
    /// that the test then steps.
    /// </summary>
    public PointerTests()
    {
        _runtime = EngineRuntime.Reset();
        Journal.Clear();
        _canvas = Ui.Canvas("canvas");
    }

    /// <summary>
    /// Only Shown is expected to block; the other values each take away one condition for being hit
    /// and leave the rest as they were.
    /// </summary>
    public enum BlockerState
    {
        Shown,
        ImageDisabled,
        NotARaycastTarget,
        ObjectInactive,
    }

    /// <summary>Writes every pointer event it receives as "name.Event".</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public void OnPointerDown(PointerEvent pointer) => Journal.Write($"{Name}.Down");

        public void OnPointerUp(PointerEvent pointer) => Journal.Write($"{Name}.Up");

        public void OnPointerClick(PointerEvent pointer) => Journal.Write($"{Name}.Click");
    }

    /// <summary>
    /// Kept apart from Recorder so that a test can give an element drag handling without press and
    /// click handling, or both together.
    /// </summary>
    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnBeginDrag(PointerEvent pointer) => Journal.Write($"{Name}.BeginDrag");

        /// <summary>
        /// The horizontal movement goes into the entry, so the expected lists check distances as
        /// well as order. The drags in these tests move along X only.
        /// </summary>
        public void OnDrag(PointerEvent pointer) => Journal.Write($"{Name}.Drag {pointer.Delta.X}");

        public void OnEndDrag(PointerEvent pointer) => Journal.Write($"{Name}.EndDrag");
    }

    private sealed class KeyReader : Component
    {
        /// <summary>
        /// Settable so that a test can put in a list of its own and read it after the frames have
        /// run.
        /// </summary>
        public List<bool> Seen { get; set; } = [];

        /// <summary>
        /// One entry is added per update, so the position in the list tells the frame.
        /// </summary>
        protected internal override void Update() => Seen.Add(Keyboard.GetKeyDown(Key.Escape));
    }

    private sealed class WheelReader : Component
    {
        public List<float> Seen { get; set; } = [];

        protected internal override void Update() => Seen.Add(Runtime.Input.WheelMove);
    }

    /// <summary>
    /// The images overlap between 100 and 200 on both axes. At 150 both lie under the pointer and
    /// the later one, "top", wins; 50 is only in "bottom", 250 only in "top", and 400 is outside
    /// both, so nothing is written.
    /// </summary>
    [Theory]
    [InlineData(150f, 150f, "top")]
    [InlineData(50f, 50f, "bottom")]
    [InlineData(250f, 250f, "top")]
    [InlineData(400f, 400f, null)]
    public void TheTopmostElementUnderThePointerGetsTheClick(float x, float y, string? expected)
    {
        Ui.Image(_canvas, "bottom", 0f, 0f, 200f, 200f).AddComponent<Recorder>();
        Ui.Image(_canvas, "top", 100f, 100f, 200f, 200f).AddComponent<Recorder>();

        Click(new Vector2(x, y));

        Assert.Equal(expected is null ? [] : [$"{expected}.Down", $"{expected}.Up", $"{expected}.Click"], Journal.Take());
    }

    /// <summary>
    /// With equal orders (0, 0) the canvas created later is on top. The case (1, 0) shows that a
    /// higher order beats creation order, and (-1, 0) that negative orders sort below zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "second")]
    [InlineData(1, 0, "first")]
    [InlineData(0, 1, "second")]
    [InlineData(-1, 0, "second")]
    public void ACanvasWithAHigherSortOrderIsOnTopWhateverItsCreationOrder(int firstOrder, int secondOrder, string expected)
    {
        Ui.Image(Ui.Canvas("first canvas", firstOrder), "first", 0f, 0f, 1920f, 1080f).AddComponent<Recorder>();
        Ui.Image(Ui.Canvas("second canvas", secondOrder), "second", 0f, 0f, 1920f, 1080f).AddComponent<Recorder>();

        Click(new Vector2(500f, 500f));

        Assert.Equal([$"{expected}.Down", $"{expected}.Up", $"{expected}.Click"], Journal.Take());
    }

    /// <summary>
    /// The button takes the pointer even when it is not interactable: the click count drops to 0,
    /// but the recorder beneath still gets nothing, so the journal is empty in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AButtonCallsItsListenersOnlyWhileInteractableAndBlocksWhatIsUnderItEitherWay(bool interactable, int expectedClicks)
    {
        Ui.Image(_canvas, "under", 0f, 0f, 400f, 400f).AddComponent<Recorder>();
        Button button = Ui.Image(_canvas, "button", 100f, 100f, 100f, 50f).AddComponent<Button>();
        button.Interactable = interactable;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Click(new Vector2(150f, 120f));

        Assert.Equal(expectedClicks, clicks);
        Assert.Empty(Journal.Take());
    }

    [Theory]
    [InlineData(BlockerState.Shown, false)]
    [InlineData(BlockerState.ImageDisabled, true)]
    [InlineData(BlockerState.NotARaycastTarget, true)]
    [InlineData(BlockerState.ObjectInactive, true)]
    public void AFullScreenImageBlocksWhatIsUnderItWhileItIsShownAndReceivesPointerInput(BlockerState state, bool underIsClicked)
    {
        Ui.Image(_canvas, "under", 100f, 100f, 100f, 100f).AddComponent<Recorder>();
        SceneObject blocker = Ui.Image(_canvas, "blocker", 0f, 0f, 1920f, 1080f);
        Image image = blocker.GetComponent<Image>()!;
        // Shown has no case because the blocker is already in that state when it is created.
        switch (state)
        {
            case BlockerState.ImageDisabled:
                image.Enabled = false;
                break;
            case BlockerState.NotARaycastTarget:
                image.RaycastTarget = false;
                break;
            case BlockerState.ObjectInactive:
                blocker.SetActive(false);
                break;
        }

        Click(new Vector2(150f, 150f));

        Assert.Equal(underIsClicked ? ["under.Down", "under.Up", "under.Click"] : [], Journal.Take());
    }

    [Fact]
    public void AnElementWithoutAHandlerPassesTheEventToItsNearestAncestorThatHandlesIt()
    {
        SceneObject card = Ui.Image(_canvas, "card", 0f, 0f, 300f, 300f);
        card.AddComponent<Recorder>();
        // The face is the element that is hit at (50, 50), but it carries no handler, so the
        // events go up to the card and are written under the card's name.
        Ui.Image(card, "face", 0f, 0f, 100f, 100f);

        Click(new Vector2(50f, 50f));

        Assert.Equal(["card.Down", "card.Up", "card.Click"], Journal.Take());
    }

    /// <summary>
    /// The release goes to whatever is under the pointer at that moment, not to the element that
    /// was pressed. Positions 95 and 110 lie on either side of the gap between 100 and 105.
    /// </summary>
    [Fact]
    public void PressAndReleaseOnDifferentElementsGoEachToItsElementAndMakeNoClick()
    {
        Ui.Image(_canvas, "left", 0f, 0f, 100f, 100f).AddComponent<Recorder>();
        Ui.Image(_canvas, "right", 105f, 0f, 100f, 100f).AddComponent<Recorder>();

        _runtime.Input.PressPointer(new Vector2(95f, 50f));
        _runtime.Step(0.25f);
        _runtime.Input.ReleasePointer(new Vector2(110f, 50f));
        _runtime.Step(0.25f);

        Assert.Equal(["left.Down", "right.Up"], Journal.Take());
    }

    /// <summary>
    /// A movement of exactly 10 is still a click, while 11 starts a drag. The first drag entry
    /// carries the whole distance from the press, for example "target.Drag 11", and comes in the
    /// same frame as BeginDrag.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(10f, true)]
    [InlineData(11f, false)]
    [InlineData(60f, false)]
    public void APressIsAClickUntilThePointerMovesPastTheDragThreshold(float distance, bool clicked)
    {
        SceneObject target = Ui.Image(_canvas, "target", 0f, 0f, 500f, 500f);
        target.AddComponent<Recorder>();
        target.AddComponent<DragRecorder>();

        _runtime.Input.PressPointer(new Vector2(100f, 100f));
        _runtime.Step(0.25f);
        _runtime.Input.PointerPosition = new Vector2(100f + distance, 100f);
        _runtime.Step(0.25f);
        // Released where the pointer already is, so the release adds no further drag entry. On a
        // drag the Up comes before the EndDrag, and there is no Click.
        _runtime.Input.ReleasePointer(new Vector2(100f + distance, 100f));
        _runtime.Step(0.25f);

        Assert.Equal(
            clicked
                ? ["target.Down", "target.Up", "target.Click"]
                : ["target.Down", "target.BeginDrag", $"target.Drag {distance}", "target.Up", "target.EndDrag"],
            Journal.Take());
    }

    /// <summary>
    /// The pointer moves from 50 to 250 to 450, which gives two drags of 200. The strip keeps
    /// receiving them although 450 lies over the other image; only the Up goes to that image, as
    /// the strip has no handler for it.
    /// </summary>
    [Fact]
    public void ADragEndsAtTheElementWhereItStartedWhereverThePointerIsReleased()
    {
        SceneObject strip = Ui.Image(_canvas, "strip", 0f, 0f, 300f, 100f);
        strip.AddComponent<DragRecorder>();
        Ui.Image(_canvas, "elsewhere", 400f, 0f, 300f, 100f).AddComponent<Recorder>();

        _runtime.Input.PressPointer(new Vector2(50f, 50f));
        _runtime.Step(0.25f);
        _runtime.Input.PointerPosition = new Vector2(250f, 50f);
        _runtime.Step(0.25f);
        _runtime.Input.PointerPosition = new Vector2(450f, 50f);
        _runtime.Step(0.25f);
        _runtime.Input.ReleasePointer(new Vector2(450f, 50f));
        _runtime.Step(0.25f);

        Assert.Equal(["strip.BeginDrag", "strip.Drag 200", "strip.Drag 200", "elsewhere.Up", "strip.EndDrag"], Journal.Take());
    }

    /// <summary>
    /// The press lands on the button, which leaves the drag to its parent strip. Moving 30 is past
    /// the threshold, so the strip gets the drag and the button's listeners are not called.
    /// </summary>
    [Fact]
    public void ADragOverAButtonInsideAScrollingStripIsNoClick()
    {
        SceneObject strip = Ui.Image(_canvas, "strip", 0f, 0f, 600f, 200f);
        strip.AddComponent<DragRecorder>();
        Button button = Ui.Image(strip, "table", 0f, 0f, 200f, 200f).AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        _runtime.Input.PressPointer(new Vector2(50f, 50f));
        _runtime.Step(0.25f);
        _runtime.Input.PointerPosition = new Vector2(80f, 50f);
        _runtime.Step(0.25f);
        _runtime.Input.ReleasePointer(new Vector2(80f, 50f));
        _runtime.Step(0.25f);

        Assert.Equal(0, clicks);
        Assert.Equal(["strip.BeginDrag", "strip.Drag 30", "strip.EndDrag"], Journal.Take());
    }

    /// <summary>
    /// The pointer jumps by 50 in the release itself, with no frame in between, and the press still
    /// does not count as a click. The element gets its Up all the same.
    /// </summary>
    [Fact]
    public void APressThatMovesPastTheThresholdIsNoClickEvenWithoutADragHandler()
    {
        Ui.Image(_canvas, "target", 0f, 0f, 500f, 500f).AddComponent<Recorder>();

        _runtime.Input.PressPointer(new Vector2(100f, 100f));
        _runtime.Step(0.25f);
        _runtime.Input.ReleasePointer(new Vector2(150f, 100f));
        _runtime.Step(0.25f);

        Assert.Equal(["target.Down", "target.Up"], Journal.Take());
    }

    /// <summary>
    /// The child is 400 wide inside a viewport 200 wide. X 250 lies on the child but outside the
    /// clip, so nothing is hit there.
    /// </summary>
    [Theory]
    [InlineData(50f, true)]
    [InlineData(250f, false)]
    public void AChildOutsideItsClippingParentCannotBeHitThere(float x, bool hit)
    {
        SceneObject viewport = Ui.Image(_canvas, "viewport", 0f, 0f, 200f, 100f);
        // Takes the viewport's own image out of hit testing, so that only the child can answer the
        // pointer.
        viewport.GetComponent<Image>()!.RaycastTarget = false;
        viewport.AddComponent<RectClip>();
        Ui.Image(viewport, "wide", 0f, 0f, 400f, 100f).AddComponent<Recorder>();

        Click(new Vector2(x, 50f));

        Assert.Equal(hit ? ["wide.Down", "wide.Up", "wide.Click"] : [], Journal.Take());
    }

    /// <summary>
    /// With a scale of zero the card covers no area, so the click goes to the image beneath
    /// although the card was created later.
    /// </summary>
    [Fact]
    public void AShrunkToNothingElementIsNotHit()
    {
        Ui.Image(_canvas, "under", 0f, 0f, 400f, 400f).AddComponent<Recorder>();
        SceneObject card = Ui.Image(_canvas, "card", 100f, 100f, 100f, 100f);
        card.AddComponent<Recorder>();
        card.Transform.LocalScale = Vector3.Zero;

        Click(new Vector2(150f, 150f));

        Assert.Equal(["under.Down", "under.Up", "under.Click"], Journal.Take());
    }

    /// <summary>
    /// The key is not released during the test, so the false in the third frame shows that a key
    /// held down does not count as going down again.
    /// </summary>
    [Fact]
    public void AKeyCountsAsGoneDownOnlyInTheFrameItWentDown()
    {
        var seen = new List<bool>();
        var reader = new SceneObject("reader").AddComponent<KeyReader>();
        reader.Seen = seen;
        _runtime.Step(0.25f);

        _runtime.Input.PressKey(Key.Escape);
        _runtime.Step(0.25f);
        _runtime.Step(0.25f);

        Assert.Equal([false, true, false], seen);
    }

    /// <summary>
    /// Turns of 1 and 0.5 before the same step are read as 1.5. The last step has no turn before it
    /// and reads 0, so nothing carries over.
    /// </summary>
    [Fact]
    public void TheWheelsTurnCountsOnlyInItsFrameAndTurnsInOneFrameAddUp()
    {
        var seen = new List<float>();
        var reader = new SceneObject("reader").AddComponent<WheelReader>();
        reader.Seen = seen;
        _runtime.Step(0.25f);

        _runtime.Input.TurnWheel(1f);
        _runtime.Input.TurnWheel(0.5f);
        _runtime.Step(0.25f);
        _runtime.Input.TurnWheel(-2f);
        _runtime.Step(0.25f);
        _runtime.Step(0.25f);

        Assert.Equal([0f, 1.5f, -2f, 0f], seen);
    }

    /// <summary>
    /// For tests that need a whole click at one place. Tests that move or check something between
    /// press and release drive the runtime's input themselves.
    /// </summary>
    private void Click(Vector2 position) => PointerInput.Click(_runtime, position, 0.25f);
}
