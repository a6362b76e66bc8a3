using Engine;
using Engine.Input;
using Foundation.Framework;

namespace Game.Shell;

/// <summary>
/// The lobby's keyboard and arrow buttons: Left and Right move the focus one table, Enter opens the focused
/// one, Escape closes a notice. While a popup is open only that popup is served.
/// </summary>
internal sealed class LobbyNavigation : Component
{
    public GameSelect? Select { get; set; }

    public void FocusPrevious() => Move(-1);

    public void FocusNext() => Move(1);

    public void OpenFocused()
    {
        if (Select.Exists() && Select.FocusedIndex >= 0 && !PopupOpen)
        {
            Select.FocusItem(Select.FocusedIndex);
        }
    }

    protected override void Update()
    {
        PopupService? popups = Services.Get<PopupService>();
        if (popups?.GetActivePopup() is { } popup)
        {
            // A scene transition runs to its end; a notice closes on Escape or Enter.
            if (popup is not TransitionPopup && (Keyboard.GetKeyDown(Key.Escape) || Keyboard.GetKeyDown(Key.Enter)))
            {
                popups.PopPopup();
            }

            return;
        }

        if (Keyboard.GetKeyDown(Key.Left))
        {
            FocusPrevious();
        }
        else if (Keyboard.GetKeyDown(Key.Right))
        {
            FocusNext();
        }
        else if (Keyboard.GetKeyDown(Key.Enter) || Keyboard.GetKeyDown(Key.Space))
        {
            OpenFocused();
        }
    }

    private static bool PopupOpen => Services.Get<PopupService>()?.GetActivePopup() is not null;

    private void Move(int step)
    {
        if (!Select.Exists() || PopupOpen)
        {
            return;
        }

        int index = Math.Clamp(Select.FocusedIndex + step, 0, Select.Items.Count - 1);
        if (index != Select.FocusedIndex)
        {
            Select.FocusItem(index);
        }
    }
}
