using Engine;
using Foundation.Framework;
using Game.Controls;
using Game.Session;

namespace Game.Trainer;

/// <summary>
/// Opens the MISTAKES screen over a table from the trainer's MISTAKES control or the X key (while no other popup is
/// open) and from the statistics; X closes it again, as Escape closes any popup.
/// </summary>
public sealed class MistakeShortcut : PopupShortcut
{
    public const string PopupName = "Popup_Mistakes";

    public override void Open()
    {
        if (Services.Get<PopupService>(Runtime)?.GetActivePopup() is null)
        {
            Show(Runtime);
        }
    }

    /// <summary>Opens the screen over whatever is shown (the statistics' own MISTAKES control opens it over them).</summary>
    public static void Show(EngineRuntime runtime)
    {
        if (Services.Get<PopupService>(runtime) is not { } popups || Services.Get<SyncClient>(runtime) is not { } session)
        {
            return;
        }

        if (popups.PushPopup<Popup>(PopupName, false)?.GetComponentInChildren<MistakeScreen>() is { } screen)
        {
            screen.Source = (table, paytable) => session.Book.Mistakes(table, paytable);
            screen.Show();
        }
    }

    protected override KeyBinding Key => GameKeys.Mistakes;

    protected override string ScreenName => PopupName;
}
