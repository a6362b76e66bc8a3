using System.Globalization;
using System.Numerics;
using Engine;
using Game.Controls;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Rules;
using Game.Session;
using Microsoft.Data.Sqlite;

namespace Game.Stats;

/// <summary>
/// The statistics screen: the player's record of play for the chosen stretch of time and table, read from the
/// hand ledger when the screen opens and whenever the choice changes — the figures, the balance line, and for one
/// paytable of the scope at a time (the PAYTABLE choice) every hand type of its game beside optimal play's rates, or
/// the misses by rule of the chart the trainer checks by — and the export of that scope to a CSV file in the data
/// folder. It opens on this session, or on all time when this session has no hand there yet. The table of hands or
/// rules scrolls by the wheel and UP / DOWN. With no data folder, no database or no ledger yet it shows an empty record.
/// </summary>
internal sealed class StatsScreen : Component
{
    /// <summary>The balance line keeps about this many points (the chart is about 1000 units wide).</summary>
    public const int BalancePoints = 400;

    /// <summary>The bars' scale: a rate of 1 fills the bar, one in a million leaves none; ten decades per six.</summary>
    public const int RateDecades = 6;

    /// <summary>The text the message line shows while the all-time figures are counted.</summary>
    public const string CountingText = "COUNTING…";

    private bool _shown;

    /// <summary>A refresh of the all-time figures asked for while a count was under way: it follows that count.</summary>
    private bool _countAgain;

    /// <summary>The share of the count done, 0 to 1, written by the worker and read by the frames.</summary>
    private double _countProgress;

    /// <summary>What the screen shows; the scope buttons change it.</summary>
    public StatsPeriod Period { get; private set; } = StatsPeriod.Session;

    /// <summary>The table shown (its scene name), or null for every table.</summary>
    public string? Table { get; private set; }

    /// <summary>The paytables whose frequencies the hands are compared with.</summary>
    public IReadOnlyList<Paytable> Paytables { get; set; } = [];

    /// <summary>The one game of the hands shown, whose names they carry; null when they mix games.</summary>
    private PokerGame? _game;

    /// <summary>The scope's figures last shown, whose tallies the PAYTABLE choice picks from.</summary>
    private LedgerReport _report = LedgerReport.Empty;

    /// <summary>The hand rows of the chosen paytable's ways bets and the misses by rule, once read; null while they are.</summary>
    private PaytableDetail? _detail;

    /// <summary>Counts the detail readings asked for, so one that ends after another was asked is dropped.</summary>
    private int _detailAsked;

    private CancellationTokenSource? _detailCancel;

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

    /// <summary>The misses by rule as last read; null before they are, or where no chart ships.</summary>
    public ChartMisses? RuleMisses => _detail?.Misses;

    /// <summary>The reading of the chosen paytable's detail under way (its figures are shown in the frame after it ends); null when none is.</summary>
    internal Task? DetailReading { get; private set; }

    /// <summary>The chosen paytable's name between its two steps.</summary>
    public Label? PaytableLabel { get; set; }

    /// <summary>The two views of the table, one shown at a time.</summary>
    public SceneObject? HandsView { get; set; }

    public SceneObject? RulesView { get; set; }

    /// <summary>Each line of the misses by rule: rule, deals, misses, cost.</summary>
    public IReadOnlyList<Label[]> RuleLines { get; set; } = [];

    public Label? RulesNote { get; set; }

    /// <summary>Which lines are on screen, of how many.</summary>
    public Label? ScrollLabel { get; set; }

    /// <summary>The scroll bar's track and its thumb, which spans the share of the lines on screen.</summary>
    public Image? ScrollTrack { get; set; }

    public Image? ScrollThumb { get; set; }

    /// <summary>The two view buttons, lit while chosen.</summary>
    public Button? HandsButton { get; set; }

    public Button? RulesButton { get; set; }

    /// <summary>The values of the figures, in the order of <see cref="FigureNames"/>.</summary>
    public IReadOnlyList<Label> FigureValues { get; set; } = [];

    public Label? FiguresNote { get; set; }

    public LineChart? BalanceChart { get; set; }

    /// <summary>The balance at the chart's top and bottom edge, the first and last round's number, and the word shown without rounds.</summary>
    public Label? BalanceTop { get; set; }

    public Label? BalanceBottom { get; set; }

    public Label? BalanceFirst { get; set; }

    public Label? BalanceLast { get; set; }

    public Label? BalanceEmpty { get; set; }

    public BarChart? FrequencyChart { get; set; }

    /// <summary>The bar under way while the all-time figures are counted: its track, shown only then, and the fill that grows in it.</summary>
    public Image? CountingTrack { get; set; }

    public Image? CountingFill { get; set; }

    /// <summary>The fill's width when the count is done.</summary>
    public float CountingWidth { get; set; }

    /// <summary>The all-time count under way on a worker (its figures are shown in the frame after it ends); null when none is.</summary>
    internal Task? Counting { get; private set; }

    /// <summary>Each line of the frequency table: hand, count, seen, expected, deviation.</summary>
    public IReadOnlyList<Label[]> FrequencyLines { get; set; } = [];

    public Label? FrequencyNote { get; set; }

    /// <summary>Where the export says where it went, or what went wrong.</summary>
    public Label? Message { get; set; }

    /// <summary>The period buttons, each with the period it shows; lit while chosen.</summary>
    public IReadOnlyList<(Button Button, StatsPeriod Period)> PeriodButtons { get; set; } = [];

    /// <summary>The table buttons, each with the table it shows (null: every table); lit while chosen.</summary>
    public IReadOnlyList<(Button Button, string? Table)> TableButtons { get; set; } = [];

    /// <summary>Lights a scope button or puts it out.</summary>
    public Action<Button, bool>? LightButton { get; set; }

    /// <summary>Escape and S leave the screen through this, when set (the screen as a scene of its own).</summary>
    public Action? Leave { get; set; }

    public static readonly string[] FigureNames =
    [
        "HANDS PLAYED", "TOTAL BET", "TOTAL PAID", "RETURN", "EXPECTED, BEST HOLDS", "EXPECTED, HOLDS TAKEN",
        "BIGGEST WIN", "LONGEST RUN WITHOUT A WIN", "TRAINER DECISIONS", "MISTAKES", "COST OF MISTAKES",
    ];

    /// <summary>Chooses what to show and reads it.</summary>
    public void Show(StatsPeriod period, string? table)
    {
        Period = period;
        Table = table;
        Refresh();
    }

    public void ShowPeriod(StatsPeriod period) => Show(period, Table);

    /// <summary>Opens on this session at <paramref name="table"/>, or on all time when this session has no hand there yet.</summary>
    public void Open(string? table)
    {
        Table = table;
        Period = StatsPeriod.Session;
        LedgerReport session = Read(Scope(), out _);
        Show(session.Summary.Rounds > 0 ? StatsPeriod.Session : StatsPeriod.AllTime, table);
        if (Keys is not null && PeriodButtons.FirstOrDefault(pair => pair.Period == Period).Button is { } chosen)
        {
            Keys.Focus(chosen);
        }
    }

    /// <summary>The screen's controls by keys; the frame starts on the period it opens on.</summary>
    public Game.Controls.KeyList? Keys { get; set; }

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

    public void ShowTable(string? table) => Show(Period, table);

    /// <summary>Reads the chosen scope from the ledger and shows it.</summary>
    public void Refresh()
    {
        foreach ((Button button, StatsPeriod period) in PeriodButtons)
        {
            LightButton?.Invoke(button, period == Period);
        }

        foreach ((Button button, string? table) in TableButtons)
        {
            LightButton?.Invoke(button, table == Table);
        }

        _shown = true;
        LedgerScope scope = Scope();
        if (scope.Since is null && !scope.Practice)
        {
            CountAllTime(scope.Table);
            return;
        }

        LedgerReport report = Read(scope, out string? problem);
        Show(report, problem);
    }

    private void Show(LedgerReport report, string? problem)
    {
        _report = report;
        _game = OneGameOf(report.Tallies);
        ShowFigures(report.Summary);
        ShowBalance(report);
        PaytableChoices = HandFrequencyTable.PaytablesOf(report.Tallies);
        if (Paytable is null || !PaytableChoices.Contains(Paytable))
        {
            Paytable = PaytableChoices.Count > 0 ? PaytableChoices[0] : null;
        }

        ShowChosenPaytable();
        if (problem is not null)
        {
            SetText(Message, problem);
        }
    }

    /// <summary>
    /// Brings the all-time figures up to date on a worker (a ledger of years of play is read in full the first
    /// time, for seconds) while the frames go on with "COUNTING…" and a bar of how far it has got; the figures
    /// of <paramref name="table"/> are shown in the frame after it ends. One count at a time: the figures it
    /// keeps up to date are the screen's own, and a refresh asked for meanwhile follows it.
    /// </summary>
    private void CountAllTime(string? table)
    {
        if (Counting is not null)
        {
            _countAgain = true;
            return;
        }

        string? folder = SessionSetup.For(Runtime).DataFolder;
        if (folder is null)
        {
            Show(LedgerReport.Empty, null);
            return;
        }

        AllTimeSummary summary = Runtime.State.GetOrAdd(() => AllTimeSummary.Open(Path.Combine(folder, AllTimeSummary.FileName)));
        MainThreadQueue frames = Runtime.MainThread;
        Volatile.Write(ref _countProgress, 0);
        Counting = Task.Run(() =>
        {
            LedgerReport report = LedgerReport.Empty;
            string? problem = null;
            try
            {
                using SqliteConnection? connection = LedgerSource.OpenReadOnly(folder);
                if (connection is not null)
                {
                    report = summary.Report(new PlayStatistics(connection), table, BalancePoints, done => Volatile.Write(ref _countProgress, done));
                }
            }
            catch (SqliteException exception)
            {
                Log.Error($"The hand ledger could not be read: {exception.Message}");
                problem = "The record could not be read: " + exception.Message;
            }
            catch (Exception exception)
            {
                // The worker's end is the frame's only news of it: any failure is said there, never lost with the task.
                Log.Exception(exception);
                problem = "The record could not be counted: " + exception.Message;
            }

            frames.Post(() => CountDone(table, report, problem));
        });
        SetText(Message, CountingText);
        ShowCountProgress();
    }

    /// <summary>On the frame thread once a count has ended: its figures shown if the screen still asks for them.</summary>
    private void CountDone(string? table, LedgerReport report, string? problem)
    {
        Counting = null;
        if (!this.Exists())
        {
            return;
        }

        SetText(Message, "");
        ShowCountProgress();
        if (_countAgain || Period != StatsPeriod.AllTime || Table != table)
        {
            // Asked for again meanwhile, or for another scope: all-time ones are counted from where this one got.
            _countAgain = false;
            if (Period == StatsPeriod.AllTime)
            {
                Refresh();
            }

            return;
        }

        Show(report, problem);
    }

    /// <summary>The bar shows while a count is under way, filled as far as it has got.</summary>
    private void ShowCountProgress()
    {
        CountingTrack?.SceneObject.SetActive(Counting is not null);
        if (CountingFill is { } image)
        {
            RectTransform fill = image.RectTransform;
            float width = CountingWidth * (float)Math.Clamp(Volatile.Read(ref _countProgress), 0, 1);
            if (fill.SizeDelta.X != width)
            {
                fill.SizeDelta = new Vector2(width, fill.SizeDelta.Y);
            }
        }
    }

    /// <summary>Writes the hands of the chosen scope to a CSV file in the data folder and says where, or why not.</summary>
    public void Export()
    {
        string? folder = SessionSetup.For(Runtime).DataFolder;
        if (folder is null)
        {
            SetText(Message, "This game keeps no data folder, so there is nothing to export.");
            return;
        }

        string stamp = SessionSetup.For(Runtime).Time.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string scope = Period switch { StatsPeriod.Session => "session", StatsPeriod.Today => "today", StatsPeriod.Practice => "practice", _ => "all-time" } + (Table is null ? "" : "-" + Table);
        string path = Path.Combine(Path.GetFullPath(folder), $"hands-{scope}-{stamp}.csv");
        try
        {
            long hands = LedgerCsv.ExportFolder(folder, Scope(), path);

            Log.Info($"Exported {hands} hands to \"{path}\".");
            SetText(Message, $"{StatsText.Whole(hands)} {(hands == 1 ? "hand" : "hands")} saved to {path}");
        }
        catch (Exception exception) when (exception is SqliteException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"The hands could not be exported to \"{path}\": {exception.Message}");
            SetText(Message, "The export failed: " + exception.Message);
        }
    }

    protected override void Start()
    {
        // Shown already when the opener chose the scope right after building the screen.
        if (!_shown)
        {
            Open(Table);
        }
    }

    protected override void Update()
    {
        if (Counting is not null)
        {
            ShowCountProgress();
        }

        if (Game.Controls.KeyList.IsOnTop(this))
        {
            ScrollByInput();
        }

        if (Leave is not null && (GameKeys.Back.IsDown(Runtime.Input) || GameKeys.Statistics.IsDown(Runtime.Input)))
        {
            Leave();
        }
    }

    /// <summary>The ledger scope of the chosen period and table.</summary>
    private LedgerScope Scope()
    {
        TimeProvider time = SessionSetup.For(Runtime).Time;
        long? since = Period switch
        {
            StatsPeriod.Session => PlaySessionStart.For(Runtime).At.ToUnixTimeMilliseconds(),
            StatsPeriod.Today => LocalMidnight(time).ToUnixTimeMilliseconds(),
            _ => null,
        };
        return new LedgerScope(since, Table, Practice: Period == StatsPeriod.Practice);
    }

    private static DateTimeOffset LocalMidnight(TimeProvider time)
    {
        DateTimeOffset now = time.GetLocalNow();
        var midnight = new DateTime(now.Year, now.Month, now.Day, 0, 0, 0, DateTimeKind.Unspecified);
        return new DateTimeOffset(midnight, time.LocalTimeZone.GetUtcOffset(midnight));
    }

    /// <summary>The figures of a stretch of time (this session, today) or of practice, read at once: only its own rounds are read.</summary>
    private LedgerReport Read(LedgerScope scope, out string? problem)
    {
        problem = null;
        string? folder = SessionSetup.For(Runtime).DataFolder;
        try
        {
            using SqliteConnection? connection = LedgerSource.OpenReadOnly(folder);
            if (connection is null)
            {
                return LedgerReport.Empty;
            }

            return new PlayStatistics(connection).Report(scope, BalancePoints);
        }
        catch (SqliteException exception)
        {
            Log.Error($"The hand ledger could not be read: {exception.Message}");
            problem = "The record could not be read: " + exception.Message;
            return LedgerReport.Empty;
        }
    }

    /// <summary>
    /// The one game every hand shown was played in, so the hands carry that game's names; null when the scope mixes
    /// games (or paytables no longer shipped), whose names of one hand differ.
    /// </summary>
    private PokerGame? OneGameOf(IReadOnlyList<HandTally> tallies)
    {
        var games = new HashSet<PokerGame>();
        foreach (HandTally tally in tallies)
        {
            if (Paytables.FirstOrDefault(p => p.Id == tally.Paytable) is not { } paytable)
            {
                return null;
            }

            games.Add(paytable.Game);
        }

        return games.Count == 1 ? games.Single() : null;
    }

    private void ShowFigures(PlaySummary summary)
    {
        bool played = summary.Rounds > 0;
        string biggest = summary.BiggestWin > 0
            ? StatsText.Whole(summary.BiggestWin) + " (" + StatsText.HandName(summary.BiggestWinHand, _game) + ")"
            : played ? "0" : StatsText.None;
        string[] values =
        [
            StatsText.Whole(summary.Hands),
            StatsText.Whole(summary.TotalBet),
            StatsText.Whole(summary.TotalPaid),
            StatsText.Percent(summary.ReturnPercent),
            StatsText.Percent(summary.BestHoldReturnPercent),
            StatsText.Percent(summary.HeldReturnPercent),
            biggest,
            played ? StatsText.Whole(summary.LongestRunWithoutWin) + (summary.LongestRunWithoutWin == 1 ? " HAND" : " HANDS") : StatsText.None,
            StatsText.Whole(summary.Decisions),
            StatsText.Whole(summary.Mistakes),
            summary.Decisions > 0 ? StatsText.Credits(summary.MistakeCost) + " CREDITS" : StatsText.None,
        ];
        for (int i = 0; i < values.Length && i < FigureValues.Count; i++)
        {
            FigureValues[i].Text = values[i];
        }

        SetText(FiguresNote, !played
            ? "No hands played here yet."
            : summary.BestValueRounds == 0
                ? "Expected returns show once the trainer\nhas valued the holds."
                : $"Expected returns: the mean pay of the holds per credit bet,\nover the {StatsText.Whole(summary.BestValueRounds)} of {StatsText.Whole(summary.Rounds)} rounds the trainer valued."
                  + (_report.Tallies.Any(t => !t.Single) ? "\nOn bets of more ways the values are sampled estimates." : ""));
    }

    private void ShowBalance(LedgerReport report)
    {
        IReadOnlyList<BalancePoint> points = report.Balance;
        long rounds = report.Summary.Rounds;
        if (BalanceChart is not null)
        {
            BalanceChart.Points = [];
        }

        SetText(BalanceEmpty, points.Count == 0 ? "NO HANDS YET" : "");
        if (points.Count == 0 || BalanceChart is null)
        {
            SetText(BalanceTop, "");
            SetText(BalanceBottom, "");
            SetText(BalanceFirst, "");
            SetText(BalanceLast, "");
            return;
        }

        long low = points.Min(p => p.Balance), high = points.Max(p => p.Balance);
        long span = Math.Max(1, high - low);

        // A little room above and below the line, so it never runs along the frame.
        double bottom = low - (span * 0.08), top = high + (span * 0.08);
        long first = points[0].Round, last = Math.Max(points[^1].Round, first + 1);
        BalanceChart.Points = [.. points.Select(p => new Vector2(
            points.Count == 1 ? 0.5f : (float)((p.Round - first) / (double)(last - first)),
            (float)((p.Balance - bottom) / (top - bottom))))];
        SetText(BalanceTop, StatsText.Whole(high));
        SetText(BalanceBottom, StatsText.Whole(low));
        SetText(BalanceFirst, "ROUND " + StatsText.Whole(first));
        SetText(BalanceLast, "ROUND " + StatsText.Whole(Math.Max(rounds, points[^1].Round)));
    }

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

    private void ShowFrequencies(HandFrequencyTable table, Paytable? definition)
    {
        PokerGame? game = definition?.Game ?? _game;
        var bars = new List<IReadOnlyList<float>>();
        for (int line = 0; line < FrequencyLines.Count; line++)
        {
            Label[] cells = FrequencyLines[line];
            int index = FirstLine + line;
            if (index >= table.Rows.Count)
            {
                foreach (Label cell in cells)
                {
                    cell.Text = "";
                }

                bars.Add([]);
                continue;
            }

            HandFrequency row = table.Rows[index];
            cells[0].Text = StatsText.HandName(row.Hand, game);
            // Beside known rates the count is of the hands compared, so it and the seen rate agree.
            cells[1].Text = StatsText.Whole(table.RatesKnown ? row.ComparedCount : row.Count);
            cells[2].Text = StatsText.OneIn(row.ObservedOneIn);
            cells[3].Text = StatsText.OneIn(row.ExpectedOneIn);
            cells[4].Text = StatsText.Deviation(row.Deviation);
            bars.Add([RateBar(row.ObservedOneIn), RateBar(row.ExpectedOneIn)]);
        }

        if (FrequencyChart is not null)
        {
            // One row per line of the table, blank ones included, so each bar stays beside its hand.
            FrequencyChart.Rows = bars;
        }

        SetText(FrequencyNote, Game.Content.UiBuilder.Wrap(FrequencyNoteOf(table), NoteWidth));
    }

    /// <summary>What the frequency table compares, and what it only counts.</summary>
    private string FrequencyNoteOf(HandFrequencyTable table)
    {
        if (Paytable is null)
        {
            return "No hands played here yet.";
        }

        if (!table.RatesKnown)
        {
            return "No optimal rates are known for this paytable: its hands are counted only.";
        }

        string reading = DetailReading is not null ? " Counting the hand rows of ways bets…" : "";
        if (table.ComparedHands == 0)
        {
            return "No single hands to compare yet." + reading;
        }

        string rows = table.HandRowHands > 0 ? $", {StatsText.Whole(table.HandRowHands)} of them ways bets' hand rows" : "";
        string other = table.OtherHands > 0 ? $" The ways' own results ({StatsText.Whole(table.OtherHands)}) are left out." : "";
        return $"Seen: {StatsText.Whole(table.ComparedHands)} single hands{rows}. Optimal: one hand played best.{other}{reading}" + SpreadNote;
    }

    private void ShowRuleLines()
    {
        ChartMisses? misses = RuleMisses;
        for (int line = 0; line < RuleLines.Count; line++)
        {
            Label[] cells = RuleLines[line];
            RuleMissLine? row = misses is not null && FirstLine + line < misses.Lines.Count ? misses.Lines[FirstLine + line] : null;
            cells[0].Text = row is null ? "" : $"{FirstLine + line + 1}. {row.Rule}";
            cells[1].Text = row is null ? "" : StatsText.Whole(row.Opportunities);
            cells[2].Text = row is null ? "" : StatsText.Whole(row.Misses);
            cells[3].Text = row is null ? "" : row.Misses == 0 ? StatsText.None : StatsText.Credits(row.Cost);
        }

        SetText(RulesNote, Game.Content.UiBuilder.Wrap(RulesNoteOf(misses), NoteWidth));
    }

    private string RulesNoteOf(ChartMisses? misses)
    {
        if (Paytable is null)
        {
            return "No hands played here yet.";
        }

        if (DetailReading is not null)
        {
            return CountingText;
        }

        if (_detail?.Problem is { } problem)
        {
            return problem;
        }

        if (misses is null)
        {
            return "No hold chart is made for this paytable, so its holds are not checked by rule.";
        }

        string tier = misses.Tier.ToString().ToUpperInvariant();
        return $"{tier} chart (the trainer's): {StatsText.Whole(misses.Judged)} valued rounds at one way, {StatsText.Whole(misses.Misses)} off the chart, "
            + $"costing {StatsText.Credits(misses.Cost)} credits against it. Exact single-hand values; ways bets left out.";
    }

    /// <summary>The paytable of the scope's hands by its name; null for one the game no longer ships.</summary>
    private Paytable? Definition(string? paytable) => paytable is null ? null : Paytables.FirstOrDefault(p => p.Id == paytable);

    /// <summary>
    /// Reads, on a worker, the chosen paytable's rounds one by one in the scope: the hand rows of its ways bets, and
    /// the holds the trainer valued judged by the chart of the tier the player trains on. A reading asked for later
    /// drops this one's figures.
    /// </summary>
    private void ReadDetail()
    {
        _detailCancel?.Cancel();
        int asked = ++_detailAsked;
        string? folder = SessionSetup.For(Runtime).DataFolder;
        Paytable? definition = Definition(Paytable);
        if (folder is null || definition is null || Paytable is null)
        {
            DetailReading = null;
            _detail = new PaytableDetail(new Dictionary<WinningHandType, long>(), null, null);
            ShowTable();
            return;
        }

        LedgerScope scope = Scope();
        string paytable = Paytable;
        Game.Rules.Strategy.StrategyTier tier = Game.Trainer.StrategyTierSetting.Of(Runtime);
        Game.Rules.Strategy.StrategyChart? chart = Game.Rules.Strategy.StrategyGame.HasCharts(definition.Game)
            ? Game.Trainer.ShippedCharts.Of(Runtime, definition, tier)
            : null;
        Payouts? payouts = definition.Ways.FirstOrDefault(w => w.Id == 1)?.Payouts;
        var cancel = new CancellationTokenSource();
        _detailCancel = cancel;
        MainThreadQueue frames = Runtime.MainThread;
        DetailReading = Task.Run(async () =>
        {
            PaytableDetail detail;
            try
            {
                using SqliteConnection? connection = LedgerSource.OpenReadOnly(folder);
                if (connection is null)
                {
                    detail = new PaytableDetail(new Dictionary<WinningHandType, long>(), null, null);
                }
                else
                {
                    var statistics = new PlayStatistics(connection);
                    IReadOnlyDictionary<WinningHandType, long> rows = statistics.HandRowResults(scope, paytable, GameDefinition.Of(definition.Game), cancel.Token);
                    ChartMisses? misses = null;
                    if (chart is not null && payouts is not null)
                    {
                        // The game's hold values are built (seconds, the first time) only when there are holds to judge.
                        Game.Rules.Strategy.StrategyGame game = Game.Rules.Strategy.StrategyGame.Of(definition.Game);
                        misses = statistics.HasValuedHolds(scope, paytable)
                            ? ChartMisses.Count(chart, game, await Game.Trainer.AdvisorTables.Start(definition.Game).ConfigureAwait(false), payouts, statistics.ValuedHolds(scope, paytable), cancel.Token)
                            : ChartMisses.None(chart, game);
                    }

                    detail = new PaytableDetail(rows, misses, null);
                }
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception exception)
            {
                // The worker's end is the frame's only news of it: any failure is said there, never lost with the task.
                Log.Exception(exception);
                detail = new PaytableDetail(new Dictionary<WinningHandType, long>(), null, "The rounds of this paytable could not be read: " + exception.Message);
            }

            frames.Post(() => DetailDone(asked, detail));
        });
    }

    /// <summary>On the frame thread once a detail reading has ended: shown if it is still the one asked for.</summary>
    private void DetailDone(int asked, PaytableDetail detail)
    {
        if (asked != _detailAsked || !this.Exists())
        {
            return;
        }

        DetailReading = null;
        _detail = detail;
        ShowTable();
    }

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

    /// <summary>
    /// How the deviations are to be read: the spread assumes the hands independent, which the multi-hand table's
    /// hands, sharing their held cards, are not (theirs spread wider).
    /// </summary>
    public const string SpreadNote = " SD as if hands were independent.";

    /// <summary>A rate of one in N as a bar length on the log scale of <see cref="RateDecades"/> decades; NaN for none.</summary>
    public static float RateBar(double? oneIn) =>
        oneIn is double n && n >= 1 ? (float)Math.Clamp(1 - (Math.Log10(n) / RateDecades), 0, 1) : float.NaN;

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
