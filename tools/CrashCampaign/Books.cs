/*
 * Audits the SQLite ledger in a data folder and returns its totals with a list of every
 * contradiction found. Read first checks the file and its format, then replays the entries in
 * order to rebuild the balance, and compares the result with the stored one. After that it matches
 * each round with its bet, results and pays, and checks that a round in play is the latest at its
 * table. Contradictions are collected rather than thrown, so one pass can report several; only a
 * missing database or another format ends the check early.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace CrashCampaign;

/// <summary>
/// The player's books as the ledger of a data folder holds them, and what is wrong with them. Read after the game
/// was killed, before it starts again.
/// </summary>
internal sealed record Books(
    long Balance,
    int Rounds,
    int FinishedRounds,
    int OpenRounds,
    int Results,
    int Entries,
    long Bets,
    long Pays,
    long Grants,
    IReadOnlyList<long> EntryBalances,
    IReadOnlyList<string> Problems)
{
    /// <summary>
    /// The ceiling of the balance, 2147483647. A win credited only in part is accepted when the
    /// balance after it stands exactly here.
    /// </summary>
    private const long LargestBalance = int.MaxValue;

    /// <summary>Opens the database of <paramref name="dataFolder"/> and checks it.</summary>
    public static Books Read(string dataFolder)
    {
        var problems = new List<string>();
        string path = Path.Combine(dataFolder, "cloud.db");
        if (!File.Exists(path))
        {
            // Opening the connection would create an empty database, so the missing file is
            // reported before that, with all totals at zero.
            return new Books(0, 0, 0, 0, 0, 0, 0, 0, 0, [], ["the database does not exist"]);
        }

        // Read-write so SQLite can recover the journal the killed game left; nothing is written.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        // With pooling off, disposing the connection really closes it, so no handle on the file
        // lingers when the game starts again.
        connection.Open();
        // SQLite answers with the single row "ok" when the file is sound. Otherwise only the first
        // row of its report is read, which is enough to record a problem.
        string integrity = Scalar(connection, "PRAGMA integrity_check") as string ?? "";
        if (integrity != "ok")
        {
            problems.Add($"the integrity check reported \"{integrity}\"");
        }

        // The queries below depend on the tables and columns of format 2, so any other version
        // returns at once with the problems found so far.
        long version = Scalar(connection, "PRAGMA user_version") as long? ?? 0;
        if (version != 2)
        {
            problems.Add($"the database is of format {version}, not 2");
            return new Books(0, 0, 0, 0, 0, 0, 0, 0, 0, [], problems);
        }

        // Every entry moves the balance by its amount: balance = start - bets + pays + grants.
        var balances = new List<long>();
        // The balance before the first entry counts as zero, so that entry must leave exactly its
        // own amount.
        long running = 0;
        long bets = 0;
        long pays = 0;
        long grants = 0;
        foreach (object?[] entry in Rows(connection, "SELECT id, kind, amount, balance FROM entries ORDER BY id"))
        {
            long id = (long)entry[0]!;
            string kind = (string)entry[1]!;
            long amount = (long)entry[2]!;
            long balance = (long)entry[3]!;
            // Amounts are signed: after a balance of 100, a bet stored as -5 must leave 95.
            if (balance != running + amount)
            {
                problems.Add($"entry {id} ({kind} {amount}) leaves {balance}, but the balance before it was {running}");
            }

            switch (kind)
            {
                case "bet":
                    // Bets are stored as negative amounts; subtracting them makes the total
                    // positive, so it can be compared with pays and grants.
                    bets -= amount;
                    break;
                case "pay":
                    pays += amount;
                    break;
                case "free" or "refill":
                    grants += amount;
                    break;
                case "set":
                    // The first entry opens the books; any later one corrects a balance that changed outside the
                    // ledger, which nothing in a campaign does.
                    grants += amount;
                    // The balance is added to the list after the switch, so the list is empty only
                    // while the first entry is handled.
                    if (balances.Count > 0)
                    {
                        problems.Add($"entry {id} corrects the balance by {amount}: it changed outside the ledger");
                    }

                    break;
                default:
                    problems.Add($"entry {id} is of an unknown kind \"{kind}\"");
                    break;
            }

            // The replay goes on from the balance the entry recorded, not the one expected, so a
            // single wrong entry is reported once and not again for each entry after it.
            running = balance;
            balances.Add(balance);
        }

        string? credits = Scalar(connection, "SELECT value FROM records WHERE dataset = 'playerInfo' AND key = 'credits'") as string;
        // A missing record gives null, which fails to parse and is reported too, even when there
        // are no entries.
        if (!long.TryParse(credits, NumberStyles.Integer, CultureInfo.InvariantCulture, out long stored))
        {
            problems.Add($"the stored balance is \"{credits}\"");
        }
        else if (stored != running)
        {
            problems.Add($"the stored balance is {stored}, but the books say {running}");
        }

        int finished = 0;
        int open = 0;
        var openByTable = new Dictionary<string, long>(StringComparer.Ordinal);
        var latestByTable = new Dictionary<string, long>(StringComparer.Ordinal);
        // The order by id matters: the last round seen for a table in the loop below is then its
        // latest.
        var rounds = Rows(connection, "SELECT id, table_name, hands, bet, state FROM rounds ORDER BY id");

        // Summed per round in three passes, so that a check stays quick however long the books grow.
        Dictionary<long, (long Count, long Sum, long Last)> betsByRound = PerRound(connection, "SELECT round_id, count(*), sum(amount), max(balance) FROM entries WHERE kind = 'bet' AND round_id IS NOT NULL GROUP BY round_id");
        // The highest balance after a round's pays is what the check for a win cut at the ceiling
        // uses.
        Dictionary<long, (long Count, long Sum, long Last)> paysByRound = PerRound(connection, "SELECT round_id, count(*), sum(amount), max(balance) FROM entries WHERE kind = 'pay' AND round_id IS NOT NULL GROUP BY round_id");
        // Results have no balance, so a constant 0 fills the fourth column that PerRound expects.
        Dictionary<long, (long Count, long Sum, long Last)> resultsByRound = PerRound(connection, "SELECT round_id, count(*), sum(pay), 0 FROM results GROUP BY round_id");
        foreach (object?[] round in rounds)
        {
            long id = (long)round[0]!;
            string table = (string)round[1]!;
            long hands = (long)round[2]!;
            long bet = (long)round[3]!;
            long state = (long)round[4]!;
            latestByTable[table] = id;
            (long betEntries, long betAmount, _) = betsByRound.GetValueOrDefault(id);
            // A round without entries gets zeros from the lookup, so a missing bet is caught here
            // as well as a doubled one. A bet of 5 needs exactly one entry of -5.
            if (betEntries != 1 || betAmount != -bet)
            {
                problems.Add($"round {id} at {table} has {betEntries} bet entries of {-betAmount} in all for a bet of {bet}");
            }

            (long results, long paid, _) = resultsByRound.GetValueOrDefault(id);
            (_, long credited, long balanceAfterPay) = paysByRound.GetValueOrDefault(id);
            if (state == 1)
            {
                finished++;
                if (results != hands)
                {
                    problems.Add($"finished round {id} at {table} has {results} results for {hands} hands");
                }

                // Every evaluated win is credited, in full unless the balance reached its largest value.
                bool cutAtTheTop = credited < paid && balanceAfterPay == LargestBalance;
                // For example, a win of 1000 on a balance of 2147483000 can credit only 647. That
                // is less than the win, but the balance is at its ceiling, so it is no problem.
                if (credited != paid && !cutAtTheTop)
                {
                    problems.Add($"round {id} at {table} won {paid} but {credited} was credited");
                }
            }
            else if (state == 0)
            {
                open++;
                // Results and pays belong to a finished round. Finding either while the state is 0
                // means that the round was only partly settled.
                if (results != 0 || credited != 0)
                {
                    problems.Add($"round {id} at {table} is in play but has {results} results and {credited} credited");
                }

                if (openByTable.TryGetValue(table, out long other))
                {
                    problems.Add($"rounds {other} and {id} at {table} are both in play");
                }

                openByTable[table] = id;
            }
            else
            {
                problems.Add($"round {id} has the unknown state {state}");
            }
        }

        // A hand in play is restorable when it is its table's latest round: that is the one the table brings back.
        foreach ((string table, long id) in openByTable)
        {
            // The lookup cannot miss, because each round is entered as its table's latest before
            // its state is examined.
            if (latestByTable[table] != id)
            {
                problems.Add($"round {id} at {table} is in play, but a later round was dealt there");
            }
        }

        // SQLite returns the count as a boxed long, which must be unboxed as long before it can be
        // narrowed to int.
        int resultCount = (int)(long)Scalar(connection, "SELECT count(*) FROM results")!;
        // The loop above starts from the rounds, so results pointing to a round that does not
        // exist would go unnoticed without this query.
        long orphans = (long)Scalar(connection, "SELECT count(*) FROM results WHERE round_id NOT IN (SELECT id FROM rounds)")!;
        if (orphans > 0)
        {
            problems.Add($"{orphans} results belong to no round");
        }

        return new Books(running, rounds.Count, finished, open, resultCount, balances.Count, bets, pays, grants, balances, problems);
    }

    /// <summary>
    /// Expects four integer columns, the round id first, and a query grouped by round; a repeated
    /// id would overwrite the earlier row.
    /// </summary>
    private static Dictionary<long, (long Count, long Sum, long Last)> PerRound(SqliteConnection connection, string sql)
    {
        var sums = new Dictionary<long, (long Count, long Sum, long Last)>();
        foreach (object?[] row in Rows(connection, sql))
        {
            sums[(long)row[0]!] = ((long)row[1]!, (long)row[2]!, (long)row[3]!);
        }

        return sums;
    }

    /// <summary>
    /// Gives null both when there is no row and when the value is SQL NULL, so callers handle one
    /// case.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        object? result = command.ExecuteScalar();
        return result is DBNull ? null : result;
    }

    /// <summary>
    /// Reads the whole result into memory, so the reader is closed before the next query runs.
    /// Integers arrive as long and text as string, which the casts in Read rely on.
    /// </summary>
    private static List<object?[]> Rows(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            for (int column = 0; column < row.Length; column++)
            {
                row[column] = reader.IsDBNull(column) ? null : reader.GetValue(column);
            }

            rows.Add(row);
        }

        return rows;
    }
}
