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
internal sealed partial class AllTimeSummary
{
    public const string FileName = "stats-summary.json";

    private const int FormatVersion = 1;

    /// <summary>The share of a catch-up's time that the count of the hands takes (the balance lines the ledger's query gives the rest), for its progress.</summary>
    private const double CountShare = 0.7;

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
                State? state = JsonSerializer.Deserialize(File.ReadAllText(path), StateJson.Default.State);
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
    /// <param name="progress">Told the share of the catching up done (0 to 1) after each of its steps; may be called on the caller's thread only.</param>
    public LedgerReport Report(PlayStatistics statistics, string? table, int maxPoints, Action<double>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(statistics);
        CatchUp(statistics, maxPoints, progress);
        return _state.Scopes.TryGetValue(table ?? "", out Scope? scope)
            ? new LedgerReport(scope.Summary, scope.Tallies, [.. scope.Balance])
            : LedgerReport.Empty;
    }

    private void CatchUp(PlayStatistics statistics, int maxPoints, Action<double>? progress)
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

        // Every table's figures, the total's and their balance lines in one pass over the new hands.
        IReadOnlyDictionary<string, ScopeCount> counts = statistics.CountByTable(
            new LedgerScope(AfterRound: after, ThroughRound: through),
            key => _state.Scopes.TryGetValue(key, out Scope? known) ? (known.Step, known.Summary.Rounds) : (1, 0),
            done => progress?.Invoke(done * CountShare));
        string?[] tables = [.. statistics.TablesBetween(after, through).Prepend(null)];
        for (int i = 0; i < tables.Length; i++)
        {
            string key = tables[i] ?? "";
            if (!_state.Scopes.TryGetValue(key, out Scope? scope))
            {
                scope = new Scope();
                _state.Scopes[key] = scope;
            }

            var range = new LedgerScope(Table: tables[i], AfterRound: after, ThroughRound: through);
            scope.Add(counts.GetValueOrDefault(key, ScopeCount.Empty), statistics, range, maxPoints);
            progress?.Invoke(CountShare + ((1 - CountShare) * (i + 1) / tables.Length));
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
            File.WriteAllText(temporary, JsonSerializer.Serialize(_state, StateJson.Default.State));
            File.Move(temporary, _path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Only a cache: the next screen counts what it misses again.
            Log.Warning($"The statistics summary could not be saved to \"{_path}\": {exception.Message}");
        }
    }

    /// <summary>The file's JSON contract, generated at compile time, so a game compiled ahead of time reads it without reflection.</summary>
    [JsonSourceGenerationOptions(IgnoreReadOnlyProperties = true)]
    [JsonSerializable(typeof(State))]
    private sealed partial class StateJson : JsonSerializerContext;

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

        /// <summary>Adds the figures <paramref name="count"/> of the new rounds in <paramref name="range"/>, and their points of the balance line.</summary>
        public void Add(ScopeCount count, PlayStatistics statistics, LedgerScope range, int maxPoints)
        {
            PlaySummary added = count.Summary;
            if (added.Rounds == 0)
            {
                return;
            }

            foreach (HandTally tally in count.Tallies)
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

            Balance.AddRange(count.Balance ?? statistics.Balance(range, Step, Summary.Rounds));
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
