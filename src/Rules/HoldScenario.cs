using System.Text.Json.Serialization;

namespace Game.Rules;

/// <summary>What keeping one hold pattern and drawing is worth, as the automatic hold compares it.</summary>
public class HoldScenario
{
    /// <summary>The average pay per credit of keeping the pattern's cards and drawing.</summary>
    [JsonPropertyName("averagePay")]
    public float AveragePay { get; set; }

    /// <summary>The share of dealt hands that offer the pattern; a pattern is considered only when this is above 0.</summary>
    [JsonPropertyName("probability")]
    public float Probability { get; set; }
}
