using Engine;
using Foundation.Framework;
using Game.Controls;
using Game.Table;

namespace Game.Trainer;

/// <summary>
/// Opens the STRATEGY screen over a table from its control or the G key (while no other popup is open), for the
/// table's paytable; G closes it again, as Escape closes any popup.
/// </summary>
public sealed class ChartShortcut : PopupShortcut
{
    public const string PopupName = "Popup_Strategy";

    public PaytableController? Paytable { get; set; }

    /// <summary>What the table's bets do to the chart's figures (ways, several hands), shown under them.</summary>
    public string Note { get; set; } = "";

    public override void Open()
    {
        PopupService? popups = Services.Get<PopupService>(Runtime);
        if (popups is null || popups.GetActivePopup() is not null || !Paytable.Exists())
        {
            return;
        }

        if (popups.PushPopup<Popup>(PopupName, false) is { } popup)
        {
            popup.GetComponentInChildren<ChartScreen>()?.Show(Paytable.SelectedPaytable, Note);
        }
    }

    protected override KeyBinding Key => GameKeys.Strategy;

    protected override string ScreenName => PopupName;
}
