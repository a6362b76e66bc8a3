using System.Text.Json.Serialization;

namespace Game.Rules;

/// <summary>The pays and hold statistics that serve one number of ways.</summary>
public class Way
{
    /// <summary>The number of ways this record serves.</summary>
    [JsonPropertyName("id")]
    public int Id { get; set; }

    /// <summary>Factor applied to every pay of this way.</summary>
    [JsonPropertyName("multiplier")]
    public int Multiplier { get; set; } = 1;

    [JsonPropertyName("payouts")]
    public Payouts Payouts { get; set; } = new();

    [JsonPropertyName("scenarios")]
    public HoldScenarios Scenarios { get; set; } = new();

    /// <summary>The way's returns under best play and under the automatic hold's rule; absent (null) in a file that predates them.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("returns")]
    public WayReturns? Returns { get; set; }

    /// <summary>The pay of <paramref name="type"/> times <see cref="Multiplier"/>; 0 for no win.</summary>
    public int GetValue(WinningHandType type) => Payouts[type] * Multiplier;

    public bool HasWinningHand(WinningHandType type) => GetValue(type) > 0;
}
