using Game.Stats;
using Microsoft.Data.Sqlite;

namespace Game.Tests.Stats;

/// <summary>A hand ledger of the test's own in a private in-memory database, with its writer and the statistics over it.</summary>
internal sealed class Ledger : IDisposable
{
    public Ledger(bool withTables = true, long balance = 1_000)
    {
        Connection = new SqliteConnection("Data Source=:memory:");
        Connection.Open();
        if (withTables)
        {
            LedgerSchema.CreateIn(Connection);
        }

        Writer = withTables ? new LedgerWriter(Connection, balance) : null!;
    }

    public SqliteConnection Connection { get; }

    public LedgerWriter Writer { get; }

    public PlayStatistics Statistics => new(Connection);

    /// <summary>Unix milliseconds of a moment on 2030-03-01 (UTC), <paramref name="minutes"/> in.</summary>
    public static long At(double minutes) => new DateTimeOffset(2030, 3, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds() + (long)(minutes * 60_000);

    public void Dispose()
    {
        Writer?.Dispose();
        Connection.Dispose();
    }
}
