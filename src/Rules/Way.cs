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

    /// <summary>The way's returns under best play and under the automatic hold's rule; absent (null) in a file that predates them.</summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public WayReturns? returns;

    /// <summary>The pay of <paramref name="type"/> times <see cref="multiplier"/>; 0 for no win.</summary>
    public int GetValue(WinningHandType type) => payouts[type] * multiplier;

    public bool HasWinningHand(WinningHandType type) => GetValue(type) > 0;
}
