using Microsoft.Data.Sqlite;

namespace Game.Stats;

/// <summary>
/// Where the statistics find the hand ledger: the player's database in the data folder (the file the session
/// keeps its record in), opened read-only in a connection of the statistics' own. The session writes with WAL,
/// so this reader sees every committed hand and never holds the writer up.
/// </summary>
internal static class LedgerSource
{
    public const string FileName = Session.LocalStore.FileName;

    /// <summary>The ledger of <paramref name="dataFolder"/>, or null when there is no folder or no database yet.</summary>
    public static SqliteConnection? OpenReadOnly(string? dataFolder)
    {
        if (string.IsNullOrWhiteSpace(dataFolder))
        {
            return null;
        }

        string path = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        if (!File.Exists(path))
        {
            return null;
        }

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,

            // Closed with the screen's reading, so no handle of ours stays on the player's file.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }
}
