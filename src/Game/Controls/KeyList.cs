using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Foundation.Framework;

namespace Game.Controls;

/// <summary>
/// Controls worked by keys as well as by touch: a gold frame marks one of them, the move keys carry it to another and
/// ENTER or SPACE presses the framed one, exactly as a touch would (a hidden or shut control ignores it). In a grid the
/// arrows carry the frame to the nearest control that way; along a row LEFT and RIGHT step it through the controls in
/// order. TAB steps it on in order in both, starting again at the first. It reads keys only while its screen is on
/// top: the popup it lies in is the open one, or, on a scene of its own, no popup is open.
/// </summary>
public sealed class KeyList : Component
{
    /// <summary>How far the frame stands out around the framed control, and how thick it is.</summary>
    public const float FrameMargin = 8f;

    public const float FrameThickness = 5f;

    private SceneObject? _frame;

    /// <summary>The controls in their order (the order TAB follows).</summary>
    public IReadOnlyList<Button> Items { get; set; } = [];

    /// <summary>True: the arrows move the frame by where the controls lie; false: LEFT and RIGHT step through <see cref="Items"/>.</summary>
    public bool Grid { get; set; }

    /// <summary>Whether the arrows move the frame at all; false where the screen's arrows scroll or page instead (TAB still moves it).</summary>
    public bool ArrowsMove { get; set; } = true;

    public Color FrameColor { get; set; } = Color.FromHex("#FFD54A");

    /// <summary>The framed control's place in <see cref="Items"/>; -1 before any is framed.</summary>
    public int Focused { get; private set; } = -1;

    public Button? FocusedButton => Focused >= 0 && Focused < Items.Count ? Items[Focused] : null;

    /// <summary>Frames the control at <paramref name="index"/> (kept within the list).</summary>
    public void Focus(int index)
    {
        if (Items.Count == 0)
        {
            return;
        }

        Focused = Math.Clamp(index, 0, Items.Count - 1);
        PlaceFrame();
    }

    /// <summary>Frames <paramref name="button"/> when it is one of the list's.</summary>
    public void Focus(Button button)
    {
        int index = Items.ToList().IndexOf(button);
        if (index >= 0)
        {
            Focus(index);
        }
    }

    /// <summary>
    /// Whether keys reach <paramref name="component"/>'s screen: the popup it lies in is the open one, or it lies in
    /// no popup and none is open.
    /// </summary>
    public static bool IsOnTop(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        Popup? own = component.GetComponentInParent<Popup>();
        Popup? active = Services.Get<PopupService>(component.Runtime)?.GetActivePopup();
        return own == active;
    }

    protected override void Update()
    {
        if (Items.Count == 0 || !IsOnTop(this))
        {
            return;
        }

        InputState input = Runtime.Input;
        if (GameKeys.ListPress.IsDown(input))
        {
            Press();
            return;
        }

        if (GameKeys.NextChoice.IsDown(input))
        {
            Focus(Focused < 0 || Focused + 1 >= Items.Count ? 0 : Focused + 1);
            return;
        }

        if (!ArrowsMove)
        {
            return;
        }

        if (Grid)
        {
            foreach ((Key key, Vector2 way) in Ways)
            {
                if (input.GetKeyDown(key))
                {
                    Focus(Nearest(way));
                    return;
                }
            }
        }
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right))
        {
            Focus(Focused < 0 ? 0 : Focused + (input.GetKeyDown(Key.Left) ? -1 : 1));
        }
    }

    private static readonly (Key Key, Vector2 Way)[] Ways =
        [(Key.Up, Vector2.UnitY), (Key.Down, -Vector2.UnitY), (Key.Left, -Vector2.UnitX), (Key.Right, Vector2.UnitX)];

    private void Press()
    {
        if (FocusedButton is not { } button)
        {
            Focus(0);
            return;
        }

        if (button.Exists() && button.IsActiveAndEnabled && button.Interactable)
        {
            button.OnClick.Invoke();
        }
    }

    /// <summary>
    /// The control nearest the framed one in the direction <paramref name="way"/>: among those lying that way, the one
    /// least off the line (a column for UP and DOWN, a row for LEFT and RIGHT), then the closest; the framed one itself
    /// when none lies that way.
    /// </summary>
    private int Nearest(Vector2 way)
    {
        if (Focused < 0)
        {
            return 0;
        }

        Vector2 from = Items[Focused].SceneObject.RectTransform!.AnchoredPosition;
        int best = Focused;
        float bestScore = float.MaxValue;
        for (int i = 0; i < Items.Count; i++)
        {
            Vector2 offset = Items[i].SceneObject.RectTransform!.AnchoredPosition - from;
            float along = Vector2.Dot(offset, way);
            if (i == Focused || along <= 1f)
            {
                continue;
            }

            float across = MathF.Abs(Vector2.Dot(offset, new Vector2(way.Y, -way.X)));
            float score = (across * 4f) + along;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        return best;
    }

    /// <summary>The frame lies inside the framed control, stretched round it, so it follows wherever the control goes.</summary>
    private void PlaceFrame()
    {
        if (FocusedButton is not { } button)
        {
            return;
        }

        if (!_frame.Exists())
        {
            _frame = new SceneObject(Runtime, "KeyFrame", rectTransform: true);
            AddEdge("Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -FrameThickness / 2f), new Vector2(0f, FrameThickness));
            AddEdge("Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, FrameThickness / 2f), new Vector2(0f, FrameThickness));
            AddEdge("Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(FrameThickness / 2f, 0f), new Vector2(FrameThickness, 0f));
            AddEdge("Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-FrameThickness / 2f, 0f), new Vector2(FrameThickness, 0f));
        }

        _frame.Transform.SetParent(button.Transform, false);
        RectTransform rect = _frame.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(FrameMargin * 2f, FrameMargin * 2f);
        rect.LocalScale = Vector3.One;
    }

    private void AddEdge(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var edge = new SceneObject(Runtime, name, rectTransform: true);
        edge.Transform.SetParent(_frame!.Transform, false);
        RectTransform rect = edge.RectTransform!;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        Image image = edge.AddComponent<Image>();
        image.Color = FrameColor;
        image.RaycastTarget = false;
    }
}
