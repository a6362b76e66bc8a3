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
/// hand ledger when the screen opens and whenever the choice changes — the figures, the balance line and the
/// hand frequencies beside those of optimal play — and the export of that scope to a CSV file in the data folder.
/// With no data folder, no database or no ledger yet it shows an empty record.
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

    /// <summary>The all-time count under way on a worker; null when none is.</summary>
    private Task? _counting;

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
    internal Task? Counting => _counting;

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
        _game = OneGameOf(report.Tallies);
        ShowFigures(report.Summary);
        ShowBalance(report);
        ShowFrequencies(HandFrequencyTable.From(report.Tallies, Paytables));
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
        if (_counting is not null)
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
        _counting = Task.Run(() =>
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
        _counting = null;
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
        CountingTrack?.SceneObject.SetActive(_counting is not null);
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
            Refresh();
        }
    }

    protected override void Update()
    {
        if (_counting is not null)
        {
            ShowCountProgress();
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
            if (Paytables.FirstOrDefault(p => p.id == tally.Paytable) is not { } paytable)
            {
                return null;
            }

            games.Add(paytable.game);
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
                : $"Expected returns: the mean pay of the holds per credit bet,\nover the {StatsText.Whole(summary.BestValueRounds)} of {StatsText.Whole(summary.Rounds)} rounds the trainer valued.");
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

    private void ShowFrequencies(HandFrequencyTable table)
    {
        var bars = new List<IReadOnlyList<float>>();
        for (int line = 0; line < FrequencyLines.Count; line++)
        {
            Label[] cells = FrequencyLines[line];
            if (line >= table.Rows.Count)
            {
                foreach (Label cell in cells)
                {
                    cell.Text = "";
                }

                continue;
            }

            HandFrequency row = table.Rows[line];
            cells[0].Text = StatsText.HandName(row.Hand, _game);
            cells[1].Text = StatsText.Whole(row.Count);
            cells[2].Text = StatsText.OneIn(row.ObservedOneIn);
            cells[3].Text = StatsText.OneIn(row.ExpectedOneIn);
            cells[4].Text = StatsText.Deviation(row.Deviation);
            bars.Add([RateBar(row.ObservedOneIn), RateBar(row.ExpectedOneIn)]);
        }

        if (FrequencyChart is not null)
        {
            // One row per line of the table, blank ones included, so each bar stays beside its hand.
            while (bars.Count < FrequencyLines.Count)
            {
                bars.Add([]);
            }

            FrequencyChart.Rows = bars;
        }

        string compared = table.ComparedHands == 0
            ? "No single hands to compare yet."
            : $"Seen and expected rates compare the {StatsText.Whole(table.ComparedHands)} single hands (one way, or the multi-hand table).";
        string apart = (table.OtherHands, table.UnknownPaytableHands) switch
        {
            (0, 0) => "",
            (long other, 0) => $" {StatsText.Whole(other)} hands at more ways are counted only.",
            (0, long unknown) => $" {StatsText.Whole(unknown)} hands of paytables without known rates are counted only.",
            (long other, long unknown) => $" {StatsText.Whole(other + unknown)} hands at more ways or of paytables without known rates are counted only.",
        };
        SetText(FrequencyNote, compared + apart + SpreadNote);
    }

    /// <summary>
    /// How the deviations and the best holds' values are to be read: the spread assumes the hands independent, which
    /// the multi-hand table's hands, sharing their held cards, are not; and a ways bet's best hold is sampled.
    /// </summary>
    public const string SpreadNote =
        " The SD assumes independent hands: the multi-hand table's hands share their held cards, so their counts spread wider." +
        " On bets of several ways the best hold's value is an estimate: the hold is chosen on draws of its own and valued on fresh ones.";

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
