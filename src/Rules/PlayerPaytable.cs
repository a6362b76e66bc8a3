using System.Text.Json.Serialization;

namespace Game.Rules;

/// <summary>
/// A paytable the player made: a copy of a shipped one whose pays of the single hand the player set line by line.
/// Its return is worked out exactly by the game (<see cref="OptimalReturn"/>); its ways above one are priced by
/// sampled best play in the background (<see cref="Pricing.WayPriceSearch"/>), so it plays one way until they are.
/// </summary>
public sealed class PlayerPaytable
{
    /// <summary>The paytable's name, which no shipped paytable has.</summary>
    [JsonPropertyName("id")]
    public string Id { get; set; } = "";

    /// <summary>The game whose lines the pays are for.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<PokerGame>))]
    [JsonPropertyName("game")]
    public PokerGame Game { get; set; }

    /// <summary>The shipped paytable it was copied from.</summary>
    [JsonPropertyName("basedOn")]
    public string BasedOn { get; set; } = "";

    /// <summary>The pay of each line for one credit.</summary>
    [JsonPropertyName("payouts")]
    public Payouts Payouts { get; set; } = new();

    /// <summary>The exact return under best play in percent, as last worked out (0 until it is), at the maximum bet with the meter in force.</summary>
    [JsonPropertyName("payback")]
    public double Payback { get; set; }

    /// <summary>The progressive royal's meter in credits at the maximum bet (<see cref="Rules.ProgressiveRoyal"/>); 0 for none.</summary>
    [JsonPropertyName("progressiveRoyal")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int ProgressiveRoyal { get; set; }

    /// <summary>
    /// The ways above one as priced for these pays, each with its pays and sampled returns; null (absent in the file)
    /// until they are, as in a file written before ways were priced. Changed pays make a new paytable without them.
    /// </summary>
    [JsonPropertyName("ways")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public List<Way>? PricedWays { get; set; }

    /// <summary>The paytable as the tables play it: the single hand at these pays, and the ways priced so far.</summary>
    public Paytable ToPaytable() => new()
    {
        Id = Id,
        Game = Game,
        Payback = Payback,
        ProgressiveRoyal = ProgressiveRoyal,
        Ways = [new Way { Id = 1, Multiplier = 1, Payouts = Payouts, Returns = SingleHandReturns() }, .. (PricedWays ?? []).OrderBy(way => way.Id)],
    };

    /// <summary>
    /// The single hand's exact best play (<see cref="Payback"/>), or null before it is worked out; the automatic hold's
    /// return on it is not worked out for a player's paytable, and says so.
    /// </summary>
    private WayReturns? SingleHandReturns() => Payback <= 0 ? null : new WayReturns
    {
        BestPlayLow = Payback / 100,
        BestPlayHigh = Payback / 100,
        RuleUnsampled = true,
    };
}
