using Game.Rules;
using Microsoft.Data.Sqlite;

namespace Game.Stats;

internal sealed partial class PlayStatistics
{
    /// <summary>
    /// The hand rows of the scope's ways bets at <paramref name="paytable"/> (rounds of one hand at more than one way),
    /// each by the type its five final cards make as one hand of <paramref name="game"/>: the single hands within
    /// those bets, which optimal play's single-hand rates can be set beside. A round whose final cards cannot be read
    /// is left out.
    /// </summary>
    public IReadOnlyDictionary<WinningHandType, long> HandRowResults(LedgerScope scope, string paytable, GameDefinition game, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        ArgumentNullException.ThrowIfNull(game);
        var results = new Dictionary<WinningHandType, long>();
        if (!HasLedger)
        {
            return results;
        }

        using SqliteCommand command = Command(
            $"""
            SELECT re.final
            FROM rounds ro JOIN results re ON re.round_id = ro.id
            WHERE {Where(scope)} AND ro.paytable = $paytable AND ro.way > 1 AND ro.hands = 1 AND re.hand_index = 0
            """,
            scope);
        command.Parameters.AddWithValue("$paytable", paytable);
        using SqliteDataReader reader = command.ExecuteReader();
        Span<CardID> row = stackalloc CardID[PokerHand.Size];
        while (reader.Read())
        {
            cancel.ThrowIfCancellationRequested();
            if (HandRowOf(reader.GetString(0), row))
            {
                WinningHandType type = game.Classify(row);
                results[type] = results.GetValueOrDefault(type) + 1;
            }
        }

        return results;
    }

    /// <summary>
    /// The rounds of the scope at <paramref name="paytable"/> on one way whose best hold and hold taken were both
    /// valued (the trainer's decisions): the dealt cards, the hold taken and the best hold's value in credits.
    /// </summary>
    public IEnumerable<ValuedHold> ValuedHolds(LedgerScope scope, string paytable)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        if (!HasLedger)
        {
            yield break;
        }

        using SqliteCommand command = Command(
            $"""
            SELECT ro.dealt, ro.held, ro.best_value
            FROM rounds ro
            WHERE {Where(scope)} AND ro.paytable = $paytable AND ro.way = 1 AND ro.best_value IS NOT NULL AND ro.held_value IS NOT NULL
            ORDER BY ro.id
            """,
            scope);
        command.Parameters.AddWithValue("$paytable", paytable);
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            yield return new ValuedHold(reader.GetString(0), reader.GetInt32(1), reader.GetDouble(2));
        }
    }

    /// <summary>Whether the scope holds any round <see cref="ValuedHolds"/> would give, read without reading them.</summary>
    public bool HasValuedHolds(LedgerScope scope, string paytable)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        if (!HasLedger)
        {
            return false;
        }

        using SqliteCommand command = Command(
            $"""
            SELECT EXISTS (SELECT 1 FROM rounds ro
                WHERE {Where(scope)} AND ro.paytable = $paytable AND ro.way = 1 AND ro.best_value IS NOT NULL AND ro.held_value IS NOT NULL)
            """,
            scope);
        command.Parameters.AddWithValue("$paytable", paytable);
        return (long)command.ExecuteScalar()! != 0;
    }

    /// <summary>The first row of a result's final cards as the ledger keeps them ("KH QH JH TH 2S / ..."); false when they are not five cards.</summary>
    private static bool HandRowOf(string final, Span<CardID> row)
    {
        string first = final.Split(" / ", 2)[0];
        string[] cards = first.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (cards.Length != PokerHand.Size)
        {
            return false;
        }

        try
        {
            for (int i = 0; i < cards.Length; i++)
            {
                row[i] = CardShorthand.Parse(cards[i]);
            }
        }
        catch (Exception exception) when (exception is ArgumentException or IndexOutOfRangeException)
        {
            return false;
        }

        return true;
    }
}
