using Game.Rules;
using Game.Trainer;

namespace Game.Table;

/// <summary>
/// Works out the exact return of a paytable being edited on a worker (<see cref="OptimalReturn"/> over the game's
/// hold-advisor tables), one set of pays at a time: new pays cancel the work on the old. The frames poll
/// <see cref="Progress"/> and <see cref="Latest"/>; nothing here waits for the worker.
/// </summary>
public sealed class PaytableReturnWork : IDisposable
{
    private CancellationTokenSource? _cancel;
    private double _progress;
    private Result? _latest;

    /// <summary>An exact return and the version of the pays it is for.</summary>
    public sealed record Result(int Version, Fraction Return);

    /// <summary>The share done of the work in hand, 0 to 1.</summary>
    public double Progress => Volatile.Read(ref _progress);

    /// <summary>The latest return worked out to its end; null before the first.</summary>
    public Result? Latest => Volatile.Read(ref _latest);

    /// <summary>The work in hand; null before the first start.</summary>
    public Task? Worker { get; private set; }

    /// <summary>The version of the pays in hand.</summary>
    public int Version { get; private set; } = -1;

    /// <summary>The message of the last work that failed, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Whether the pays of <paramref name="version"/> have their return.</summary>
    public bool HasReturnFor(int version) => Latest is { } latest && latest.Version == version;

    /// <summary>Starts on <paramref name="pays"/> of <paramref name="game"/>, known as <paramref name="version"/>, unless that is already in hand.</summary>
    public void Start(PokerGame game, Payouts pays, int version)
    {
        ArgumentNullException.ThrowIfNull(pays);
        if (version == Version)
        {
            return;
        }

        _cancel?.Cancel();
        _cancel?.Dispose();
        var cancel = new CancellationTokenSource();
        _cancel = cancel;
        Version = version;
        Failure = null;
        Volatile.Write(ref _progress, 0);
        Payouts copy = ProgressiveRoyal.Copy(pays);
        CancellationToken token = cancel.Token;
        var progress = new ShareReport(share =>
        {
            if (!token.IsCancellationRequested)
            {
                Volatile.Write(ref _progress, Math.Max(Volatile.Read(ref _progress), share));
            }
        });
        Worker = Task.Run(
            async () =>
            {
                try
                {
                    HoldAdvisor advisor = await AdvisorTables.Start(game).ConfigureAwait(false);
                    Fraction exact = OptimalReturn.Of(advisor.Counts, copy, progress, token);
                    if (!token.IsCancellationRequested)
                    {
                        Volatile.Write(ref _latest, new Result(version, exact));
                    }
                }
                catch (OperationCanceledException) when (token.IsCancellationRequested)
                {
                    // Newer pays took over.
                }
                catch (Exception error) when (!token.IsCancellationRequested)
                {
                    Failure = error.Message;
                    throw;
                }
            },
            token);
    }

    public void Dispose()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
    }

    /// <summary>Hears the share done on the worker's threads themselves (a <see cref="Progress{T}"/> would post to a context).</summary>
    private sealed class ShareReport(Action<double> report) : IProgress<double>
    {
        public void Report(double value) => report(value);
    }
}
