using System.Globalization;
using System.Text;
using Game.Rules;
using Microsoft.Data.Sqlite;

namespace Game.Stats;

internal sealed partial class PlayStatistics
{
    /// <summary>How many hands are read between two reports of progress.</summary>
    private const int ProgressEvery = 1 << 16;

    /// <summary>
    /// The figures and hand tallies of every table (by its scene name) and of all of them together (the key "")
    /// over <paramref name="range"/> (its bounds of round ids; no table, no time), read in one pass: one grouped
    /// read of the rounds, then every hand once in the order decided, its table's and the total's runs without a
    /// win counted as it is read. Each scope's figures are those <see cref="Summary"/> and <see cref="HandTallies"/>
    /// give for it (the sums of expected values may differ in their last digits, being added in another order).
    /// </summary>
    /// <param name="progress">Told the share of the hands read (0 to 1) now and then.</param>
    public IReadOnlyDictionary<string, ScopeCount> CountByTable(LedgerScope range, Action<double>? progress = null)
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

        Dictionary<string, PlaySummary> rounds = RoundFiguresByTable(range);
        if (rounds.Count == 0)
        {
            return counts;
        }

        string[] tables = [.. rounds.Keys.Order(StringComparer.Ordinal)];
        string[] paytables = Distinct("ro.paytable", range);
        var all = new HandCounter();
        var byTable = new HandCounter[tables.Length];
        for (int t = 0; t < tables.Length; t++)
        {
            byTable[t] = new HandCounter();
        }

        // Tables and paytables come as their numbers in the lists above, so no text is read for each hand.
        using (SqliteCommand command = Command(
            $"""
            SELECT {Numbered("ro.table_name", tables)}, {Numbered("ro.paytable", paytables)}, (ro.way = 1 OR ro.hands > 1), re.result, re.pay, re.round_id
            FROM rounds ro JOIN results re ON re.round_id = ro.id
            WHERE {Where(range)}
            ORDER BY re.id
            """,
            range))
        {
            AddNames(command, "t", tables);
            AddNames(command, "p", paytables);
            using SqliteDataReader reader = command.ExecuteReader();
            long first = range.AfterRound ?? 0, span = Math.Max(1, (range.ThroughRound ?? LastRoundId()) - first);
            long read = 0;
            while (reader.Read())
            {
                int table = reader.GetInt32(0), paytable = reader.GetInt32(1);
                bool single = reader.GetBoolean(2);
                int result = reader.GetInt32(3);
                long pay = reader.GetInt64(4);
                all.Add(paytable, single, result, pay);
                byTable[table].Add(paytable, single, result, pay);
                if (++read % ProgressEvery == 0)
                {
                    progress?.Invoke(Math.Clamp((reader.GetInt64(5) - first) / (double)span, 0, 1));
                }
            }
        }

        PlaySummary total = PlaySummary.Empty;
        for (int t = 0; t < tables.Length; t++)
        {
            PlaySummary summary = rounds[tables[t]];
            total = total.Then(summary);
            counts[tables[t]] = byTable[t].Count(summary, paytables);
        }

        counts[""] = all.Count(total, paytables);
        progress?.Invoke(1);
        return counts;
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
