using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Rules;

namespace Game.Table;

/// <summary>
/// The player's choice of paytable at one table: the control opens the list between hands, a choice
/// switches the table's paytable controller to it and is kept in the settings under the table's own key,
/// and the table opens on the kept choice the next time.
/// </summary>
public sealed class PaytableChooser : Component
{
    /// <summary>The settings key prefix; the table's name follows it.</summary>
    public const string SettingsKeyPrefix = "Paytable.";

    public PaytableController? Paytable { get; set; }

    /// <summary>The table's round controller: the list opens only while no hand is in play.</summary>
    public Dealer? Dealer { get; set; }

    /// <summary>The control that opens the list.</summary>
    public Button? OpenButton { get; set; }

    /// <summary>The name the table keeps its choice under.</summary>
    public string TableName { get; set; } = "";

    /// <summary>Makes the list popup; set by the scene that builds the table.</summary>
    public Func<PaytableChooser, ObjectTemplate>? ListTemplate { get; set; }

    public string SettingsKey => SettingsKeyPrefix + TableName;

    /// <summary>Each paytable's line in the list, in the controller's order, and whether it is the table's current one.</summary>
    public IReadOnlyList<(string Text, bool Selected)> Entries()
    {
        PaytableController paytable = Required();
        Paytable[] paytables = paytable.Paytables ?? [];
        var entries = new List<(string, bool)>(paytables.Length);
        for (int index = 0; index < paytables.Length; index++)
        {
            entries.Add((EntryText(paytables[index]), index == paytable.SelectedPaytableIndex));
        }

        return entries;
    }

    /// <summary>The list entry of <paramref name="paytable"/>: "JACKS OR BETTER 9/6 — 99.54 %".</summary>
    public static string EntryText(Paytable paytable)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        return paytable.id.ToUpperInvariant() + " — " + paytable.payback.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " %";
    }

    /// <summary>Opens the list, unless a hand is in play or a popup is already open.</summary>
    public void Open()
    {
        PopupService? popups = Services.Get<PopupService>(Runtime);
        if (popups is null || popups.GetActivePopup() is not null || (Dealer.Exists() && !Dealer.IsBetOpen) || ListTemplate is null)
        {
            return;
        }

        popups.PushPopup<Popup>(ListTemplate(this), false);
    }

    /// <summary>Switches the table to paytable <paramref name="index"/> and keeps the choice; refused while a hand is in play, whose paytable is committed.</summary>
    public void Choose(int index)
    {
        if (Dealer.Exists() && !Dealer.IsBetOpen)
        {
            Log.Warning("Table " + TableName + " keeps its paytable: a hand is in play.");
            return;
        }

        PaytableController paytable = Required();
        Paytable[] paytables = paytable.Paytables ?? [];
        if (index < 0 || index >= paytables.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "The table has " + paytables.Length + " paytables.");
        }

        paytable.SelectPaytable(index);
        Runtime.Settings.SetString(SettingsKey, paytables[index].id);
        Runtime.Settings.Save();
        Log.Info("Table " + TableName + " plays " + EntryText(paytables[index]));
    }

    protected override void Start()
    {
        if (OpenButton.Exists())
        {
            OpenButton.OnClick.AddListener(Open);
        }

        PaytableController paytable = Required();
        string kept = Runtime.Settings.GetString(SettingsKey);

        // A restored hand is shown on the paytable it was dealt on, which is the one it is paid on.
        if (kept.Length == 0 || (Dealer.Exists() && !Dealer.IsBetOpen))
        {
            return;
        }

        int index = Array.FindIndex(paytable.Paytables ?? [], p => p.id == kept);
        if (index < 0)
        {
            // The choice stays in the settings: a configuration that offers it again brings it back.
            Log.Warning("Table " + TableName + " keeps paytable \"" + kept + "\", which it no longer offers; it plays \"" + paytable.SelectedPaytable.id + "\".");
            return;
        }

        paytable.SelectPaytable(index);
    }

    protected override void Update()
    {
        // The control works between hands only.
        if (OpenButton.Exists())
        {
            OpenButton.Interactable = !Dealer.Exists() || Dealer.IsBetOpen;
        }
    }

    private PaytableController Required() =>
        Paytable.Exists() ? Paytable : throw new InvalidOperationException("The paytable chooser has no paytable controller.");
}
