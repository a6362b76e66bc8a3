using System.Collections.Concurrent;
using Engine;
using Game.Rules;
using Game.Rules.Pricing;
using Game.Trainer;

namespace Game.Table;

/// <summary>
/// Prices the ways of the player's own paytables in the background, one paytable at a time and one way after
/// another, on a single worker thread of the lowest priority, so that play never waits on it. Each way is priced
/// as the shipped ways are (<see cref="WayPriceSearch"/>) but on fewer deals, so its figures carry a wider ±; each
/// way priced is kept with the paytable in the data folder at once. The frames call <see cref="Poll"/>, which takes
/// what the worker finished and starts the next paytable; nothing here waits for the worker.
/// </summary>
public sealed class PlayerWayPricing : IDisposable
{
    /// <summary>
    /// Deals of best play sampled a way: a quick pricing, tens of seconds a way on one thread, against the shipped
    /// pricing's tens of thousands; its ± says how far off it may be.
    /// </summary>
    public const int QuickDeals = 1_024;

    /// <summary>The draws that choose and value each sampled hold, as the shipped pricing draws them.</summary>
    public static readonly WayPriceSearch.Draws QuickDraws = new(Choosing: 400, MostChoosing: 3_200, Valuing: 400, ChoiceTolerance: 0.002);

    /// <summary>The same deals for the same paytable and way, whatever the scheduling.</summary>
    public const int Seed = 1;

    private readonly PlayerPaytables _paytables;
    private readonly Func<Action, Task> _start;
    private readonly int _deals;
    private readonly IReadOnlyList<int> _ways;
    private readonly ConcurrentQueue<(PlayerPaytable Paytable, Way? Way, string? Failure)> _finished = new();
    private readonly HashSet<string> _cannotPrice = new(StringComparer.OrdinalIgnoreCase);
    private CancellationTokenSource? _cancel;
    private PlayerPaytable? _current;
    private double _progress;
    private int _stopped;

    /// <param name="paytables">The player's paytables, whose ways are priced and kept.</param>
    /// <param name="ways">The numbers of ways above one to price, ascending (every one a table of several ways reaches, by default).</param>
    /// <param name="start">Runs the work of one paytable; by default on a new background thread of the lowest priority.</param>
    /// <param name="deals">Deals of best play sampled a way.</param>
    public PlayerWayPricing(PlayerPaytables paytables, IReadOnlyList<int>? ways = null, Func<Action, Task>? start = null, int deals = QuickDeals)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(deals, 2);
        _deals = deals;
        ArgumentNullException.ThrowIfNull(paytables);
        _paytables = paytables;
        _ways = ways ?? [.. WayLayout.All.Where(w => w > 1)];
        _start = start ?? StartLowPriority;
    }

    /// <summary>The pricing of <paramref name="runtime"/>'s game run, made the first time (run by its <see cref="WayPricingWorker"/> where it has one).</summary>
    public static PlayerWayPricing For(EngineRuntime runtime, PlayerPaytables paytables)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        WayPricingWorker? worker = runtime.State.Get<WayPricingWorker>();
        return runtime.State.GetOrAdd(() => new PlayerWayPricing(paytables, start: worker?.Start, deals: worker?.Deals ?? QuickDeals));
    }

    /// <summary>The numbers of ways priced for every paytable.</summary>
    public IReadOnlyList<int> Ways => _ways;

    /// <summary>The last failure to price or to keep a way, said to the player, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>How many works were stopped before their end, their pays changed or the game closing.</summary>
    public int Stopped => Volatile.Read(ref _stopped);

    /// <summary>The work of the paytable in hand; null when none is.</summary>
    public Task? Worker { get; private set; }

    /// <summary>Whether every way of <paramref name="paytable"/> is priced.</summary>
    public bool IsPriced(PlayerPaytable paytable)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        return _ways.All(id => paytable.PricedWays?.Exists(w => w.Id == id) == true);
    }

    /// <summary>
    /// The share priced of <paramref name="id"/>'s ways, 0 to 1, while they are priced or wait their turn; null
    /// when they are all priced, cannot be, or no such paytable is the player's.
    /// </summary>
    public double? Progress(string id)
    {
        if (_paytables.Find(id) is not { } paytable || IsPriced(paytable) || _cannotPrice.Contains(id))
        {
            return null;
        }

        double priced = _ways.Count(w => paytable.PricedWays?.Exists(p => p.Id == w) == true);
        double inHand = ReferenceEquals(paytable, _current) ? Volatile.Read(ref _progress) : 0;
        return Math.Min(1, (priced + inHand) / _ways.Count);
    }

    /// <summary>
    /// Keeps the ways the worker finished with their paytables (saving the file), and starts the next paytable
    /// whose ways are not all priced once the worker is free; returns whether any way was kept.
    /// </summary>
    public bool Poll()
    {
        bool kept = false;
        while (_finished.TryDequeue(out (PlayerPaytable Paytable, Way? Way, string? Failure) done))
        {
            // A paytable changed or deleted since is priced afresh, or not at all.
            if (_paytables.Find(done.Paytable.Id) is not { } now || !ReferenceEquals(now, done.Paytable))
            {
                continue;
            }

            if (done.Failure is { } failure)
            {
                _cannotPrice.Add(now.Id);
                Problem = failure;
                Log.Error(failure);
                continue;
            }

            if (_paytables.AddPricedWay(now, done.Way!) is { } problem)
            {
                // The way stays unkept; the paytable is not tried again this run, so the failure is not repeated every frame.
                _cannotPrice.Add(now.Id);
                Problem = problem;
                continue;
            }

            kept = true;
        }

        if (Worker is { IsCompleted: false })
        {
            // Pays changed or deleted while their ways were priced: the work stops, and the next frame starts afresh.
            if (_current is { } current && !_paytables.All.Contains(current))
            {
                _cancel?.Cancel();
            }

            return kept;
        }

        _current = null;
        if (_paytables.All.FirstOrDefault(p => !IsPriced(p) && !_cannotPrice.Contains(p.Id)) is { } next)
        {
            StartOn(next);
        }

        return kept;
    }

    private void StartOn(PlayerPaytable paytable)
    {
        _cancel?.Dispose();
        var cancel = new CancellationTokenSource();
        _cancel = cancel;
        _current = paytable;
        Volatile.Write(ref _progress, 0);
        int[] open = [.. _ways.Where(id => paytable.PricedWays?.Exists(w => w.Id == id) != true)];
        PokerGame game = paytable.Game;
        Payouts pays = ProgressiveRoyal.Copy(paytable.Payouts);
        CancellationToken token = cancel.Token;
        Worker = _start(() => Price(paytable, game, pays, open, token));
    }

    /// <summary>The worker's part: the single hand's exact best play, then each open way in turn.</summary>
    private void Price(PlayerPaytable paytable, PokerGame game, Payouts pays, int[] open, CancellationToken token)
    {
        try
        {
            HoldAdvisor advisor = AdvisorTables.Start(game).GetAwaiter().GetResult();
            double singleBest = OptimalReturn.Of(advisor.Counts, pays, cancel: token).ToDouble();
            for (int i = 0; i < open.Length; i++)
            {
                var progress = new ShareReport(share => Volatile.Write(ref _progress, share));
                WayPriceSearch.Result? result = WayPriceSearch.Price(game, pays, singleBest, open[i], _deals, QuickDraws, Seed, advisor, threads: 1, progress, token);
                if (result is null)
                {
                    _finished.Enqueue((paytable, null, "Your paytable \"" + paytable.Id + "\": no pays for " + open[i] + " ways stay within its single hand's best play; it plays one way."));
                    return;
                }

                _finished.Enqueue((paytable, new Way { Id = open[i], Multiplier = 1, Payouts = result.Pays, Returns = result.Returns }, null));
                Volatile.Write(ref _progress, 0);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // The pays changed, or the game is closing.
            Interlocked.Increment(ref _stopped);
        }
        catch (Exception error) when (!token.IsCancellationRequested)
        {
            // Told to the player at the next frame, rather than lost with the worker thread.
            _finished.Enqueue((paytable, null, "Your paytable \"" + paytable.Id + "\" could not be priced by ways: " + error.Message));
        }
    }

    private static Task StartLowPriority(Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            work();
            done.SetResult();
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "Way pricing",
        };
        thread.Start();
        return done.Task;
    }

    public void Dispose()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
    }

    /// <summary>Hears the share done on the worker's own thread (a <see cref="Progress{T}"/> would post to a context).</summary>
    private sealed class ShareReport(Action<double> report) : IProgress<double>
    {
        public void Report(double value) => report(value);
    }
}
