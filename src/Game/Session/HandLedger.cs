using Game.Rules;
using Microsoft.Data.Sqlite;

namespace Game.Session;

/// <summary>
/// The ledger of hands in the player's database: every round as dealt (never a card still to come), the outcome of
/// each of its hands, and every change of the balance with the balance after it. The session calls it inside the
/// transaction that also writes the balance, so the books and the balance never disagree.
/// </summary>
internal sealed class HandLedger
{
    public const string Bet = "bet";
    public const string Pay = "pay";
    public const string Free = "free";
    public const string Refill = "refill";
    public const string Set = "set";

    /// <summary>The kind of an entry for other devices' play that a synchronisation merged into the balance.</summary>
    public const string Merge = "merge";

    /// <summary>rounds.state of a hand dealt and not yet drawn.</summary>
    public const int InPlay = 0;

    /// <summary>rounds.state of a hand whose outcome is written and paid.</summary>
    public const int Finished = 1;

    private readonly LocalStore _store;
    private readonly TimeProvider _time;

    public HandLedger(LocalStore store, TimeProvider time)
    {
        _store = store;
        _time = time;
    }

    /// <summary>The statements that make the ledger's tables and indexes; each leaves tables already there as they are.</summary>
    public static readonly string[] SchemaStatements =
    [
        """
        CREATE TABLE IF NOT EXISTS rounds (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            dealt_at INTEGER NOT NULL,
            table_name TEXT NOT NULL,
            paytable TEXT NOT NULL,
            way INTEGER NOT NULL,
            hands INTEGER NOT NULL,
            bet INTEGER NOT NULL,
            dealt TEXT NOT NULL,
            held INTEGER NOT NULL DEFAULT 0,
            state INTEGER NOT NULL,
            best_value REAL,
            held_value REAL,
            betting INTEGER NOT NULL DEFAULT 0,
            best_hold INTEGER,
            practice INTEGER NOT NULL DEFAULT 0)
        """,
        """
        CREATE TABLE IF NOT EXISTS results (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            round_id INTEGER NOT NULL REFERENCES rounds(id),
            hand_index INTEGER NOT NULL,
            decided_at INTEGER NOT NULL,
            final TEXT NOT NULL,
            result INTEGER NOT NULL,
            pay INTEGER NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS entries (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            at INTEGER NOT NULL,
            kind TEXT NOT NULL,
            amount INTEGER NOT NULL,
            balance INTEGER NOT NULL,
            round_id INTEGER)
        """,
        """
        CREATE TABLE IF NOT EXISTS practice_hands (
            paytable TEXT NOT NULL,
            dealt TEXT NOT NULL,
            from_chart INTEGER NOT NULL DEFAULT 0,
            streak INTEGER NOT NULL DEFAULT 0,
            retired_after INTEGER,
            PRIMARY KEY (paytable, dealt))
        """,
        "CREATE INDEX IF NOT EXISTS rounds_by_table ON rounds (table_name, dealt_at)",
        "CREATE INDEX IF NOT EXISTS rounds_by_time ON rounds (dealt_at)",
        "CREATE INDEX IF NOT EXISTS results_by_round ON results (round_id)",
        "CREATE INDEX IF NOT EXISTS entries_by_time ON entries (at)",
    ];

    /// <summary>Creates the ledger's tables of a new file, or of a file of the first format, in place.</summary>
    public static void CreateSchema(LocalStore store)
    {
        foreach (string statement in SchemaStatements)
        {
            store.Execute(statement);
        }

        // The best hold came after the first rounds were kept: a file without its column gains it, its old rounds
        // reading no best hold.
        if (store.ReadScalar("SELECT count(*) FROM pragma_table_info('rounds') WHERE name = 'best_hold'") is 0L)
        {
            store.Execute("ALTER TABLE rounds ADD COLUMN best_hold INTEGER");
        }

        // Practice came later still: the rounds of a file without its column were all played for credits.
        if (store.ReadScalar("SELECT count(*) FROM pragma_table_info('rounds') WHERE name = 'practice'") is 0L)
        {
            store.Execute("ALTER TABLE rounds ADD COLUMN practice INTEGER NOT NULL DEFAULT 0");
        }
    }

    /// <summary>What a merge did to the balance, in words: "merged from other devices: +N" or "−N".</summary>
    public static string MergeText(long amount) =>
        "merged from other devices: " + (amount < 0 ? "\u2212" : "+") + Math.Abs(amount).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The final cards as stored: each row in short form, rows separated by " / ".</summary>
    public static string FormatRows(IEnumerable<IReadOnlyList<CardID>> rows) => string.Join(" / ", rows.Select(CardShorthand.FormatAll));

    /// <summary>Writes a dealt hand and returns its id.</summary>
    public long InsertRound(RoundStart start)
    {
        _store.Execute(
            """
            INSERT INTO rounds (dealt_at, table_name, paytable, way, hands, bet, dealt, held, state, betting, practice)
            VALUES ($at, $table, $paytable, $way, $hands, $bet, $dealt, 0, $state, $betting, $practice)
            """,
            ("$at", Now()),
            ("$table", start.Table),
            ("$paytable", start.Paytable),
            ("$way", start.Way),
            ("$hands", start.Hands),
            ("$bet", start.Bet),
            ("$dealt", CardShorthand.FormatAll(start.Dealt)),
            ("$state", InPlay),
            ("$betting", start.BettingMask),
            ("$practice", start.Practice));
        return (long)_store.ReadScalar("SELECT last_insert_rowid()")!;
    }

    /// <summary>Whether the round was played for no credits (practice or a lesson); false for a round the ledger does not hold.</summary>
    public bool IsPractice(long roundId) => _store.ReadScalar("SELECT practice FROM rounds WHERE id = $id", ("$id", (object?)roundId)) is long practice && practice != 0;

    public void SetHeld(long roundId, int heldMask) =>
        _store.Execute("UPDATE rounds SET held = $held WHERE id = $id", ("$held", heldMask), ("$id", roundId));

    public void SetHoldValues(long roundId, double best, double held, int? bestHold) =>
        _store.Execute(
            "UPDATE rounds SET best_value = $best, held_value = $held, best_hold = $bestHold WHERE id = $id",
            ("$best", best),
            ("$held", held),
            ("$bestHold", bestHold is { } hold ? hold : DBNull.Value),
            ("$id", roundId));

    /// <summary>
    /// Every drawn round whose held cards were worth less than the best hold, newest first; on a table and a paytable
    /// when they are given.
    /// </summary>
    public List<LedgerMistake> ReadMistakes(string? table, string? paytable)
    {
        using SqliteCommand command = _store.Command(
            """
            SELECT id, dealt_at, table_name, paytable, way, hands, bet, dealt, held, best_hold, best_value, held_value FROM rounds
            WHERE state = $state AND best_value IS NOT NULL AND held_value IS NOT NULL AND best_value - held_value > $tolerance
              AND ($table IS NULL OR table_name = $table) AND ($paytable IS NULL OR paytable = $paytable)
            ORDER BY id DESC
            """,
            ("$state", Finished),
            ("$tolerance", LedgerMistake.Tolerance),
            ("$table", table is null ? DBNull.Value : table),
            ("$paytable", paytable is null ? DBNull.Value : paytable));
        using SqliteDataReader reader = command.ExecuteReader();
        var mistakes = new List<LedgerMistake>();
        while (reader.Read())
        {
            mistakes.Add(new LedgerMistake(
                reader.GetInt64(0),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1)),
                reader.GetString(2),
                reader.GetString(3),
                reader.GetInt32(4),
                reader.GetInt32(5),
                reader.GetInt32(6),
                CardShorthand.ParseAll(reader.GetString(7)),
                reader.GetInt32(8),
                reader.IsDBNull(9) ? null : reader.GetInt32(9),
                reader.GetDouble(10),
                reader.GetDouble(11)));
        }

        return mistakes;
    }

    public void InsertResult(long roundId, HandOutcome outcome) =>
        _store.Execute(
            """
            INSERT INTO results (round_id, hand_index, decided_at, final, result, pay)
            VALUES ($round, $hand, $at, $final, $result, $pay)
            """,
            ("$round", roundId),
            ("$hand", outcome.HandIndex),
            ("$at", Now()),
            ("$final", FormatRows(outcome.Final)),
            ("$result", (int)outcome.Result),
            ("$pay", outcome.Pay));

    public void FinishRound(long roundId) =>
        _store.Execute("UPDATE rounds SET state = $state WHERE id = $id", ("$state", Finished), ("$id", roundId));

    public void InsertEntry(string kind, long amount, long balance, long? roundId = null) =>
        _store.Execute(
            "INSERT INTO entries (at, kind, amount, balance, round_id) VALUES ($at, $kind, $amount, $balance, $round)",
            ("$at", Now()),
            ("$kind", kind),
            ("$amount", amount),
            ("$balance", balance),
            ("$round", roundId));

    /// <summary>The balance after the latest entry, or null when the ledger has none yet.</summary>
    public long? LastBalance() => _store.ReadScalar("SELECT balance FROM entries ORDER BY id DESC LIMIT 1") as long?;

    /// <summary>The latest hand of <paramref name="table"/> still in play, or null.</summary>
    public OpenRound? FindOpenRound(string table)
    {
        using SqliteCommand command = _store.Command(
            """
            SELECT id, table_name, paytable, way, hands, bet, dealt, held, betting, practice FROM rounds
            WHERE table_name = $table AND state = $state ORDER BY id DESC LIMIT 1
            """,
            ("$table", table),
            ("$state", InPlay));
        using SqliteDataReader reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        return new OpenRound(
            reader.GetInt64(0),
            reader.GetString(1),
            reader.GetString(2),
            reader.GetInt32(3),
            reader.GetInt32(4),
            reader.GetInt32(5),
            CardShorthand.ParseAll(reader.GetString(6)),
            reader.GetInt32(7),
            reader.GetInt64(8),
            reader.GetInt32(9));
    }

    /// <summary>The practice deck's record of every hand of <paramref name="paytable"/> it has dealt or found.</summary>
    public List<PracticeHandRecord> ReadPracticeHands(string paytable)
    {
        using SqliteCommand command = _store.Command(
            "SELECT dealt, from_chart, streak, retired_after FROM practice_hands WHERE paytable = $paytable",
            ("$paytable", paytable));
        using SqliteDataReader reader = command.ExecuteReader();
        var hands = new List<PracticeHandRecord>();
        while (reader.Read())
        {
            hands.Add(new PracticeHandRecord(
                paytable,
                CardShorthand.ParseAll(reader.GetString(0)),
                reader.GetInt64(1) != 0,
                reader.GetInt32(2),
                reader.IsDBNull(3) ? null : reader.GetInt64(3)));
        }

        return hands;
    }

    /// <summary>Writes the practice deck's record of one hand, in place of the one it held.</summary>
    public void WritePracticeHand(PracticeHandRecord hand) =>
        _store.Execute(
            """
            INSERT INTO practice_hands (paytable, dealt, from_chart, streak, retired_after)
            VALUES ($paytable, $dealt, $chart, $streak, $retired)
            ON CONFLICT (paytable, dealt) DO UPDATE SET from_chart = excluded.from_chart, streak = excluded.streak, retired_after = excluded.retired_after
            """,
            ("$paytable", hand.Paytable),
            ("$dealt", CardShorthand.FormatAll(hand.Dealt)),
            ("$chart", hand.FromChart ? 1 : 0),
            ("$streak", hand.Streak),
            ("$retired", hand.RetiredAfter is { } after ? after : DBNull.Value));

    private long Now() => _time.GetUtcNow().ToUnixTimeMilliseconds();
}
