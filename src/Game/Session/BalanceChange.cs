namespace Game.Session;

/// <summary>
/// A change of the player's balance as the session made it: the balance before and after, and why, as the kind of
/// the ledger entry that explains it (<see cref="HandLedger.Bet"/>, <see cref="HandLedger.Pay"/>,
/// <see cref="HandLedger.Free"/>, <see cref="HandLedger.Refill"/> or <see cref="HandLedger.Set"/>).
/// </summary>
internal sealed record BalanceChange(int Before, int After, string Kind)
{
    /// <summary>How much the balance rose (negative when it fell).</summary>
    public long Amount => (long)After - Before;
}
