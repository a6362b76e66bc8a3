namespace Game.Rules;

/// <summary>The pays and hold statistics that serve one number of ways.</summary>
public class Way
{
    /// <summary>The number of ways this record serves.</summary>
    public int id;

    /// <summary>Factor applied to every pay of this way.</summary>
    public int multiplier = 1;

    public Payouts payouts = new();

    public HoldScenarios scenarios = new();

    /// <summary>The pay of <paramref name="type"/> times <see cref="multiplier"/>; 0 for no win.</summary>
    public int GetValue(WinningHandType type) => payouts[type] * multiplier;

    public bool HasWinningHand(WinningHandType type) => GetValue(type) > 0;
}
