using Game.Rules;
using Microsoft.Data.Sqlite;

namespace Game.Stats;

/// <summary>
/// The statistics of the hand ledger (the tables rounds, results and entries of the player's database), each
/// figure an SQL aggregate over the scope's rows, so the screen never reads the hands themselves. Reads only;
/// the connection is the caller's. A database without the ledger's tables reads as an empty ledger.
/// Only finished rounds count: a round still in play has no results yet.
/// </summary>
internal sealed partial class PlayStatistics
{
    /// <summary>The ledger's tables; all three must be there for anything to be read.</summary>
    private static readonly string[] LedgerTables = ["rounds", "results", "entries"];

    private readonly SqliteConnection _connection;
    private bool? _hasLedger;

    public PlayStatistics(SqliteConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        _connection = connection;
    }

    /// <summary>Whether the database holds the ledger's tables (a player who has not played since they came has none).</summary>
    public bool HasLedger => _hasLedger ??= CountLedgerTables() == LedgerTables.Length;

    /// <summary>The figures, hand tallies and balance line (at most <paramref name="maxPoints"/> points and the last) of a scope, read afresh.</summary>
    public LedgerReport Report(LedgerScope scope, int maxPoints)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPoints, 1);
        PlaySummary summary = Summary(scope);
        if (summary.Rounds == 0)
        {
            return LedgerReport.Empty;
        }

        long step = (summary.Rounds + maxPoints - 1) / maxPoints;
        return new LedgerReport(summary, HandTallies(scope), Balance(scope, step));
    }

    public PlaySummary Summary(LedgerScope scope)
    {
        if (!HasLedger)
        {
            return PlaySummary.Empty;
        }

        PlaySummary rounds = RoundFigures(scope);
        if (rounds.Rounds == 0)
        {
            return PlaySummary.Empty;
        }

        long paid = 0, biggest = 0, wins = 0;
        WinningHandType biggestHand = WinningHandType.None;
        using (SqliteCommand command = Command(
            $"""
            SELECT re.result, SUM(re.pay), MAX(re.pay), SUM(re.pay > 0)
            FROM rounds ro JOIN results re ON re.round_id = ro.id
            WHERE {Where(scope)}
            GROUP BY re.result
            """,
            scope))
        using (SqliteDataReader reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                var result = (WinningHandType)reader.GetInt32(0);
                paid += reader.GetInt64(1);
                long best = reader.GetInt64(2);
                wins += reader.GetInt64(3);
                if (best > biggest || (best == biggest && best > 0 && result > biggestHand))
                {
                    biggest = best;
                    biggestHand = result;
                }
            }
        }

        return rounds with
        {
            TotalPaid = paid,
            BiggestWin = biggest,
            BiggestWinHand = biggestHand,
            Runs = Runs(scope, wins),
        };
    }

    /// <summary>How many hands of the scope ended as each hand type, by paytable and by whether they were single hands.</summary>
    public IReadOnlyList<HandTally> HandTallies(LedgerScope scope)
    {
        if (!HasLedger)
        {
            return [];
        }

        using SqliteCommand command = Command(
            $"""
            SELECT ro.paytable, (ro.way = 1 OR ro.hands > 1) AS single, re.result, COUNT(*)
            FROM rounds ro JOIN results re ON re.round_id = ro.id
            WHERE {Where(scope)}
            GROUP BY ro.paytable, single, re.result
            """,
            scope);
        using SqliteDataReader reader = command.ExecuteReader();
        var tallies = new List<HandTally>();
        while (reader.Read())
        {
            tallies.Add(new HandTally(reader.GetString(0), reader.GetBoolean(1), (WinningHandType)reader.GetInt32(2), reader.GetInt64(3)));
        }

        return tallies;
    }

    /// <summary>
    /// The balance after rounds of the scope, in play order, the rounds numbered from <paramref name="offset"/> + 1:
    /// the scope's last round, the round numbered 1, and every round whose number is a multiple of <paramref name="step"/>.
    /// The balance after a round is that of the last ledger entry written by the time its last hand was decided.
    /// </summary>
    public IReadOnlyList<BalancePoint> Balance(LedgerScope scope, long step, long offset = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(step, 1);
        if (!HasLedger)
        {
            return [];
        }

        using SqliteCommand command = Command(
            $"""
            WITH scoped AS MATERIALIZED (
                SELECT ro.id, ROW_NUMBER() OVER (ORDER BY ro.dealt_at, ro.id) + $offset AS n
                FROM rounds ro WHERE {Where(scope)})
            SELECT n, (
                SELECT e.balance FROM entries e
                WHERE e.at <= (SELECT MAX(re.decided_at) FROM results re WHERE re.round_id = scoped.id)
                ORDER BY e.at DESC, e.id DESC LIMIT 1)
            FROM scoped
            WHERE n % $step = 0 OR n = 1 OR n = (SELECT MAX(n) FROM scoped)
            ORDER BY n
            """,
            scope);
        command.Parameters.AddWithValue("$step", step);
        command.Parameters.AddWithValue("$offset", offset);
        using SqliteDataReader reader = command.ExecuteReader();
        var points = new List<BalancePoint>();
        while (reader.Read())
        {
            // A round with no entry before its decision (a ledger begun mid-play) has no balance to show.
            if (!reader.IsDBNull(1))
            {
                points.Add(new BalancePoint(reader.GetInt64(0), reader.GetInt64(1)));
            }
        }

        return points;
    }

    /// <summary>Every hand of the scope in play order, one row each, for the export.</summary>
    public IEnumerable<LedgerHand> Hands(LedgerScope scope)
    {
        if (!HasLedger)
        {
            yield break;
        }

        using SqliteCommand command = Command(
            $"""
            SELECT ro.dealt_at, ro.id, re.hand_index, ro.table_name, ro.paytable, ro.way, ro.hands, ro.bet,
                   ro.dealt, ro.held, re.final, re.result, re.pay, ro.best_value, ro.held_value
            FROM rounds ro JOIN results re ON re.round_id = ro.id
            WHERE {Where(scope)}
            ORDER BY ro.dealt_at, ro.id, re.hand_index
            """,
            scope);
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            yield return new LedgerHand(
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(0)),
                reader.GetInt64(1),
                reader.GetInt32(2),
                reader.GetString(3),
                reader.GetString(4),
                reader.GetInt32(5),
                reader.GetInt32(6),
                reader.GetInt64(7),
                reader.GetString(8),
                reader.GetInt32(9),
                reader.GetString(10),
                (WinningHandType)reader.GetInt32(11),
                reader.GetInt64(12),
                reader.IsDBNull(13) ? null : reader.GetDouble(13),
                reader.IsDBNull(14) ? null : reader.GetDouble(14));
        }
    }

    /// <summary>The ledger's first round (its id and when it was dealt), which tells one ledger from another; null when it has none.</summary>
    public (long Id, long DealtAt)? FirstRound()
    {
        if (!HasLedger)
        {
            return null;
        }

        using SqliteCommand command = _connection.CreateCommand();
        command.CommandText = "SELECT id, dealt_at FROM rounds ORDER BY id LIMIT 1";
        using SqliteDataReader reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), reader.GetInt64(1)) : null;
    }

    /// <summary>
    /// The highest round id up to which every round is finished, looking at the rounds after <paramref name="after"/>
    /// only: what lies beyond it may still change. <paramref name="after"/> itself when nothing new is settled.
    /// </summary>
    public long SettledThrough(long after)
    {
        if (!HasLedger)
        {
            return after;
        }

        using SqliteCommand command = _connection.CreateCommand();
        command.CommandText =
            """
            SELECT COALESCE(
                (SELECT MIN(id) - 1 FROM rounds WHERE id > $after AND state <> 1),
                (SELECT MAX(id) FROM rounds WHERE id > $after),
                $after)
            """;
        command.Parameters.AddWithValue("$after", after);
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>The tables that dealt the rounds of a range of round ids.</summary>
    public IReadOnlyList<string> TablesBetween(long afterRound, long throughRound)
    {
        if (!HasLedger)
        {
            return [];
        }

        using SqliteCommand command = _connection.CreateCommand();
        command.CommandText = "SELECT DISTINCT table_name FROM rounds WHERE id > $after AND id <= $through ORDER BY table_name";
        command.Parameters.AddWithValue("$after", afterRound);
        command.Parameters.AddWithValue("$through", throughRound);
        using SqliteDataReader reader = command.ExecuteReader();
        var tables = new List<string>();
        while (reader.Read())
        {
            tables.Add(reader.GetString(0));
        }

        return tables;
    }

    /// <summary>The highest round id of the ledger, 0 when it has none.</summary>
    public long LastRoundId()
    {
        if (!HasLedger)
        {
            return 0;
        }

        using SqliteCommand command = _connection.CreateCommand();
        command.CommandText = "SELECT COALESCE(MAX(id), 0) FROM rounds";
        return (long)command.ExecuteScalar()!;
    }

    private PlaySummary RoundFigures(LedgerScope scope)
    {
        using SqliteCommand command = Command(
            $"""
            SELECT COUNT(*), COALESCE(SUM(bet), 0),
                   COUNT(best_value), COALESCE(SUM(CASE WHEN best_value IS NOT NULL THEN bet END), 0), TOTAL(best_value),
                   COUNT(held_value), COALESCE(SUM(CASE WHEN held_value IS NOT NULL THEN bet END), 0), TOTAL(held_value),
                   COUNT(best_value + held_value),
                   COUNT(CASE WHEN held_value < best_value THEN 1 END),
                   TOTAL(CASE WHEN held_value < best_value THEN best_value - held_value END)
            FROM rounds ro
            WHERE {Where(scope)}
            """,
            scope);
        using SqliteDataReader reader = command.ExecuteReader();
        reader.Read();
        return new PlaySummary
        {
            Rounds = reader.GetInt64(0),
            TotalBet = reader.GetInt64(1),
            BestValueRounds = reader.GetInt64(2),
            BestValueBet = reader.GetInt64(3),
            BestValueTotal = reader.GetDouble(4),
            HeldValueRounds = reader.GetInt64(5),
            HeldValueBet = reader.GetInt64(6),
            HeldValueTotal = reader.GetDouble(7),
            Decisions = reader.GetInt64(8),
            Mistakes = reader.GetInt64(9),
            MistakeCost = reader.GetDouble(10),
        };
    }

    /// <summary>
    /// The runs of hands that paid nothing, in the order the hands were decided: every hand is numbered by the
    /// wins decided up to it, so the hands without a win between two wins share a number. Group 0 is the run
    /// before the first win, the group numbered <paramref name="wins"/> the run after the last.
    /// </summary>
    private RunState Runs(LedgerScope scope, long wins)
    {
        using SqliteCommand command = Command(
            $"""
            WITH hands AS MATERIALIZED (
                SELECT re.id AS id, re.pay AS pay
                FROM rounds ro JOIN results re ON re.round_id = ro.id
                WHERE {Where(scope)}),
            runs AS MATERIALIZED (
                SELECT wins, COUNT(*) AS run FROM (
                    SELECT pay, SUM(pay > 0) OVER (ORDER BY id ROWS UNBOUNDED PRECEDING) AS wins FROM hands)
                WHERE pay = 0
                GROUP BY wins)
            SELECT (SELECT COUNT(*) FROM hands),
                   COALESCE((SELECT run FROM runs WHERE wins = 0), 0),
                   COALESCE((SELECT run FROM runs WHERE wins = $wins), 0),
                   COALESCE((SELECT MAX(run) FROM runs), 0)
            """,
            scope);
        command.Parameters.AddWithValue("$wins", wins);
        using SqliteDataReader reader = command.ExecuteReader();
        reader.Read();
        return new RunState(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3));
    }

    private static string Where(LedgerScope scope) =>
        "ro.state = 1"
        + (scope.Practice ? " AND ro.practice <> 0" : " AND ro.practice = 0")
        + (scope.Since is null ? "" : " AND ro.dealt_at >= $since")
        + (scope.Table is null ? "" : " AND ro.table_name = $table")
        + (scope.AfterRound is null ? "" : " AND ro.id > $after")
        + (scope.ThroughRound is null ? "" : " AND ro.id <= $through");

    private SqliteCommand Command(string sql, LedgerScope scope) => Command(_connection, sql, scope);

    private static SqliteCommand Command(SqliteConnection connection, string sql, LedgerScope scope)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        if (scope.Since is long since)
        {
            command.Parameters.AddWithValue("$since", since);
        }

        if (scope.Table is string table)
        {
            command.Parameters.AddWithValue("$table", table);
        }

        if (scope.AfterRound is long after)
        {
            command.Parameters.AddWithValue("$after", after);
        }

        if (scope.ThroughRound is long through)
        {
            command.Parameters.AddWithValue("$through", through);
        }

        return command;
    }

    private long CountLedgerTables()
    {
        using SqliteCommand command = _connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name IN ($a, $b, $c)";
        command.Parameters.AddWithValue("$a", LedgerTables[0]);
        command.Parameters.AddWithValue("$b", LedgerTables[1]);
        command.Parameters.AddWithValue("$c", LedgerTables[2]);
        return (long)command.ExecuteScalar()!;
    }
}
