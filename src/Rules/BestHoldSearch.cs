namespace Game.Rules;

/// <summary>
/// The best cards to keep of one dealt hand, found exactly by the game's <see cref="HoldAdvisor"/> (every draw of
/// every hold counted). Cards are given in slot order; a hold is a slot mask (bit i keeps slot i).
/// </summary>
public static class BestHoldSearch
{
    /// <summary>
    /// The hold of <paramref name="dealt"/> with the highest expected pay at <paramref name="pays"/>
    /// (the one keeping fewer cards, then the lowest mask, of equal ones), and that expected pay per
    /// credit. The first call for a game builds that game's tables.
    /// </summary>
    public static (int Hold, double ExpectedPay) Find(ReadOnlySpan<CardID> dealt, Payouts pays, PokerGame game)
    {
        ArgumentNullException.ThrowIfNull(pays);
        if (dealt.Length != PokerHand.Size)
        {
            throw new ArgumentException("A hand has five cards, not " + dealt.Length + ".", nameof(dealt));
        }

        for (int slot = 1; slot < dealt.Length; slot++)
        {
            if (dealt[..slot].Contains(dealt[slot]))
            {
                throw new ArgumentException("A hand has five different cards.", nameof(dealt));
            }
        }

        HoldRanking ranking = HoldAdvisor.For(game).Rank(dealt, pays);
        HoldValue best = ranking.Best;
        foreach (HoldValue equal in ranking.Ranked.TakeWhile(value => HoldValue.Compare(value, ranking.Best) == 0))
        {
            if (equal.Held < best.Held || (equal.Held == best.Held && equal.Hold < best.Hold))
            {
                best = equal;
            }
        }

        return (best.Hold, best.PerCredit);
    }

    /// <summary>Builds the tables of <paramref name="game"/> now, if not yet done, so that the first hold found needs no wait.</summary>
    public static void Prepare(PokerGame game) => _ = HoldAdvisor.For(game);
}
