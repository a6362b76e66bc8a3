using Game.Rules;

namespace Game.Table;

/// <summary>The scored hand: its type, the combination that made it, and the pay the paytable set.</summary>
public class HandResult
{
    /// <param name="combination">The five cards of the combination, in column order.</param>
    /// <param name="positions">The card position each card came from; the columns of a single row when left out.</param>
    public HandResult(WinningHandType type, IReadOnlyList<CardID> combination, IReadOnlyList<int>? positions = null)
    {
        ArgumentNullException.ThrowIfNull(combination);
        if (combination.Count != PokerHand.Size || positions is not null && positions.Count != PokerHand.Size)
        {
            throw new ArgumentException("A combination holds one card per column.", nameof(combination));
        }

        WinType = type;
        Combination = [.. combination];
        Positions = positions is null ? [.. Enumerable.Range(0, PokerHand.Size)] : [.. positions];
    }

    /// <summary>Pay in credits; 0 until the paytable prices the hand.</summary>
    public int WinAmount { get; set; }

    public WinningHandType WinType { get; set; }

    /// <summary>The game the hand was classified in, which names its type.</summary>
    public PokerGame Game { get; set; }

    /// <summary>The name of <see cref="WinType"/> in <see cref="Game"/>.</summary>
    public string WinName => WinType.GetString(Game);

    /// <summary>The five cards that gave <see cref="WinType"/>, in column order.</summary>
    public IReadOnlyList<CardID> Combination { get; }

    /// <summary>The card position of the table (or of the hand's own row) that each card of <see cref="Combination"/> lies at.</summary>
    public IReadOnlyList<int> Positions { get; }

    /// <summary>The same hand with another pay: what a pay cut at the largest balance shows.</summary>
    public HandResult WithPay(int pay) => new(WinType, Combination, Positions) { Game = Game, WinAmount = pay };
}
