using System.Collections;
using Engine;
using Engine.Routines;
using Engine.UI;
using Foundation.Framework;

namespace Game.Shell;

/// <summary>
/// The lobby strip: focuses one table item at a time (enlarged, its title and description shown, the strip
/// gliding to it); touching the focused item opens its table through the transition, or shows the
/// coming-soon notice for a table that is not available yet.
/// </summary>
public sealed class GameSelect : Component
{
    public const string ComingSoonPopupName = "Popup_ComingSoon";
    public const string TransitionPopupName = "Popup_Transition";

    /// <summary>The table in focus when the lobby opens and the player left no table: the middle of the three.</summary>
    private const int DefaultFocus = 1;
    private GameItem[] _items = [];

    /// <summary>Seconds of a glide of the strip and of an item's enlargement.</summary>
    public float Duration { get; set; } = 0.2f;

    public Label? TitleText { get; set; }

    public Label? DescriptionText { get; set; }

    public ScrollView? ScrollRect { get; private set; }

    public GameItem? FocusedItem { get; private set; }

    /// <summary>Index of the focused item in <see cref="Items"/>, or -1 before the first focus.</summary>
    public int FocusedIndex => FocusedItem is null ? -1 : Array.IndexOf(_items, FocusedItem);

    public IReadOnlyList<GameItem> Items => _items;

    /// <summary>The scene of a table where a hand waits, focused when the lobby opens; set while the lobby is built.</summary>
    public string? WaitingTable { get; set; }

    /// <summary>Focuses the item, or opens it when it is focused already.</summary>
    public void FocusItem(int index)
    {
        GameItem item = _items[index];
        if (item != FocusedItem)
        {
            if (FocusedItem.Exists() && FocusedItem.SelectTween.Exists())
            {
                FocusedItem.SelectTween.PlayReverse(false);
            }

            FocusedItem = item;
            if (TitleText.Exists())
            {
                TitleText.Text = item.DisplayName;
            }

            if (DescriptionText.Exists())
            {
                DescriptionText.Text = item.Description;
            }

            if (item.SelectTween.Exists())
            {
                item.SelectTween.Duration = Duration;
                item.SelectTween.PlayForward(false);
            }

            Glide(PositionOf(index));
            return;
        }

        PopupService popups = Services.Require<PopupService>(Runtime);
        if (!item.Available)
        {
            popups.PushPopup<Popup>(ComingSoonPopupName, true);
            return;
        }

        TransitionPopup? transition = popups.PushPopup<TransitionPopup>(TransitionPopupName, true);
        if (transition is not null)
        {
            transition.SceneName = item.SceneName;
        }
    }

    /// <summary>
    /// Glides the strip to the item nearest to where it is and focuses that item, so the title, the enlargement and
    /// Enter belong to the table that settles in the centre.
    /// </summary>
    public void FocusOnNearestItem()
    {
        float position = ScrollRect.Exists() ? ScrollRect.HorizontalPosition : 0f;
        float bestDistance = position;
        int bestIndex = 0;
        for (int i = 0; i < _items.Length; i++)
        {
            float distance = MathF.Abs(position - PositionOf(i));
            if (distance < bestDistance)
            {
                bestDistance = distance;
                bestIndex = i;
            }
        }

        if (bestIndex != FocusedIndex)
        {
            FocusItem(bestIndex);
            return;
        }

        Glide(PositionOf(bestIndex));
    }

    protected override void Awake()
    {
        ScrollRect = GetComponent<ScrollView>();
        _items = GetComponentsInChildren<GameItem>();
        for (int i = 0; i < _items.Length; i++)
        {
            int index = i;
            _items[i].OnClick.AddListener(() => FocusItem(index));
            _items[i].OnRelease.AddListener(() => Glide(PositionOf(index)));
        }

        // A table with a hand waiting comes first; else the player comes back to the table they left; a first visit
        // starts at the strip's second table.
        int waiting = IndexOf(WaitingTable);
        int left = IndexOf(Runtime.Scenes.PreviousSceneName);
        FocusItem(waiting >= 0 ? waiting : left >= 0 ? left : DefaultFocus);
    }

    private int IndexOf(string? sceneName) => string.IsNullOrEmpty(sceneName) ? -1 : Array.FindIndex(_items, item => item.SceneName == sceneName);

    private float PositionOf(int index) => index / (float)(_items.Length - 1);

    private void Glide(float to) => StartRoutine(ProcessGlide(to));

    private IEnumerator ProcessGlide(float to)
    {
        if (!ScrollRect.Exists())
        {
            yield break;
        }

        float from = ScrollRect.HorizontalPosition;
        double elapsed = 0.0;
        ScrollRect.Inertia = false;
        while (!WaitForSeconds.IsOver(elapsed, Duration))
        {
            elapsed = Math.Min(elapsed + Runtime.Clock.DeltaTime, Duration);
            ScrollRect.HorizontalPosition = from + (float)((to - from) * elapsed / Duration);
            yield return null;
        }

        ScrollRect.HorizontalPosition = to;
        ScrollRect.Inertia = true;
    }
}
