using Engine;
using Game.Controls;
using Engine.Input;
using Foundation.Framework;

namespace Game.Shell;

/// <summary>
/// The lobby's keyboard and arrow buttons: Left and Right move the focus one table, Enter opens the focused
/// one, Escape closes a notice or, with none open, asks "QUIT?" (Enter answers yes). While a popup is open only
/// that popup is served.
/// </summary>
internal sealed class LobbyNavigation : Component
{
    public const string QuitPopupName = "Popup_Quit";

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
        PopupService? popups = Services.Get<PopupService>(Runtime);
        if (popups?.GetActivePopup() is { } popup)
        {
            // A scene transition runs to its end; the quit question takes Enter as yes; a notice closes on Escape or Enter.
            if (popup is QuitPopup quit && Runtime.Input.GetKeyDown(Key.Enter))
            {
                quit.Confirm();
            }
            else if (popup is not TransitionPopup && (GameKeys.Back.IsDown(Runtime.Input) || (Runtime.Input.GetKeyDown(Key.Enter) && !PressesItsOwnControl(popup))))
            {
                popups.PopPopup();
            }

            return;
        }

        if (GameKeys.Back.IsDown(Runtime.Input))
        {
            popups?.PushPopup<QuitPopup>(QuitPopupName, true);
            return;
        }

        if (Runtime.Input.GetKeyDown(GameKeys.ChooseTable.Keys[0]))
        {
            FocusPrevious();
        }
        else if (Runtime.Input.GetKeyDown(GameKeys.ChooseTable.Keys[1]))
        {
            FocusNext();
        }
        else if (GameKeys.OpenTable.IsDown(Runtime.Input))
        {
            OpenFocused();
        }
    }

    /// <summary>A popup whose OK or CLOSE (or framed choice) takes Enter itself: closing it here as well would close the one under it too.</summary>
    private static bool PressesItsOwnControl(Popup popup) =>
        popup.GetComponentInChildren<Game.Table.SkipKey>() is not null || popup.GetComponentInChildren<KeyList>() is not null;

    private bool PopupOpen => Services.Get<PopupService>(Runtime)?.GetActivePopup() is not null;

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
