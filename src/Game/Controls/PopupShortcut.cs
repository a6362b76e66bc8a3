using Engine;
using Foundation.Framework;

namespace Game.Controls;

/// <summary>
/// A screen opened over the scene from a control or its key, while no other popup is open; the same key closes it
/// again, as Escape closes any popup.
/// </summary>
public abstract class PopupShortcut : Component
{
    /// <summary>The key that opens and closes the screen.</summary>
    protected abstract KeyBinding Key { get; }

    /// <summary>The popup template of the screen.</summary>
    protected abstract string ScreenName { get; }

    /// <summary>Opens the screen, unless another popup is open.</summary>
    public abstract void Open();

    protected override void Update()
    {
        if (!Key.IsDown(Runtime.Input))
        {
            return;
        }

        PopupService? popups = Services.Get<PopupService>(Runtime);
        Popup? active = popups?.GetActivePopup();
        if (active is null)
        {
            Open();
        }
        else if (active.Name == ScreenName)
        {
            popups!.PopPopup();
        }
    }
}
