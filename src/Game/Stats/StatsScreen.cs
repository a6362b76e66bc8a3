using Engine;
using Game.Controls;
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
/// This file holds the scopes and their controls; each other job of the screen has a file of its own, named by it.
/// </summary>
internal sealed partial class StatsScreen : Component
{
    /// <summary>The balance line keeps about this many points (the chart is about 1000 units wide).</summary>
    public const int BalancePoints = 400;

    /// <summary>The text the message line shows while the all-time figures are counted.</summary>
    public const string CountingText = "COUNTING…";

    private bool _shown;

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

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
