/*
 * Exercises a horizontal item picker: which item has the focus, how the strip glides to centre it,
 * and what a touch or a drag does. The constructor builds the labels, the scroll view, three items
 * and the GameSelect under one canvas, then activates the strip. Tests change the focus through
 * item clicks, FocusItem, FocusOnNearestItem or simulated pointer drags, step the fixture, and
 * read the strip position, item scales, labels and popup queue. Most of them first run 0.3 s so
 * that the opening glide is over and does not disturb what they set.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Shell;

namespace Game.Tests.Shell;

/// <summary>
/// A strip of three items in a 1000-unit viewport, 400 units apart, so the strip's position i / 2 centres
/// item i. Items scale from 0.8 (resting) to 1 (focused). Frames of 0.1 s, glides of the default 0.2 s.
/// </summary>
public sealed class GameSelectTests : IDisposable
{
    /// <summary>
    /// The distance between neighbouring item centres. Two such gaps make the 800 units the strip
    /// can scroll, so one gap equals 0.5 of its position.
    /// </summary>
    private const float Spacing = 400f;
    private const float Viewport = 1000f;

    private readonly ShellFixture _shell = new();
    private readonly Label _title;
    private readonly Label _description;
    private readonly ScrollView _strip;

    public GameSelectTests()
    {
        SceneObject canvas = new("Lobby", rectTransform: true);
        canvas.AddComponent<Canvas>();
        _title = Child("Title", canvas).AddComponent<Label>();
        _description = Child("Description", canvas).AddComponent<Label>();

        // Built inactive so the strip wakes with its items in place, as a loaded scene does.
        SceneObject stripObject = Child("Strip", canvas, new Vector2(Viewport, 600f));
        stripObject.SetActive(false);
        _strip = stripObject.AddComponent<ScrollView>();
        // The content is wider than the viewport by exactly the distance from the first item to
        // the last, so positions 0 and 1 centre those two.
        SceneObject content = Child("Content", stripObject, new Vector2(Viewport + (2 * Spacing), 600f));
        _strip.Content = content.RectTransform;
        Item(content, 0, "Comet", available: true);
        Item(content, 1, "Otter", available: true);
        Item(content, 2, "Soon", available: false);

        GameSelect select = stripObject.AddComponent<GameSelect>();
        select.TitleText = _title;
        select.DescriptionText = _description;
        // Activation wakes the GameSelect, which focuses an item and writes its texts at once.
        // Items, labels and content must therefore be assigned before this line.
        stripObject.SetActive(true);
        Select = select;
    }

    private GameSelect Select { get; }

    public void Dispose() => _shell.Dispose();

    private GameItem ItemAt(int index) => Select.Items[index];

    private float ScaleOf(int index) => ItemAt(index).Transform.LocalScale.X;

    [Fact]
    public void OpensOnTheSecondItemAndGlidesToIt()
    {
        Assert.Same(ItemAt(1), Select.FocusedItem);
        Assert.Equal("Otter", _title.Text);
        Assert.Equal("Otter: the table's story", _description.Text);
        // Inertia is off while the strip glides and must be back on when the glide has ended.
        Assert.False(_strip.Inertia);

        _shell.Run(0.3f);

        Assert.Equal(0.5f, _strip.HorizontalPosition, 4);
        Assert.True(_strip.Inertia);
        Assert.Equal(1f, ScaleOf(1), 4);
        Assert.Equal(0.8f, ScaleOf(0), 4);
    }

    [Fact]
    public void TouchingAnotherItemMovesTheFocusAndGlidesInTheStripDuration()
    {
        _shell.Run(0.3f);

        // The click handler is called directly, so the result does not depend on where the item
        // lies on screen.
        ItemAt(2).OnPointerClick(new Engine.Input.PointerEvent());

        Assert.Same(ItemAt(2), Select.FocusedItem);
        Assert.Equal("Soon", _title.Text);
        Assert.Equal("Soon: the table's story", _description.Text);
        // No frame has been stepped yet, but the glide counts the frame it starts in. After 0.1 s
        // of 0.2 s the strip is halfway from 0.5 to 1, and both scales are halfway between 0.8 and
        // 1.
        Assert.Equal(0.75f, _strip.HorizontalPosition, 4);
        Assert.Equal(0.9f, ScaleOf(2), 4);
        Assert.Equal(0.9f, ScaleOf(1), 4);

        _shell.Step();
        Assert.Equal(1f, _strip.HorizontalPosition, 4);
        Assert.Equal(1f, ScaleOf(2), 4);
        Assert.Equal(0.8f, ScaleOf(1), 4);
        // The touched item is unavailable, yet no popup appears: a touch on an item without the
        // focus just moves the focus.
        Assert.Equal(0, ShellFixture.Popups.QueueSize);
    }

    [Fact]
    public void TouchingTheFocusedUnavailableItemShowsComingSoonAndChangesNothingElse()
    {
        // The item must already have the focus, since the same touch would otherwise select it and
        // show nothing.
        Select.FocusItem(2);
        _shell.Run(0.3f);

        ItemAt(2).OnClick.Invoke();
        _shell.Run(0.3f);

        Assert.Equal(GameSelect.ComingSoonPopupName, ShellFixture.Popups.GetActivePopup()!.Name);
        Assert.Same(ItemAt(2), Select.FocusedItem);
        Assert.Equal(1f, _strip.HorizontalPosition, 4);
        // The active scene has not changed, so the touch opened no table.
        Assert.Equal("A", _shell.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void TouchingTheFocusedAvailableItemOpensItsTableThroughTheTransition()
    {
        _shell.Run(0.3f);

        ItemAt(1).OnClick.Invoke();

        // The popup is expected straight after the click, with no frame stepped, and it carries
        // the scene name of the touched item.
        TransitionPopup popup = ShellFixture.Popups.GetActivePopup<TransitionPopup>()!;
        Assert.Equal(GameSelect.TransitionPopupName, popup.Name);
        Assert.Equal("Otter", popup.SceneName);
    }

    /// <summary>
    /// Items are centred at 0, 0.5 and 1, so the borders between them lie at 0.25 and 0.75. 0.3 and
    /// 0.6 belong to item 1 and 0.8 to item 2, while 0.25 is an exact tie that goes to the lower
    /// index.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.25f, 0)]
    [InlineData(0.8f, 2)]
    [InlineData(0f, 0)]
    [InlineData(0.6f, 1)]
    public void TheNearestItemTakesTheFocusAsTheStripGlidesToIt(float from, int expected)
    {
        _shell.Run(0.3f);
        _strip.HorizontalPosition = from;

        Select.FocusOnNearestItem();
        _shell.Run(0.3f);

        Assert.Equal(expected / 2f, _strip.HorizontalPosition, 4);
        Assert.Same(ItemAt(expected), Select.FocusedItem);
        Assert.Equal(ItemAt(expected).DisplayName, _title.Text);
        Assert.Equal(1f, ScaleOf(expected), 3);
        // The other items need to be below full size, without a check that they have come to rest
        // at 0.8.
        Assert.All(Enumerable.Range(0, 3).Where(index => index != expected), index => Assert.True(ScaleOf(index) < 1f));
        Assert.Equal(0, ShellFixture.Popups.QueueSize);
    }

    [Fact]
    public void DraggingAnItemMovesTheStripAndItsReleaseFocusesTheNearestItem()
    {
        _shell.Run(0.3f);
        foreach (GameItem item in Select.Items)
        {
            // The constructor leaves the drag end unconnected, so the test itself links the
            // release to the focus search.
            item.OnDragEnd.AddListener(Select.FocusOnNearestItem);
        }

        // Press on item 1 (centred), drag 120 units to the left, release: the strip is past item 1 toward item 2.
        Vector2 start = new(960f, 540f);
        _shell.Runtime.Input.PressPointer(start);
        _shell.Step();
        for (int i = 1; i <= 4; i++)
        {
            _shell.Runtime.Input.PointerPosition = start - new Vector2(30f * i, 0f);
            _shell.Step();
        }

        // 120 of 800 units is 0.15, which puts the strip at 0.65. That is short of the border at
        // 0.75, so the release brings it back to item 1.
        Assert.Equal(0.5f + (120f / (2 * Spacing)), _strip.HorizontalPosition, 3);
        _shell.Runtime.Input.ReleasePointer(start - new Vector2(120f, 0f));
        _shell.Run(0.5f);

        Assert.Equal(0.5f, _strip.HorizontalPosition, 4);
        Assert.Same(ItemAt(1), Select.FocusedItem);

        // A longer drag, past the middle between two items, settles on the next one and focuses it.
        start = new(960f, 540f);
        _shell.Runtime.Input.PressPointer(start);
        _shell.Step();
        for (int i = 1; i <= 10; i++)
        {
            _shell.Runtime.Input.PointerPosition = start - new Vector2(30f * i, 0f);
            _shell.Step();
        }

        // 300 units is 0.375 of the range. The strip is at 0.875, past the border, and goes on to
        // item 2.
        _shell.Runtime.Input.ReleasePointer(start - new Vector2(300f, 0f));
        _shell.Run(0.5f);

        Assert.Equal(1f, _strip.HorizontalPosition, 4);
        Assert.Same(ItemAt(2), Select.FocusedItem);
        Assert.Equal(ItemAt(2).DisplayName, _title.Text);
        // Both drags began on the focused, available item, where a touch would open the transition
        // popup. The empty queue shows that a drag's release is not taken as a touch.
        Assert.Equal(0, ShellFixture.Popups.QueueSize);
    }

    private static SceneObject Child(string name, SceneObject parent, Vector2? size = null)
    {
        var child = new SceneObject(name, rectTransform: true);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.RectTransform!.SizeDelta = size ?? new Vector2(300f, 60f);
        return child;
    }

    private static void Item(SceneObject content, int index, string name, bool available)
    {
        SceneObject itemObject = Child(name, content, new Vector2(300f, 500f));
        itemObject.RectTransform!.AnchorMin = itemObject.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        // X is measured from the left edge of the content, as the anchor is there. The centres
        // fall at 500, 900 and 1300, and scrolling by 0, 400 or 800 units brings them to the
        // middle of the viewport.
        itemObject.RectTransform.AnchoredPosition = new Vector2((Viewport / 2f) + (index * Spacing), 0f);
        itemObject.AddComponent<Image>();
        GameItem item = itemObject.AddComponent<GameItem>();
        item.DisplayName = name;
        item.Description = name + ": the table's story";
        item.SceneName = name;
        item.Available = available;
        ScaleTween scale = itemObject.AddComponent<ScaleTween>();
        scale.Begin = new Vector3(0.8f, 0.8f, 1f);
        scale.End = Vector3.One;
        // The item starts at its resting scale, so one that has not been focused yet already reads
        // 0.8.
        itemObject.Transform.LocalScale = scale.Begin;
    }
}
