using Game.Rules;
using Game.Tests.Stats;
using Microsoft.Data.Sqlite;

namespace Stats.Bench;

/// <summary>
/// A ledger of a million hands at the three tables, as years of play would leave it: sessions of a few hundred
/// rounds a day at one table or another, the multi-hand table dealing five hands a round, final hands drawn at the
/// rates of optimal play, and the trainer's values on a third of the rounds. Built once per machine (a fixed
/// seed, so always the same ledger) and copied for each benchmark process, which then writes only to its copy.
/// </summary>
internal static class MillionHandLedger
{
    public const int Hands = 1_000_000;

    public const string Paytable = "Jacks or Better 9/6";

    public static readonly string[] Tables = ["CometPoker", "OtterPoker", "LotusPoker"];

    private static readonly (WinningHandType Hand, double Rate, int Pay)[] Outcomes =
    [
        (WinningHandType.RoyalFlush, 0.0000248, 800), (WinningHandType.StraightFlush, 0.000109, 50),
        (WinningHandType.FourOfAKind, 0.00236, 25), (WinningHandType.FullHouse, 0.0115, 9),
        (WinningHandType.Flush, 0.011, 6), (WinningHandType.Straight, 0.0112, 4),
        (WinningHandType.ThreeOfAKind, 0.0744, 3), (WinningHandType.TwoPair, 0.129, 2),
        (WinningHandType.JacksOrBetter, 0.2146, 1),
    ];

    /// <summary>The start of the ledger's play: 2020-01-01 UTC.</summary>
    public static readonly long FirstDeal = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();

    /// <summary>A fresh copy of the ledger in a file of its own; the caller deletes it.</summary>
    public static string Copy()
    {
        // The master's name carries the ledger's format: v3 has the practice mark of each round.
        string master = Path.Combine(Path.GetTempPath(), $"videopoker-bench-ledger-v3-{Hands}.db");
        if (!File.Exists(master))
        {
            string building = master + ".building-" + Environment.ProcessId;
            Fill(building);
            File.Move(building, master, overwrite: true);
        }

        string copy = Path.Combine(Path.GetTempPath(), $"videopoker-bench-{Guid.NewGuid():N}.db");
        File.Copy(master, copy);
        return copy;
    }

    /// <summary>The player's database as the game opens it: WAL journal, every commit synchronous.</summary>
    public static SqliteConnection Open(string path, bool readOnly = false)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        connection.Open();
        using SqliteCommand pragmas = connection.CreateCommand();
        pragmas.CommandText = readOnly ? "PRAGMA query_only = 1" : "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL";
        pragmas.ExecuteNonQuery();
        return connection;
    }

    /// <summary>When the ledger's last round was dealt.</summary>
    public static long LastDeal(SqliteConnection connection) => Scalar(connection, "SELECT MAX(dealt_at) FROM rounds");

    /// <summary>Plays <paramref name="rounds"/> more rounds at the first table, in one transaction, 8 s after the last deal on.</summary>
    public static void Play(SqliteConnection connection, int rounds)
    {
        long balance = Scalar(connection, "SELECT balance FROM entries ORDER BY id DESC LIMIT 1");
        long at = LastDeal(connection) + 8_000;
        using SqliteTransaction transaction = connection.BeginTransaction();
        using var writer = new LedgerWriter(connection, balance);
        Session(writer, new Random((int)(at % 100_000)), Tables[0], rounds, ref at, int.MaxValue);
        transaction.Commit();
    }

    /// <summary>Writes one round of the first table's kind, 8 s after <paramref name="at"/>: what a table writes for a hand.</summary>
    public static void WriteOneRound(LedgerWriter writer, Random random, ref long at) => Session(writer, random, Tables[0], 1, ref at, int.MaxValue);

    private static void Fill(string path)
    {
        using (var create = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            create.Open();
            LedgerSchema.CreateIn(create);
        }

        using SqliteConnection connection = Open(path);
        using SqliteTransaction transaction = connection.BeginTransaction();
        using var writer = new LedgerWriter(connection, balance: 1_000);
        var random = new Random(1);
        long at = FirstDeal;
        int written = 0;
        while (written < Hands)
        {
            // A day's session at one table, then the next day.
            string table = Tables[random.Next(Tables.Length)];
            int rounds = random.Next(100, 500);
            long dayStart = at;
            written += Session(writer, random, table, rounds, ref at, Hands - written);
            at = dayStart + 86_400_000;
        }

        transaction.Commit();
    }

    private static int Session(LedgerWriter writer, Random random, string table, int rounds, ref long at, int maxHands)
    {
        int written = 0;
        for (int round = 0; round < rounds && written < maxHands; round++)
        {
            int handCount = table == "LotusPoker" ? Math.Min(5, maxHands - written) : 1;
            int way = table == "CometPoker" ? random.Next(3) switch { 0 => 1, 1 => 3, _ => 9 } : 1;
            int bet = table == "LotusPoker" ? 5 * handCount : 5 + way - 1;
            var hands = new LedgerWriter.Hand[handCount];
            for (int h = 0; h < handCount; h++)
            {
                (WinningHandType hand, int pay) = Draw(random);
                hands[h] = new LedgerWriter.Hand(hand, pay * 5L, "AS KS QS JS TS");
            }

            double? best = random.Next(3) == 0 ? bet * 0.995 : null;
            double? taken = best is double b && random.Next(4) == 0 ? b - 0.4 : best;
            if (writer.Balance < bet)
            {
                writer.Entry(at, "refill", 1_000);
            }

            writer.Round(at, table, bet, hands, Paytable, way, best, taken, held: random.Next(32));
            written += handCount;
            at += 8_000;
        }

        return written;
    }

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }

    private static (WinningHandType Hand, int Pay) Draw(Random random)
    {
        double roll = random.NextDouble();
        foreach ((WinningHandType hand, double rate, int pay) in Outcomes)
        {
            if (roll < rate)
            {
                return (hand, pay);
            }

            roll -= rate;
        }

        return (WinningHandType.None, 0);
    }
}
