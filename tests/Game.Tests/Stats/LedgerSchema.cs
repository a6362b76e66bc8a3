using Game.Session;
using Microsoft.Data.Sqlite;

namespace Game.Tests.Stats;

/// <summary>
/// The hand ledger's tables and indexes, made by the ledger's own statements, for tests that fill a ledger of
/// their own in a database of their own.
/// </summary>
internal static class LedgerSchema
{
    public static void CreateIn(SqliteConnection connection)
    {
        foreach (string statement in HandLedger.SchemaStatements)
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = statement;
            command.ExecuteNonQuery();
        }
    }
}
