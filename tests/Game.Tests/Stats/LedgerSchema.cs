using Microsoft.Data.Sqlite;

namespace Game.Tests.Stats;

/// <summary>
/// The hand ledger's tables and indexes as the player's database holds them, for tests and benchmarks that
/// fill a ledger of their own.
/// </summary>
internal static class LedgerSchema
{
    public const string Create =
        """
        CREATE TABLE rounds (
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
            held_value REAL);
        CREATE TABLE results (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            round_id INTEGER NOT NULL REFERENCES rounds(id),
            hand_index INTEGER NOT NULL,
            decided_at INTEGER NOT NULL,
            final TEXT NOT NULL,
            result INTEGER NOT NULL,
            pay INTEGER NOT NULL);
        CREATE TABLE entries (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            at INTEGER NOT NULL,
            kind TEXT NOT NULL,
            amount INTEGER NOT NULL,
            balance INTEGER NOT NULL,
            round_id INTEGER);
        CREATE INDEX rounds_by_table ON rounds(table_name, dealt_at);
        CREATE INDEX rounds_by_time ON rounds(dealt_at);
        CREATE INDEX results_by_round ON results(round_id);
        CREATE INDEX entries_by_time ON entries(at);
        """;

    public static void CreateIn(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = Create;
        command.ExecuteNonQuery();
    }
}
