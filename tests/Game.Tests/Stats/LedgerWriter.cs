using Game.Rules;
using Microsoft.Data.Sqlite;

namespace Game.Tests.Stats;

/// <summary>
/// Writes hands into a ledger as a table would: the round with its bet entry, then each hand's result, the pay
/// entry of a win and the round marked finished. Keeps the balance; statements are prepared once.
/// </summary>
internal sealed class LedgerWriter : IDisposable
{
    private readonly SqliteCommand _round;
    private readonly SqliteCommand _result;
    private readonly SqliteCommand _entry;
    private readonly SqliteCommand _finish;

    public LedgerWriter(SqliteConnection connection, long balance)
    {
        Connection = connection;
        Balance = balance;
        _round = Prepare(
            "INSERT INTO rounds (dealt_at, table_name, paytable, way, hands, bet, dealt, held, state, best_value, held_value) "
            + "VALUES ($at, $table, $paytable, $way, $hands, $bet, $dealt, $held, 0, $best, $taken) RETURNING id",
            "$at", "$table", "$paytable", "$way", "$hands", "$bet", "$dealt", "$held", "$best", "$taken");
        _result = Prepare(
            "INSERT INTO results (round_id, hand_index, decided_at, final, result, pay) VALUES ($round, $index, $at, $final, $result, $pay)",
            "$round", "$index", "$at", "$final", "$result", "$pay");
        _entry = Prepare(
            "INSERT INTO entries (at, kind, amount, balance, round_id) VALUES ($at, $kind, $amount, $balance, $round)",
            "$at", "$kind", "$amount", "$balance", "$round");
        _finish = Prepare("UPDATE rounds SET state = 1 WHERE id = $round", "$round");
    }

    public SqliteConnection Connection { get; }

    public long Balance { get; private set; }

    public sealed record Hand(WinningHandType Result, long Pay, string Final = "KH QH JH TH 2S");

    /// <summary>Writes one round (with <paramref name="hands"/> results) and returns its id; <paramref name="finished"/> false leaves it in play, without results.</summary>
    public long Round(
        long dealtAt,
        string table,
        long bet,
        IReadOnlyList<Hand> hands,
        string paytable = "Jacks or Better 9/6",
        int way = 1,
        double? best = null,
        double? taken = null,
        bool finished = true,
        string dealt = "KH QH JH TH 2S",
        int held = 0)
    {
        Set(_round, dealtAt, table, paytable, way, hands.Count, bet, dealt, held, best, taken);
        long id = (long)_round.ExecuteScalar()!;
        Entry(dealtAt, "bet", -bet, id);
        if (!finished)
        {
            return id;
        }

        for (int i = 0; i < hands.Count; i++)
        {
            Set(_result, id, i, dealtAt + 1000, hands[i].Final, (int)hands[i].Result, hands[i].Pay);
            _result.ExecuteNonQuery();
        }

        long paid = hands.Sum(hand => hand.Pay);
        if (paid > 0)
        {
            Entry(dealtAt + 1000, "pay", paid, id);
        }

        Set(_finish, id);
        _finish.ExecuteNonQuery();
        return id;
    }

    /// <summary>Writes within <paramref name="transaction"/> (one begun after this writer was made).</summary>
    public void Join(SqliteTransaction? transaction)
    {
        foreach (SqliteCommand command in new[] { _round, _result, _entry, _finish })
        {
            command.Transaction = transaction;
        }
    }

    /// <summary>A round of one hand.</summary>
    public long Single(long dealtAt, string table, long bet, WinningHandType result, long pay, double? best = null, double? taken = null)
        => Round(dealtAt, table, bet, [new Hand(result, pay)], best: best, taken: taken);

    /// <summary>An entry outside a round (free credits, a refill) that moves the balance.</summary>
    public void Entry(long at, string kind, long amount, long? round = null)
    {
        Balance += amount;
        Set(_entry, at, kind, amount, Balance, round);
        _entry.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _round.Dispose();
        _result.Dispose();
        _entry.Dispose();
        _finish.Dispose();
    }

    private SqliteCommand Prepare(string sql, params string[] names)
    {
        SqliteCommand command = Connection.CreateCommand();
        command.CommandText = sql;
        foreach (string name in names)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        return command;
    }

    private static void Set(SqliteCommand command, params object?[] values)
    {
        for (int i = 0; i < values.Length; i++)
        {
            command.Parameters[i].Value = values[i] ?? DBNull.Value;
        }
    }
}
