using System.Text.Json.Serialization;

namespace Game.Rules;

/// <summary>
/// A paytable the player made: a copy of a shipped one whose pays of the single hand the player set line by line.
/// Its return is worked out exactly by the game (<see cref="OptimalReturn"/>); only the single hand is priced, so it
/// plays one way until its ways are priced.
/// </summary>
public sealed class PlayerPaytable
{
    /// <summary>The paytable's name, which no shipped paytable has.</summary>
    public string id = "";

    /// <summary>The game whose lines the pays are for.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<PokerGame>))]
    public PokerGame game;

    /// <summary>The shipped paytable it was copied from.</summary>
    public string basedOn = "";

    /// <summary>The pay of each line for one credit.</summary>
    public Payouts payouts = new();

    /// <summary>The exact return under best play in percent, as last worked out (0 until it is), at the maximum bet with the meter in force.</summary>
    public double payback;

    /// <summary>The progressive royal's meter in credits at the maximum bet (<see cref="Rules.ProgressiveRoyal"/>); 0 for none.</summary>
    [JsonPropertyName("progressiveRoyal")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int ProgressiveRoyal { get; set; }

    /// <summary>The paytable as the tables play it: one way, the single hand, at these pays.</summary>
    public Paytable ToPaytable() => new()
    {
        id = id,
        game = game,
        payback = payback,
        ProgressiveRoyal = ProgressiveRoyal,
        ways = [new Way { id = 1, multiplier = 1, payouts = payouts }],
    };
}
