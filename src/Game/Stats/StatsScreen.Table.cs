using System.Numerics;
using Engine;
using Game.Controls;
using Engine.Input;
using Engine.UI;
using Game.Rules;

namespace Game.Stats;

/// <summary>The table of hands or rules: the PAYTABLE choice, the HANDS / RULES view, and scrolling it by the wheel and UP / DOWN.</summary>
internal sealed partial class StatsScreen
{
    /// <summary>The part of a wheel's turn not yet scrolled.</summary>
    private float _wheel;

    /// <summary>The characters of a line of the table's note, which takes two.</summary>
    private const int NoteWidth = 88;

    /// <summary>The lines of the table on screen: the hand frequencies, or the misses by rule.</summary>
    public const int VisibleLines = 8;

    /// <summary>The paytable whose hands (or rules) the table shows: one of <see cref="PaytableChoices"/>, null when the scope has no hands.</summary>
    public string? Paytable { get; private set; }

    /// <summary>The paytables of the scope's hands, the most played first.</summary>
    public IReadOnlyList<string> PaytableChoices { get; private set; } = [];

    /// <summary>Whether the table shows the misses by rule rather than the hand frequencies.</summary>
    public bool ShowsRules { get; private set; }

    /// <summary>The first line of the table on screen.</summary>
    public int FirstLine { get; private set; }

    /// <summary>The hand frequencies of the chosen paytable as last shown.</summary>
    public HandFrequencyTable Frequencies { get; private set; } = HandFrequencyTable.Empty;

    /// <summary>The chosen paytable's name between its two steps.</summary>
    public Label? PaytableLabel { get; set; }

    /// <summary>The two views of the table, one shown at a time.</summary>
    public SceneObject? HandsView { get; set; }

    public SceneObject? RulesView { get; set; }

    /// <summary>Which lines are on screen, of how many.</summary>
    public Label? ScrollLabel { get; set; }

    /// <summary>The scroll bar's track and its thumb, which spans the share of the lines on screen.</summary>
    public Image? ScrollTrack { get; set; }

    public Image? ScrollThumb { get; set; }

    /// <summary>The two view buttons, lit while chosen.</summary>
    public Button? HandsButton { get; set; }

    public Button? RulesButton { get; set; }

    /// <summary>Shows the hands (or rules) of <paramref name="paytable"/>, when it is one of the scope's.</summary>
    public void ShowPaytable(string paytable)
    {
        if (PaytableChoices.Contains(paytable) && paytable != Paytable)
        {
            Paytable = paytable;
            ShowChosenPaytable();
        }
    }

    /// <summary>The next (or, for a negative step, an earlier) paytable of the scope, round the list.</summary>
    public void StepPaytable(int step)
    {
        if (PaytableChoices.Count == 0)
        {
            return;
        }

        int at = Paytable is null ? -1 : PaytableChoices.ToList().IndexOf(Paytable);
        int next = ((((at < 0 ? 0 : at) + step) % PaytableChoices.Count) + PaytableChoices.Count) % PaytableChoices.Count;
        ShowPaytable(PaytableChoices[next]);
    }

    /// <summary>Shows the misses by rule (true) or the hand frequencies.</summary>
    public void ShowRules(bool rules)
    {
        ShowsRules = rules;
        FirstLine = 0;
        ShowTable();
    }

    /// <summary>Moves the table by <paramref name="lines"/> (negative: up), kept within its lines.</summary>
    public void Scroll(int lines)
    {
        int first = Math.Clamp(FirstLine + lines, 0, Math.Max(0, LineCount - VisibleLines));
        if (first != FirstLine)
        {
            FirstLine = first;
            ShowTable();
        }
    }

    /// <summary>How many lines the table has in the view shown.</summary>
    public int LineCount => ShowsRules ? RuleMisses?.Lines.Count ?? 0 : Frequencies.Rows.Count;

    /// <summary>
    /// Shows the chosen paytable's hands at once and starts reading what needs its rounds one by one — the hand rows
    /// of its ways bets and the misses by rule — on a worker; the table takes them in the frame after it ends.
    /// </summary>
    private void ShowChosenPaytable()
    {
        FirstLine = 0;
        _detail = null;
        SetText(PaytableLabel, Paytable?.ToUpperInvariant() ?? "NO PAYTABLE YET");
        ShowTable();
        ReadDetail();
    }

    private void ShowTable()
    {
        Paytable? definition = Definition(Paytable);
        Frequencies = Paytable is null ? HandFrequencyTable.Empty : HandFrequencyTable.Of(Paytable, definition, _report.Tallies, _detail?.HandRows);
        if (HandsButton is not null && RulesButton is not null)
        {
            LightButton?.Invoke(HandsButton, !ShowsRules);
            LightButton?.Invoke(RulesButton, ShowsRules);
        }

        HandsView?.SetActive(!ShowsRules);
        RulesView?.SetActive(ShowsRules);
        FirstLine = Math.Clamp(FirstLine, 0, Math.Max(0, LineCount - VisibleLines));
        if (ShowsRules)
        {
            ShowRuleLines();
        }
        else
        {
            ShowFrequencies(Frequencies, definition);
        }

        SetText(ScrollLabel, LineCount <= VisibleLines ? "" : $"LINES {FirstLine + 1}–{Math.Min(LineCount, FirstLine + VisibleLines)} OF {LineCount} · WHEEL OR UP / DOWN");
        ShowScrollBar();
    }

    private void ShowScrollBar()
    {
        bool scrolls = LineCount > VisibleLines;
        ScrollTrack?.SceneObject.SetActive(scrolls);
        if (!scrolls || ScrollTrack is null || ScrollThumb is null)
        {
            return;
        }

        Vector2 track = ScrollTrack.RectTransform.SizeDelta;
        float share = VisibleLines / (float)LineCount;
        ScrollThumb.RectTransform.SizeDelta = new Vector2(track.X, track.Y * share);
        ScrollThumb.RectTransform.AnchoredPosition = new Vector2(track.X / 2f, track.Y * (1f - (FirstLine / (float)LineCount)));
    }

    /// <summary>The paytable of the scope's hands by its name; null for one the game no longer ships.</summary>
    private Paytable? Definition(string? paytable) => paytable is null ? null : Paytables.FirstOrDefault(p => p.Id == paytable);

    /// <summary>The wheel scrolls the table a line a notch (turned away: up the table), as UP and DOWN do.</summary>
    private void ScrollByInput()
    {
        Engine.Input.InputState input = Runtime.Input;
        if (Game.Controls.GameKeys.Scroll.IsDown(input))
        {
            Scroll(input.GetKeyDown(Key.Up) ? -1 : 1);
        }

        _wheel += input.WheelMove;
        int notches = (int)_wheel;
        if (notches != 0)
        {
            _wheel -= notches;
            Scroll(-notches);
        }
    }
}
