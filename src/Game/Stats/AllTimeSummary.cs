using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Game.Stats;

/// <summary>
/// The all-time figures of the ledger, for every table together and for each table, kept up to date by
/// adding what was played since they were last brought up to date: a ledger of years of play is read in full
/// once, and after that only its newest rounds. Kept in a small file of its own beside the ledger (or in
/// memory only), never in the ledger, which the statistics only read. The file is a cache: when it does not
/// read, or belongs to another ledger, it is started again from the ledger.
/// </summary>
internal sealed class AllTimeSummary
{
    public const string FileName = "stats-summary.json";

    private const int FormatVersion = 1;

    private static readonly JsonSerializerOptions Json = new() { IgnoreReadOnlyProperties = true, IncludeFields = false };

    private readonly string? _path;
    private State _state = new();

    private AllTimeSummary(string? path) => _path = path;

    /// <summary>The summary kept in <paramref name="path"/> (null: in memory only), as far as it was brought up to date.</summary>
    public static AllTimeSummary Open(string? path)
    {
        var summary = new AllTimeSummary(path);
        if (path is not null && File.Exists(path))
        {
            try
            {
                State? state = JsonSerializer.Deserialize<State>(File.ReadAllText(path), Json);
                if (state is { Version: FormatVersion })
                {
                    summary._state = state;
                }
            }
            catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The statistics summary \"{path}\" did not read ({exception.Message}); it is counted again from the hand ledger.");
            }
        }

        return summary;
    }

    /// <summary>
    /// Brings the figures up to date with the ledger and returns those of <paramref name="table"/> (null: every
    /// table). The balance line keeps between <paramref name="maxPoints"/> and twice as many points, evenly spaced.
    /// </summary>
    public LedgerReport Report(PlayStatistics statistics, string? table, int maxPoints)
    {
        ArgumentNullException.ThrowIfNull(statistics);
        CatchUp(statistics, maxPoints);
        return _state.Scopes.TryGetValue(table ?? "", out Scope? scope)
            ? new LedgerReport(scope.Summary, scope.Tallies, [.. scope.Balance])
            : LedgerReport.Empty;
    }

    private void CatchUp(PlayStatistics statistics, int maxPoints)
    {
        if (!statistics.HasLedger)
        {
            return;
        }

        // Another ledger (a new database, or one started again after a bad file) is counted from its start.
        (long Id, long DealtAt)? first = statistics.FirstRound();
        if (first is null || first.Value.Id != _state.FirstRoundId || first.Value.DealtAt != _state.FirstDealtAt
            || statistics.LastRoundId() < _state.ThroughRound)
        {
            _state = new State { FirstRoundId = first?.Id ?? 0, FirstDealtAt = first?.DealtAt ?? 0 };
        }

        long after = _state.ThroughRound;
        long through = statistics.SettledThrough(after);
        if (through <= after)
        {
            return;
        }

        foreach (string? table in statistics.TablesBetween(after, through).Prepend(null))
        {
            string key = table ?? "";
            if (!_state.Scopes.TryGetValue(key, out Scope? scope))
            {
                scope = new Scope();
                _state.Scopes[key] = scope;
            }

            scope.Add(statistics, new LedgerScope(Table: table, AfterRound: after, ThroughRound: through), maxPoints);
        }

        _state.ThroughRound = through;
        Save();
    }

    private void Save()
    {
        if (_path is null)
        {
            return;
        }

        try
        {
            string temporary = _path + ".new";
            File.WriteAllText(temporary, JsonSerializer.Serialize(_state, Json));
            File.Move(temporary, _path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Only a cache: the next screen counts what it misses again.
            Log.Warning($"The statistics summary could not be saved to \"{_path}\": {exception.Message}");
        }
    }

    private sealed class State
    {
        public int Version { get; set; } = FormatVersion;

        public long FirstRoundId { get; set; }

        public long FirstDealtAt { get; set; }

        public long ThroughRound { get; set; }

        public Dictionary<string, Scope> Scopes { get; set; } = [];
    }

    private sealed class Scope
    {
        public PlaySummary Summary { get; set; } = PlaySummary.Empty;

        public List<HandTally> Tallies { get; set; } = [];

        /// <summary>Every round whose number is a multiple of the step, the first, and the last one added.</summary>
        public List<BalancePoint> Balance { get; set; } = [];

        public long Step { get; set; } = 1;

        public void Add(PlayStatistics statistics, LedgerScope range, int maxPoints)
        {
            PlaySummary added = statistics.Summary(range);
            if (added.Rounds == 0)
            {
                return;
            }

            foreach (HandTally tally in statistics.HandTallies(range))
            {
                int at = Tallies.FindIndex(t => t.Paytable == tally.Paytable && t.Single == tally.Single && t.Result == tally.Result);
                if (at < 0)
                {
                    Tallies.Add(tally);
                }
                else
                {
                    Tallies[at] = tally with { Count = Tallies[at].Count + tally.Count };
                }
            }

            // The last point so far was kept only for being the last; it stays if the step keeps it.
            if (Balance.Count > 0 && Balance[^1].Round % Step != 0 && Balance[^1].Round != 1)
            {
                Balance.RemoveAt(Balance.Count - 1);
            }

            Balance.AddRange(statistics.Balance(range, Step, Summary.Rounds));
            while (Balance.Count > 2 * maxPoints)
            {
                Step *= 2;
                BalancePoint last = Balance[^1];
                Balance.RemoveAll(point => point.Round % Step != 0 && point.Round != 1 && point != last);
            }

            Summary = Summary.Then(added);
        }
    }
}
