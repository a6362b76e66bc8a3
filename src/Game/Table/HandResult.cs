using Game.Rules;

namespace Game.Table;

/// <summary>The scored hand: its type, the combination that made it, and the pay the paytable set.</summary>
public class HandResult
{
    public HandResult(WinningHandType type, CardRow combination)
    {
        WinType = type;
        Combination = combination;
    }

    /// <summary>Pay in credits; 0 until the paytable prices the hand.</summary>
    public int WinAmount { get; set; }

    public WinningHandType WinType { get; set; }

    /// <summary>The game the hand was classified in, which names its type.</summary>
    public PokerGame Game { get; set; }

    /// <summary>The name of <see cref="WinType"/> in <see cref="Game"/>.</summary>
    public string WinName => WinType.GetString(Game);

    /// <summary>The five cards that gave <see cref="WinType"/>; shares its card components with the table.</summary>
    public CardRow Combination { get; }
}
