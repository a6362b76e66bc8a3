using Microsoft.Data.Sqlite;

namespace CrashCampaign;

/// <summary>
/// A kill between a lost hand and its refill, on a data folder of its own: the record starts with a balance that one
/// lost hand takes below the table's smallest bet, the game is killed once such a hand's outcome is saved (before the
/// refill's write), and the next start must offer the refill before it deals anything.
/// </summary>
internal static class RefillCheck
{
    /// <summary>The smallest bet of each table in credits: one card, one row of five, one card on each of three hands.</summary>
    private static readonly Dictionary<string, int> SmallestBets = new(StringComparer.Ordinal)
    {
        ["CometPoker"] = 1,
        ["OtterPoker"] = 5,
        ["LotusPoker"] = 3,
    };

    /// <summary>What became of one such kill.</summary>
    public enum Outcome
    {
        /// <summary>The next start offered the refill before dealing.</summary>
        Offered,

        /// <summary>The kill came after the refill was written: nothing to check at the next start.</summary>
        RefilledBeforeTheKill,

        /// <summary>Something went wrong; the problems say what.</summary>
        Failed,
    }

    public static (Outcome Outcome, string Text, List<string> Problems, int ErrorLines) Run(string dotnet, string game, string folder, string table, Random random)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        int smallest = SmallestBets[table];
        int start = (2 * smallest) - 1;
        Seed(folder, start);
        var point = new KillPoint(table, "before the refill", null, 0, random.Next(0, 20)) { SavedBelow = smallest };
        GameRun killed = GameRun.Play(dotnet, game, folder, point);
        Books books = Books.Read(folder);
        var problems = new List<string>(books.Problems);
        int errors = killed.Errors.Count;
        string text = $"{point}, from {start}";
        if (!killed.ReachedPoint)
        {
            problems.Add($"no lost hand left less than {smallest} within a minute");
            return (Outcome.Failed, text, problems, errors);
        }

        // In turbo the lost hand's result, the refill and the next deal can all come within the kill's delay.
        if (books.Balance >= smallest)
        {
            return (Outcome.RefilledBeforeTheKill, $"{text} -> balance {books.Balance:N0}: the refill was written before the kill", problems, errors);
        }

        if (books.OpenRounds > 0)
        {
            problems.Add($"a hand is in play at a balance of {books.Balance}, below the table's smallest bet");
            return (Outcome.Failed, text, problems, errors);
        }

        // The next start: the refill must be offered before any deal (the autoplay takes it, then deals).
        GameRun next = GameRun.Play(dotnet, game, folder, new KillPoint(table, "the next deal", "Credit Subtract Amount: ", 1, 0));
        Books after = Books.Read(folder);
        problems.AddRange(after.Problems);
        errors += next.Errors.Count;
        if (!next.RefillOfferedBeforeADeal)
        {
            problems.Add($"the next start at a balance of {books.Balance} did not offer the refill before it dealt");
        }

        return (problems.Count == 0 ? Outcome.Offered : Outcome.Failed, $"{text} -> balance {books.Balance:N0}; the next start offered the refill: {(next.RefillOfferedBeforeADeal ? "yes" : "NO")}, balance then {after.Balance:N0}", problems, errors);
    }

    /// <summary>A record as an earlier version left it, holding only its balance: the game opens its books with it.</summary>
    private static void Seed(string folder, int credits)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "cloud.db"), Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText =
            """
            CREATE TABLE records (
                dataset TEXT NOT NULL, key TEXT NOT NULL, value TEXT, sync_count INTEGER NOT NULL, modified INTEGER NOT NULL,
                is_default INTEGER NOT NULL, last_modified INTEGER NOT NULL, device_last_modified INTEGER NOT NULL,
                PRIMARY KEY (dataset, key));
            INSERT INTO records VALUES ('playerInfo', 'credits', $credits, 0, 1, 0, 0, 0);
            """;
        command.Parameters.AddWithValue("$credits", credits.ToString(System.Globalization.CultureInfo.InvariantCulture));
        command.ExecuteNonQuery();
    }
}
