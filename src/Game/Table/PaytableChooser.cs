using Engine;
using Engine.Platform;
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

    /// <summary>The table's paytable controller; set by the table's builder and checked once as the chooser wakes.</summary>
    public PaytableController Paytable { get; set; } = null!;

    /// <summary>The table's round controller: the list opens only while no hand is in play.</summary>
    public Dealer? Dealer { get; set; }

    /// <summary>The control that opens the list.</summary>
    public Button? OpenButton { get; set; }

    /// <summary>The name the table keeps its choice under.</summary>
    public string TableName { get; set; } = "";

    /// <summary>Makes the list popup; set by the scene that builds the table.</summary>
    public Func<PaytableChooser, ObjectTemplate>? ListTemplate { get; set; }

    /// <summary>Makes the editor of a player's paytable; set by the scene that builds the table.</summary>
    public Func<PaytableChooser, PaytableEdit, ObjectTemplate>? EditorTemplate { get; set; }

    /// <summary>The names of the shipped paytables, which no paytable of the player's may take; set by the scene that builds the table.</summary>
    public Func<IReadOnlyCollection<string>> ShippedIds { get; set; } = () => [];

    public string SettingsKey => SettingsKeyPrefix + TableName;

    /// <summary>The editor to open once the list has closed; null when none is asked for.</summary>
    private PaytableEdit? _pendingEdit;

    /// <summary>Whether the list opens again once the editor has closed (after a save or a deletion).</summary>
    private bool _reopenList;

    /// <summary>The player's own paytables of this game run.</summary>
    public PlayerPaytables Own => PlayerPaytables.For(Runtime, ShippedIds);

    /// <summary>The background pricing of the player's paytables' ways, of this game run.</summary>
    public PlayerWayPricing Pricing => PlayerWayPricing.For(Runtime, Own);

    /// <summary>Whether ways were priced that the table's list has not taken yet (it takes them between hands).</summary>
    private bool _pricedWaysWaiting;

    /// <summary>
    /// Whether the table can deal paytable <paramref name="index"/>: it has a way for every number of ways the table
    /// reaches. A player's own paytable has its single hand only until its ways are priced, so it is dimmed at a
    /// table of several ways.
    /// </summary>
    public bool IsPlayable(int index)
    {
        Paytable[] paytables = Paytable.Paytables ?? [];
        if (index < 0 || index >= paytables.Length)
        {
            return false;
        }

        IReadOnlyList<int> ways = Dealer.Exists() ? Dealer.ReachableWays : [1];
        return ways.All(id => paytables[index].Ways.Any(w => w.Id == id));
    }

    /// <summary>
    /// Asks for the editor of paytable <paramref name="index"/> (the table's current one when null), opened as soon as
    /// no popup is open: the player's own paytable itself, or a new copy of a shipped one.
    /// </summary>
    public void Edit(int? index = null)
    {
        if (Dealer.Exists() && !Dealer.IsBetOpen)
        {
            return;
        }

        Paytable[] paytables = Paytable.Paytables ?? [];
        int at = index is { } i && i >= 0 && i < paytables.Length ? i : Paytable.SelectedPaytableIndex;
        Paytable current = paytables[at];
        _pendingEdit = Paytable.IsPlayers(at) && Own.Find(current.Id) is { } mine
            ? new PaytableEdit(mine, mine.Id)
            : PaytableEdit.CopyOf(current, Own.NewName(current.Id));
    }

    /// <summary>
    /// Takes the player's paytables as they are now into the table's list (after a save or a deletion), chooses
    /// <paramref name="chosen"/> where the table can deal it, and opens the list again.
    /// </summary>
    public void TakeOwnPaytables(string? chosen)
    {
        Paytable.SetPlayerPaytables(Own.All.Select(p => p.ToPaytable()));
        int index = chosen is null ? -1 : Array.FindIndex(Paytable.Paytables ?? [], p => p.Id == chosen);
        if (index >= 0 && IsPlayable(index))
        {
            Choose(index);
        }

        _reopenList = true;
    }

    /// <summary>Each paytable's line in the list, in the controller's order, and whether it is the table's current one.</summary>
    public IReadOnlyList<(string Text, bool Selected)> Entries()
    {
        PaytableController paytable = Paytable;
        Paytable[] paytables = paytable.Paytables ?? [];
        var entries = new List<(string, bool)>(paytables.Length);
        for (int index = 0; index < paytables.Length; index++)
        {
            string text = EntryText(paytables[index]);
            if (paytable.IsPlayers(index) && Pricing.Progress(paytables[index].Id) is { } share)
            {
                text += "\nPRICING… " + Math.Floor(share * 100).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " %";
            }

            entries.Add((text, index == paytable.SelectedPaytableIndex));
        }

        return entries;
    }

    /// <summary>The list entry of <paramref name="paytable"/>: "JACKS OR BETTER 9/6 — 99.54 %".</summary>
    public static string EntryText(Paytable paytable)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        return paytable.Id.ToUpperInvariant() + " — " + paytable.Payback.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " %";
    }

    /// <summary>
    /// The returns of the current paytable on every way the table reaches, one line a way: best play's and the
    /// automatic hold rule's, each exact or with how far off it may be ("243 WAYS  98.9 ± 0.5 %  RULE 95.1 ± 0.2 %").
    /// </summary>
    public IReadOnlyList<string> WayLines()
    {
        PaytableController paytable = Paytable;
        IReadOnlyList<int> ways = Dealer.Exists() ? Dealer.ReachableWays : [1];
        return WayLines(paytable.SelectedPaytable, ways);
    }

    /// <inheritdoc cref="WayLines()"/>
    public static IReadOnlyList<string> WayLines(Paytable paytable, IReadOnlyList<int> ways)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        ArgumentNullException.ThrowIfNull(ways);
        var lines = new List<string>(ways.Count);
        foreach (int id in ways)
        {
            string name = id == 1 ? "1 WAY" : NumberText.Format(id, NumberText.Credits, System.Globalization.CultureInfo.InvariantCulture) + " WAYS";
            WayReturns? returns = paytable.Ways.FirstOrDefault(w => w.Id == id)?.Returns;
            lines.Add(returns is null
                ? name + "  NOT PRICED"
                : name + "  " + BestPlayText(returns) + RuleText(returns));
        }

        return lines;
    }

    /// <summary>
    /// The rule's return with how far off it may be; for a player's paytable, whose ways the game prices quickly in
    /// the background (fewer deals, a wider ±) and whose rule it does not sample, says so.
    /// </summary>
    private static string RuleText(WayReturns returns)
    {
        if (!returns.RuleUnsampled)
        {
            return "  RULE " + Percent(returns.Rule, returns.RuleError * 2);
        }

        return returns.BestPlayMargin > 0 ? "  QUICK PRICING, RULE NOT SAMPLED" : "  RULE NOT SAMPLED";
    }

    /// <summary>Best play's return: exact to 0.01 % where its bounds meet, else their middle and how far off it may be.</summary>
    public static string BestPlayText(WayReturns returns)
    {
        ArgumentNullException.ThrowIfNull(returns);
        return Percent(returns.BestPlay, returns.BestPlayMargin);
    }

    /// <summary>"98.9 ± 0.5 %" (a margin of two standard errors or the bounds' spread), or "99.54 %" for an exact figure.</summary>
    private static string Percent(double value, double margin)
    {
        System.Globalization.CultureInfo c = System.Globalization.CultureInfo.InvariantCulture;
        return margin <= 0
            ? (value * 100).ToString("0.00", c) + " %"
            : (value * 100).ToString("0.0", c) + " ± " + Math.Max(0.1, Math.Ceiling(Math.Round(margin * 1000, 6)) / 10).ToString("0.0", c) + " %";
    }

    /// <summary>
    /// Keeps what the background pricing finished, and between hands puts the priced ways into the table's list (the
    /// paytable of a hand in play is committed), so the paytable can be chosen here once every way is priced.
    /// </summary>
    public void TakePricedWays()
    {
        _pricedWaysWaiting |= Pricing.Poll();
        if (_pricedWaysWaiting && (!Dealer.Exists() || Dealer.IsBetOpen) && Paytable.Paytables is not null)
        {
            _pricedWaysWaiting = false;
            Paytable.SetPlayerPaytables(Own.All.Select(p => p.ToPaytable()));
        }
    }

    /// <summary>Once no popup is open, the editor asked for, or the list again after the editor.</summary>
    private void OpenWhatIsAskedFor()
    {
        if ((_pendingEdit is null && !_reopenList) || Services.Get<PopupService>(Runtime) is not { } popups || popups.GetActivePopup() is not null)
        {
            return;
        }

        if (_pendingEdit is { } edit)
        {
            _pendingEdit = null;
            if (EditorTemplate is not null && (!Dealer.Exists() || Dealer.IsBetOpen))
            {
                popups.PushPopup<Popup>(EditorTemplate(this, edit), false);
            }

            return;
        }

        _reopenList = false;
        Open();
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

        PaytableController paytable = Paytable;
        Paytable[] paytables = paytable.Paytables ?? [];
        if (index < 0 || index >= paytables.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "The table has " + paytables.Length + " paytables.");
        }

        if (!IsPlayable(index))
        {
            Log.Warning("Table " + TableName + " keeps its paytable: \"" + paytables[index].Id + "\" has no pays for the table's ways yet.");
            return;
        }

        paytable.SelectPaytable(index);
        Runtime.Settings.SetString(SettingsKey, paytables[index].Id);
        Runtime.Settings.Save();
        Log.Info("Table " + TableName + " plays " + EntryText(paytables[index]));
    }

    protected override void Awake()
    {
        if (!Paytable.Exists())
        {
            throw new InvalidOperationException("The paytable chooser has no paytable controller: set it in TableSceneBuilder.");
        }
    }

    protected override void Start()
    {
        if (OpenButton.Exists())
        {
            OpenButton.OnClick.AddListener(Open);
        }

        PaytableController paytable = Paytable;
        string kept = Runtime.Settings.GetString(SettingsKey);

        // A restored hand is shown on the paytable it was dealt on, which is the one it is paid on.
        if (kept.Length == 0 || (Dealer.Exists() && !Dealer.IsBetOpen))
        {
            return;
        }

        int index = Array.FindIndex(paytable.Paytables ?? [], p => p.Id == kept);
        if (index >= 0 && !IsPlayable(index))
        {
            Log.Warning("Table " + TableName + " keeps paytable \"" + kept + "\", which has no pays for the table's ways yet; it plays \"" + paytable.SelectedPaytable.Id + "\".");
            return;
        }

        if (index < 0)
        {
            // The choice stays in the settings: a configuration that offers it again brings it back.
            Log.Warning("Table " + TableName + " keeps paytable \"" + kept + "\", which it no longer offers; it plays \"" + paytable.SelectedPaytable.Id + "\".");
            return;
        }

        paytable.SelectPaytable(index);
    }

    protected override void Update()
    {
        OpenWhatIsAskedFor();
        TakePricedWays();

        // The control works between hands only.
        if (OpenButton.Exists())
        {
            OpenButton.Interactable = !Dealer.Exists() || Dealer.IsBetOpen;
        }
    }
}
