using System.Globalization;
using System.Text;
using Game.Rules;
using Microsoft.Data.Sqlite;

namespace Game.Stats;

internal sealed partial class PlayStatistics
{
    /// <summary>How many hands are read between two reports of progress.</summary>
    private const int ProgressEvery = 1 << 16;

    /// <summary>Results a slice read on a connection of its own must hold at least; fewer are read by one.</summary>
    private const long SliceFrom = 100_000;

    /// <summary>The least results of a slice read side by side (smaller in the tests, which read small ledgers in slices).</summary>
    internal long HandsASlice { get; init; } = SliceFrom;

    /// <summary>The most slices read side by side: past a few, the file's reading no longer gets faster.</summary>
    private const int MaxSlices = 6;

    /// <summary>
    /// The figures and hand tallies of every table (by its scene name) and of all of them together (the key "")
    /// over <paramref name="range"/> (its bounds of round ids; no table, no time), read in one pass: one grouped
    /// read of the rounds, then every hand once in the order decided, its table's and the total's runs without a
    /// win counted as it is read. Each scope's figures are those <see cref="Summary"/> and <see cref="HandTallies"/>
    /// give for it (the sums of expected values may differ in their last digits, being added in another order).
    /// With <paramref name="lines"/>, each scope's points of its balance line come from the same pass, as
    /// <see cref="Balance"/> gives them for the scope's step and offset.
    /// </summary>
    /// <param name="lines">The step and the offset of each scope's balance line (by its key), or null for no lines.</param>
    /// <param name="progress">Told the share of the hands read (0 to 1) now and then.</param>
    public IReadOnlyDictionary<string, ScopeCount> CountByTable(LedgerScope range, Func<string, (long Step, long Offset)>? lines = null, Action<double>? progress = null)
    {
        if (range.Table is not null || range.Since is not null)
        {
            throw new ArgumentException("The count by table covers every table and all time; only its round ids are bounded.", nameof(range));
        }

        var counts = new Dictionary<string, ScopeCount>(StringComparer.Ordinal);
        if (!HasLedger)
        {
            return counts;
        }

        // Every table the ledger knows is numbered (its index gives them at once); the rounds' own figures are read
        // beside the hands.
        string[] tables = TableNames();
        string[] paytables = Distinct("ro.paytable", range);
        Dictionary<string, PlaySummary> rounds = [];
        (Slice[] slices, BalanceHistory? wholeHistory) = ReadSlices(range, tables, paytables, lines is not null, progress, () => rounds = RoundFiguresByTable(range));
        if (rounds.Count == 0)
        {
            return counts;
        }
        Slice read = slices[0];
        for (int k = 1; k < slices.Length; k++)
        {
            read.Then(slices[k]);
        }

        DecidedRounds decided = read.Decided;
        HandCounter all = read.All;
        HandCounter[] byTable = read.ByTable;

        // Each scope's line from the rounds just read, when every round of the range had a hand read (the ledger's
        // query counts a finished round without one too, and gives it no point).
        IReadOnlyList<BalancePoint>?[] linesByTable = new IReadOnlyList<BalancePoint>?[tables.Length];
        IReadOnlyList<BalancePoint>? lineOfAll = null;
        if (lines is not null && decided.InOrder && Enumerable.Range(0, tables.Length).All(t => decided.RoundsOf(t) == rounds.GetValueOrDefault(tables[t], PlaySummary.Empty).Rounds))
        {
            BalanceHistory history = wholeHistory ?? BalanceHistory.Read(_connection, decided.EarliestDecision, decided.LatestDecision);
            decided.SortByDeal();
            lineOfAll = decided.Line(-1, lines(""), history);
            for (int t = 0; t < tables.Length; t++)
            {
                linesByTable[t] = decided.Line(t, lines(tables[t]), history);
            }
        }

        PlaySummary total = PlaySummary.Empty;
        for (int t = 0; t < tables.Length; t++)
        {
            if (!rounds.TryGetValue(tables[t], out PlaySummary? summary))
            {
                continue;
            }

            total = total.Then(summary);
            counts[tables[t]] = byTable[t].Count(summary, paytables) with { Balance = linesByTable[t] };
        }

        counts[""] = all.Count(total, paytables) with { Balance = lineOfAll };
        progress?.Invoke(1);
        return counts;
    }

    /// <summary>
    /// Reads the hands of the range in slices of the results' ids, side by side on connections of their own when
    /// the hands are many (a ledger of a million hands is read in a fraction of the time one reader takes), each
    /// slice counted in the order decided; the slices follow each other in that order, so they add up to one pass.
    /// </summary>
    /// <returns>The slices in the order decided, and with <paramref name="withRounds"/> every balance entry of the ledger when they were read side by side.</returns>
    /// <param name="alongside">Read on this connection while the slices are read on theirs (before them, when there is one slice).</param>
    private (Slice[] Slices, BalanceHistory? History) ReadSlices(LedgerScope range, string[] tables, string[] paytables, bool withRounds, Action<double>? progress, Action alongside)
    {
        (long low, long high) = ResultIds(range);
        long span = Math.Max(1, high - low + 1);
        string? source = SiblingSource();
        int count = source is null || span < HandsASlice ? 1 : (int)Math.Clamp(Math.Min(span / HandsASlice, Environment.ProcessorCount), 1, MaxSlices);
        var slices = new Slice[count];
        int caller = Environment.CurrentManagedThreadId;
        long done = 0;

        // Progress is told on the caller's thread only, which takes a share of the slices itself.
        void Read(SqliteConnection connection, int k)
        {
            long from = low - 1 + (span * k / count), through = low - 1 + (span * (k + 1) / count);
            slices[k] = Slice.Read(connection, range, tables, paytables, from, through, withRounds, () =>
            {
                long total = Interlocked.Add(ref done, ProgressEvery);
                if (Environment.CurrentManagedThreadId == caller)
                {
                    progress?.Invoke(Math.Clamp(total / (double)span, 0, 1));
                }
            });
        }

        if (count == 1)
        {
            alongside();
            Read(_connection, 0);
            return (slices, null);
        }

        // The balance entries are read beside the slices, all of them: a look-up needs them from before the first
        // decision on, which only the slices tell.
        BalanceHistory? history = null;
        int jobs = withRounds ? count + 2 : count + 1;
        Parallel.For(0, jobs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, k =>
        {
            if (k == count)
            {
                alongside();
                return;
            }

            using var connection = new SqliteConnection(source);
            connection.Open();
            if (k > count)
            {
                history = BalanceHistory.Read(connection, long.MinValue, long.MaxValue);
            }
            else
            {
                Read(connection, k);
            }
        });
        return (slices, history);
    }

    /// <summary>The names of every table in the ledger, in the order SQL sorts text (read from the rounds' index by table).</summary>
    private string[] TableNames()
    {
        using SqliteCommand command = _connection.CreateCommand();
        command.CommandText = "SELECT DISTINCT table_name FROM rounds";
        using SqliteDataReader reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read())
        {
            names.Add(reader.GetString(0));
        }

        return [.. names.Order(StringComparer.Ordinal)];
    }

    /// <summary>The least and the greatest id of a result of the range's rounds (0 and -1 when they have none).</summary>
    private (long Low, long High) ResultIds(LedgerScope range)
    {
        using SqliteCommand command = _connection.CreateCommand();
        command.CommandText =
            "SELECT COALESCE(MIN(id), 0), COALESCE(MAX(id), -1) FROM results WHERE round_id > $after AND round_id <= $through";
        command.Parameters.AddWithValue("$after", range.AfterRound ?? long.MinValue);
        command.Parameters.AddWithValue("$through", range.ThroughRound ?? long.MaxValue);
        using SqliteDataReader reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), reader.GetInt64(1)) : (0, -1);
    }

    /// <summary>How to open more read-only connections to the ledger's file; null for a database in memory, which only this connection sees.</summary>
    private string? SiblingSource()
    {
        var builder = new SqliteConnectionStringBuilder(_connection.ConnectionString);
        if (builder.Mode == SqliteOpenMode.Memory || string.IsNullOrEmpty(builder.DataSource) || builder.DataSource == ":memory:"
            || !File.Exists(builder.DataSource))
        {
            return null;
        }

        builder.Mode = SqliteOpenMode.ReadOnly;
        builder.Pooling = false;
        return builder.ToString();
    }

    /// <summary>The count of the hands of one slice of the results' ids: the total's, each table's and, when asked, their rounds.</summary>
    private sealed class Slice
    {
        private Slice(int tables)
        {
            ByTable = new HandCounter[tables];
            for (int t = 0; t < tables; t++)
            {
                ByTable[t] = new HandCounter();
            }

            Decided = new DecidedRounds(tables);
        }

        public HandCounter All { get; } = new();

        public HandCounter[] ByTable { get; }

        public DecidedRounds Decided { get; }

        /// <summary>Counts the hands whose result ids lie in (<paramref name="after"/>, <paramref name="through"/>], in the order decided.</summary>
        public static Slice Read(SqliteConnection connection, LedgerScope range, string[] tables, string[] paytables, long after, long through, bool withRounds, Action tick)
        {
            var slice = new Slice(tables.Length);
            using SqliteCommand command = Command(
                connection,
                $"""
                SELECT {Numbered("ro.table_name", tables)}, {Numbered("ro.paytable", paytables)}, (ro.way = 1 OR ro.hands > 1), re.result, re.pay, re.round_id, ro.dealt_at, re.decided_at
                FROM rounds ro JOIN results re ON re.round_id = ro.id
                WHERE {Where(range)} AND re.id > $fromResult AND re.id <= $throughResult
                ORDER BY re.id
                """,
                range);
            command.Parameters.AddWithValue("$fromResult", after);
            command.Parameters.AddWithValue("$throughResult", through);
            AddNames(command, "t", tables);
            AddNames(command, "p", paytables);
            using SqliteDataReader reader = command.ExecuteReader();
            long read = 0;
            while (reader.Read())
            {
                int table = reader.GetInt32(0), paytable = reader.GetInt32(1);
                bool single = reader.GetBoolean(2);
                int result = reader.GetInt32(3);
                long pay = reader.GetInt64(4);
                slice.All.Add(paytable, single, result, pay);
                slice.ByTable[table].Add(paytable, single, result, pay);
                if (withRounds)
                {
                    slice.Decided.Add(reader.GetInt64(5), table, reader.GetInt64(6), reader.GetInt64(7));
                }

                if (++read % ProgressEvery == 0)
                {
                    tick();
                }
            }

            return slice;
        }

        /// <summary>Adds the count of the slice decided next.</summary>
        public void Then(Slice next)
        {
            All.Then(next.All);
            for (int t = 0; t < ByTable.Length; t++)
            {
                ByTable[t].Then(next.ByTable[t]);
            }

            Decided.Then(next.Decided);
        }
    }

    /// <summary>The figures of the rounds alone (their bets and the trainer's values), by table.</summary>
    private Dictionary<string, PlaySummary> RoundFiguresByTable(LedgerScope range)
    {
        using SqliteCommand command = Command(
            $"""
            SELECT ro.table_name, COUNT(*), COALESCE(SUM(bet), 0),
                   COUNT(best_value), COALESCE(SUM(CASE WHEN best_value IS NOT NULL THEN bet END), 0), TOTAL(best_value),
                   COUNT(held_value), COALESCE(SUM(CASE WHEN held_value IS NOT NULL THEN bet END), 0), TOTAL(held_value),
                   COUNT(best_value + held_value),
                   COUNT(CASE WHEN held_value < best_value THEN 1 END),
                   TOTAL(CASE WHEN held_value < best_value THEN best_value - held_value END)
            FROM rounds ro
            WHERE {Where(range)}
            GROUP BY ro.table_name
            """,
            range);
        using SqliteDataReader reader = command.ExecuteReader();
        var figures = new Dictionary<string, PlaySummary>(StringComparer.Ordinal);
        while (reader.Read())
        {
            figures[reader.GetString(0)] = new PlaySummary
            {
                Rounds = reader.GetInt64(1),
                TotalBet = reader.GetInt64(2),
                BestValueRounds = reader.GetInt64(3),
                BestValueBet = reader.GetInt64(4),
                BestValueTotal = reader.GetDouble(5),
                HeldValueRounds = reader.GetInt64(6),
                HeldValueBet = reader.GetInt64(7),
                HeldValueTotal = reader.GetDouble(8),
                Decisions = reader.GetInt64(9),
                Mistakes = reader.GetInt64(10),
                MistakeCost = reader.GetDouble(11),
            };
        }

        return figures;
    }

    /// <summary>The distinct values of a rounds column over the range, in the order SQL sorts text.</summary>
    private string[] Distinct(string column, LedgerScope range)
    {
        using SqliteCommand command = Command($"SELECT DISTINCT {column} FROM rounds ro WHERE {Where(range)}", range);
        using SqliteDataReader reader = command.ExecuteReader();
        var values = new List<string>();
        while (reader.Read())
        {
            values.Add(reader.GetString(0));
        }

        return [.. values.Order(StringComparer.Ordinal)];
    }

    /// <summary>A column's value as its number in <paramref name="names"/>, bound as parameters named by the column's letter.</summary>
    private static string Numbered(string column, string[] names)
    {
        string letter = column == "ro.table_name" ? "t" : "p";
        var sql = new StringBuilder("CASE ").Append(column);
        for (int i = 0; i < names.Length; i++)
        {
            sql.Append(CultureInfo.InvariantCulture, $" WHEN ${letter}{i} THEN {i}");
        }

        return sql.Append(" ELSE -1 END").ToString();
    }

    private static void AddNames(SqliteCommand command, string letter, string[] names)
    {
        for (int i = 0; i < names.Length; i++)
        {
            command.Parameters.AddWithValue(string.Create(CultureInfo.InvariantCulture, $"${letter}{i}"), names[i]);
        }
    }

    /// <summary>What the hands of one scope add up to, counted hand by hand in the order they were decided.</summary>
    private sealed class HandCounter
    {
        private readonly Dictionary<(int Paytable, bool Single, int Result), long> _tallies = [];
        private readonly Dictionary<int, long> _biggestOfResult = [];
        private long _hands, _paid, _head, _run, _longest;
        private bool _won;

        public void Add(int paytable, bool single, int result, long pay)
        {
            _hands++;
            _paid += pay;
            (int, bool, int) key = (paytable, single, result);
            _tallies[key] = _tallies.GetValueOrDefault(key) + 1;
            _biggestOfResult[result] = Math.Max(_biggestOfResult.GetValueOrDefault(result, long.MinValue), pay);
            if (pay > 0)
            {
                _won = true;
                _run = 0;
                return;
            }

            _run++;
            _longest = Math.Max(_longest, _run);
            if (!_won)
            {
                _head++;
            }
        }

        /// <summary>Adds what the hands decided after this counter's add up to.</summary>
        public void Then(HandCounter next)
        {
            foreach (((int, bool, int) key, long count) in next._tallies)
            {
                _tallies[key] = _tallies.GetValueOrDefault(key) + count;
            }

            foreach ((int result, long best) in next._biggestOfResult)
            {
                _biggestOfResult[result] = Math.Max(_biggestOfResult.GetValueOrDefault(result, long.MinValue), best);
            }

            _paid += next._paid;
            RunState runs = new RunState(_hands, _head, _run, _longest).Then(new RunState(next._hands, next._head, next._run, next._longest));
            (_hands, _head, _run, _longest) = (runs.Hands, runs.Head, runs.Tail, runs.Longest);
            _won = runs.Head < runs.Hands;
        }

        /// <summary>The scope's figures: its rounds' with what its hands add up to.</summary>
        public ScopeCount Count(PlaySummary rounds, string[] paytableNames)
        {
            // The biggest win as the grouped read picks it: result by result, a tie going to the later type.
            long biggest = 0;
            var biggestHand = WinningHandType.None;
            foreach ((int result, long best) in _biggestOfResult.OrderBy(pair => pair.Key))
            {
                if (best > biggest || (best == biggest && best > 0 && (WinningHandType)result > biggestHand))
                {
                    biggest = best;
                    biggestHand = (WinningHandType)result;
                }
            }

            PlaySummary summary = rounds.Rounds == 0 ? PlaySummary.Empty : rounds with
            {
                TotalPaid = _paid,
                BiggestWin = biggest,
                BiggestWinHand = biggestHand,
                Runs = new RunState(_hands, _head, _run, _longest),
            };
            HandTally[] tallies =
            [
                .. _tallies
                    .OrderBy(pair => paytableNames[pair.Key.Paytable], StringComparer.Ordinal)
                    .ThenBy(pair => pair.Key.Single)
                    .ThenBy(pair => pair.Key.Result)
                    .Select(pair => new HandTally(paytableNames[pair.Key.Paytable], pair.Key.Single, (WinningHandType)pair.Key.Result, pair.Value)),
            ];
            return new ScopeCount(summary, tallies);
        }
    }
}
