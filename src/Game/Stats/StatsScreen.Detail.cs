using Engine;
using Game.Rules;
using Game.Session;
using Microsoft.Data.Sqlite;

namespace Game.Stats;

/// <summary>The reading on a worker of what needs the chosen paytable's rounds one by one: its ways bets' hand rows and the misses by rule.</summary>
internal sealed partial class StatsScreen
{
    /// <summary>The hand rows of the chosen paytable's ways bets and the misses by rule, once read; null while they are.</summary>
    private PaytableDetail? _detail;

    /// <summary>Counts the detail readings asked for, so one that ends after another was asked is dropped.</summary>
    private int _detailAsked;

    private CancellationTokenSource? _detailCancel;

    /// <summary>The reading of the chosen paytable's detail under way (its figures are shown in the frame after it ends); null when none is.</summary>
    internal Task? DetailReading { get; private set; }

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
}
