using System.Globalization;
using Engine;
using Engine.UI;
using Game.Controls;
using Game.Rules;
using Game.Session;

namespace Game.Trainer;

/// <summary>
/// The MISTAKES screen: every mistake of the ledger, newest first — table, paytable, bet, dealt cards, the player's
/// hold, the best hold, both values and the cost — filtered by table and by paytable, scrolled a mistake at a time by
/// UP and DOWN or the wheel, or a page at a time by LEFT and RIGHT (and the screen's own buttons).
/// </summary>
public sealed class MistakeScreen : Component
{
    public const int LinesPerPage = 10;

    /// <summary>The label of a filter that keeps every table or paytable.</summary>
    public const string Every = "ALL";

    /// <summary>The ledger's mistakes on a table and a paytable (null: all of them), newest first.</summary>
    public Func<string?, string?, IReadOnlyList<LedgerMistake>>? Source { get; set; }

    public Label? Summary { get; set; }

    public Label? TableFilterLabel { get; set; }

    public Label? PaytableFilterLabel { get; set; }

    /// <summary>Per line: where and how it was played, and the dealt cards.</summary>
    public Label[] Heads { get; set; } = [];

    /// <summary>Per line: the player's hold, the best hold, both values and the cost.</summary>
    public Label[] Details { get; set; } = [];

    public string? TableFilter { get; private set; }

    public string? PaytableFilter { get; private set; }

    /// <summary>The index of the first mistake shown.</summary>
    public int First { get; private set; }

    public IReadOnlyList<LedgerMistake> Shown { get; private set; } = [];

    private IReadOnlyList<LedgerMistake> _all = [];

    public void Show()
    {
        _all = Source?.Invoke(null, null) ?? [];
        TableFilter = null;
        PaytableFilter = null;
        Refresh();
    }

    /// <summary>The next table among those with mistakes, then all of them again.</summary>
    public void NextTable()
    {
        TableFilter = Next([.. _all.Select(m => m.Table).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal)], TableFilter);
        Refresh();
    }

    /// <summary>The next paytable among those with mistakes (at the chosen table), then all of them again.</summary>
    public void NextPaytable()
    {
        PaytableFilter = Next([.. _all.Where(m => TableFilter is null || m.Table == TableFilter).Select(m => m.Paytable).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal)], PaytableFilter);
        Refresh();
    }

    public void Scroll(int lines)
    {
        First = Math.Clamp(First + lines, 0, Math.Max(0, Shown.Count - LinesPerPage));
        Fill();
    }

    /// <summary>The part of a wheel's turn not yet scrolled.</summary>
    private float _wheel;

    protected override void Update()
    {
        if (!KeyList.IsOnTop(this))
        {
            return;
        }

        // The wheel scrolls a mistake a notch, turned away from the player towards the newer ones.
        _wheel += Runtime.Input.WheelMove;
        int notches = (int)_wheel;
        if (notches != 0)
        {
            _wheel -= notches;
            Scroll(-notches);
        }

        if (GameKeys.Scroll.IsDown(Runtime.Input))
        {
            Scroll(Runtime.Input.GetKeyDown(Engine.Input.Key.Up) ? -1 : 1);
        }
        else if (GameKeys.ChooseTable.IsDown(Runtime.Input))
        {
            Scroll(Runtime.Input.GetKeyDown(Engine.Input.Key.Left) ? -LinesPerPage : LinesPerPage);
        }
    }

    /// <summary>The dealt cards, the held cards and the best hold of a mistake as the screen writes them.</summary>
    public static string DetailOf(LedgerMistake mistake)
    {
        ArgumentNullException.ThrowIfNull(mistake);
        string best = mistake.BestHold is { } hold ? CardNames.HoldText(mistake.Dealt, hold) : "BEST HOLD NOT KEPT";
        return "YOURS: " + CardNames.HoldText(mistake.Dealt, mistake.HeldMask) + " " + CardNames.Credits(mistake.HeldValue)
            + " · BEST: " + best + " " + CardNames.Credits(mistake.BestValue) + " · COST " + CardNames.Credits(mistake.Cost);
    }

    public static string HeadOf(LedgerMistake mistake)
    {
        ArgumentNullException.ThrowIfNull(mistake);
        string ways = mistake.Way > 1 ? " · " + mistake.Way.ToString(CultureInfo.InvariantCulture) + " WAYS" : "";
        string hands = mistake.Hands > 1 ? " · " + mistake.Hands.ToString(CultureInfo.InvariantCulture) + " HANDS" : "";
        return mistake.Table.ToUpperInvariant() + " · " + mistake.Paytable.ToUpperInvariant() + " · BET " + mistake.Bet.ToString(CultureInfo.InvariantCulture)
            + ways + hands + " · DEALT " + string.Join(' ', mistake.Dealt.Select(CardNames.Name));
    }

    private static string? Next(List<string> choices, string? current)
    {
        int at = current is null ? -1 : choices.IndexOf(current);
        return at + 1 < choices.Count ? choices[at + 1] : null;
    }

    private void Refresh()
    {
        if (TableFilter is not null && PaytableFilter is not null && !_all.Any(m => m.Table == TableFilter && m.Paytable == PaytableFilter))
        {
            PaytableFilter = null;
        }

        Shown = [.. _all.Where(m => (TableFilter is null || m.Table == TableFilter) && (PaytableFilter is null || m.Paytable == PaytableFilter))];
        First = 0;
        Set(TableFilterLabel, "TABLE: " + (TableFilter?.ToUpperInvariant() ?? Every));
        Set(PaytableFilterLabel, "PAYTABLE: " + (PaytableFilter?.ToUpperInvariant() ?? Every));
        Fill();
    }

    private void Fill()
    {
        double cost = Shown.Sum(m => m.Cost);
        Set(Summary, Shown.Count == 0 ? "NO MISTAKES IN THE LEDGER" + (TableFilter is null && PaytableFilter is null ? "" : " HERE")
            : Shown.Count.ToString(CultureInfo.InvariantCulture) + (Shown.Count == 1 ? " MISTAKE" : " MISTAKES") + " · COST " + CardNames.Credits(cost)
              + " · " + (First + 1).ToString(CultureInfo.InvariantCulture) + "–" + Math.Min(Shown.Count, First + LinesPerPage).ToString(CultureInfo.InvariantCulture) + " NEWEST FIRST");
        for (int row = 0; row < Heads.Length; row++)
        {
            LedgerMistake? mistake = First + row < Shown.Count ? Shown[First + row] : null;
            Set(Heads[row], mistake is null ? "" : (First + row + 1).ToString(CultureInfo.InvariantCulture) + ". " + HeadOf(mistake));
            Set(Details.ElementAtOrDefault(row), mistake is null ? "" : DetailOf(mistake));
        }
    }

    private static void Set(Label? label, string text)
    {
        if (label.Exists())
        {
            label.Text = text;
        }
    }
}
