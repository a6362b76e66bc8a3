using Engine;
using Foundation.Framework;
using Game.Session;

namespace Game.Shell;

/// <summary>
/// A hand dealt and not drawn (the game was ended mid-hand) waits at its table, its bet already taken: the splash
/// and the lobby point the player to it, as nothing else would tell them that the credits gone are in a hand.
/// </summary>
internal static class WaitingHand
{
    /// <summary>The first of <paramref name="tables"/> (scene names) with a hand waiting, or null.</summary>
    public static string? TableOf(EngineRuntime runtime, IEnumerable<string> tables)
    {
        BalanceBook book = Services.Require<SyncClient>(runtime).Book;
        return tables.FirstOrDefault(table => table.Length > 0 && book.FindOpenRound(table) is not null);
    }

    /// <summary>What the lobby says of it.</summary>
    public static string Notice(string tableName) => "A HAND IS WAITING AT " + tableName;
}
