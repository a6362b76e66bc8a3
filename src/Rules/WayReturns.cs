using System.Text.Json.Serialization;

namespace Game.Rules;

/// <summary>
/// What one way returns per credit wagered, as the analyzer's pricing sampled it: under best play, a lower bound (a
/// strategy a player can follow, valued on draws that did not choose its holds) and an upper estimate (the best of
/// the holds' sampled values), and under the automatic hold's rule; each with its standard error. A single hand's
/// figures are exact: both bounds are its best-play return and every error is 0.
/// </summary>
public class WayReturns
{
    [JsonPropertyName("bestPlayLow")]
    public double BestPlayLow { get; set; }
    [JsonPropertyName("bestPlayLowError")]
    public double BestPlayLowError { get; set; }
    [JsonPropertyName("bestPlayHigh")]
    public double BestPlayHigh { get; set; }
    [JsonPropertyName("bestPlayHighError")]
    public double BestPlayHighError { get; set; }
    [JsonPropertyName("rule")]
    public double Rule { get; set; }
    [JsonPropertyName("ruleError")]
    public double RuleError { get; set; }

    /// <summary>
    /// Whether the rule's return was left unsampled (a player's paytable priced in the game samples best play only);
    /// <see cref="Rule"/> is then 0 and means nothing. Written only when set, so the shipped paytables read and write as before.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    [JsonPropertyName("ruleUnsampled")]
    public bool RuleUnsampled { get; set; }

    /// <summary>Best play's return, the middle of its bounds.</summary>
    public double BestPlay => (BestPlayLow + BestPlayHigh) / 2;

    /// <summary>
    /// How far best play's return may be from <see cref="BestPlay"/>: half the bounds' distance and twice the larger
    /// standard error beyond it.
    /// </summary>
    public double BestPlayMargin => ((BestPlayHigh - BestPlayLow) / 2) + (2 * Math.Max(BestPlayLowError, BestPlayHighError));
}
