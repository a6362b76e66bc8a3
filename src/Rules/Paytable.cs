using System.Text.Json.Serialization;

namespace Game.Rules;

/// <summary>A named paytable with one way per number of ways a table can reach.</summary>
public class Paytable
{
    [JsonPropertyName("id")]
    public string Id { get; set; } = "";

    /// <summary>The game whose hand types the pays are for; a paytable stored without one is Jacks or Better.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<PokerGame>))]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    [JsonPropertyName("game")]
    public PokerGame Game { get; set; }

    /// <summary>
    /// The return of the paytable's single hand under best play, in percent, to ten decimals: a 32-bit number
    /// would keep only seven digits of it.
    /// </summary>
    [JsonPropertyName("payback")]
    public double Payback { get; set; }

    [JsonPropertyName("ways")]
    public Way[] Ways { get; set; } = [];

    /// <summary>
    /// The progressive royal's meter: what a royal flush pays, in credits, at the maximum bet of a single hand
    /// (<see cref="Rules.ProgressiveRoyal"/>); 0 for none, the royal then paying its line. <see cref="Payback"/> is
    /// the return at the maximum bet with the meter in force.
    /// </summary>
    [JsonPropertyName("progressiveRoyal")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int ProgressiveRoyal { get; set; }

    /// <summary>
    /// How often each paying hand ends a single hand under optimal play, as a probability; written by the
    /// analyzer, absent (null) in a file that predates it.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("frequencies")]
    public Dictionary<WinningHandType, double>? Frequencies { get; set; }
}
