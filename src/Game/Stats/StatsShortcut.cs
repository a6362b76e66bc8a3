using Engine;
using Game.Controls;
using Engine.Input;
using Foundation.Framework;

namespace Game.Stats;

/// <summary>
/// Opens the statistics over the lobby or a table, from its control or the S key (while no other popup is
/// open), showing this session at <see cref="Table"/> (all time when this session has no hand there yet); S closes it again. Escape closes it as it closes any popup there.
/// </summary>
internal sealed class StatsShortcut : PopupShortcut
{
    public const string PopupName = "Popup_Stats";

    /// <summary>The table's scene name, or null in the lobby (every table).</summary>
    public string? Table { get; set; }

    public override void Open()
    {
        PopupService? popups = Services.Get<PopupService>(Runtime);
        if (popups is null || popups.GetActivePopup() is not null)
        {
            return;
        }

        if (popups.PushPopup<Popup>(PopupName, false) is { } popup)
        {
            popup.GetComponentInChildren<StatsScreen>()?.Open(Table);
        }
    }

    protected override KeyBinding Key => GameKeys.Statistics;

    protected override string ScreenName => PopupName;
}
