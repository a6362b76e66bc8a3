using System.Numerics;
using Engine;
using Engine.UI;
using Game.Session;
using Microsoft.Data.Sqlite;

namespace Game.Stats;

/// <summary>The all-time count on a worker: "COUNTING…" and its bar of progress while it runs, its figures shown in the frame after it ends.</summary>
internal sealed partial class StatsScreen
{
    /// <summary>A refresh of the all-time figures asked for while a count was under way: it follows that count.</summary>
    private bool _countAgain;

    /// <summary>The share of the count done, 0 to 1, written by the worker and read by the frames.</summary>
    private double _countProgress;

    /// <summary>The bar under way while the all-time figures are counted: its track, shown only then, and the fill that grows in it.</summary>
    public Image? CountingTrack { get; set; }

    public Image? CountingFill { get; set; }

    /// <summary>The fill's width when the count is done.</summary>
    public float CountingWidth { get; set; }

    /// <summary>The all-time count under way on a worker (its figures are shown in the frame after it ends); null when none is.</summary>
    internal Task? Counting { get; private set; }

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
}
