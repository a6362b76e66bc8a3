using System.Text.Json.Serialization;

namespace Game.Rules;

/// <summary>
/// One line of a game's pays: the hand type it pays as, the hand it asks for and the conditions that narrow it.
/// A game's lines stand best first; a hand is the first line it meets.
/// </summary>
public sealed class PayLine
{
    /// <summary>The hand type a hand on this line is stored, counted and paid as (its number never changes).</summary>
    [JsonPropertyName("type")]
    public WinningHandType Type { get; set; }

    /// <summary>What the line asks of the five cards.</summary>
    [JsonPropertyName("hand")]
    public HandCategory Hand { get; set; }

    /// <summary>The line's name as the game shows it ("Four Aces").</summary>
    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    /// <summary>For a four or five of a kind: the values it may be of; absent for any.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("ranks")]
    public CardValue[]? Ranks { get; set; }

    /// <summary>For a four of a kind (or the four deuces): the values the fifth card may have; absent for any.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("kickers")]
    public CardValue[]? Kickers { get; set; }

    /// <summary>True: only a hand without a wild card; false: only one with a wild card; absent: either.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("natural")]
    public bool? Natural { get; set; }

    /// <summary>For a pair: the lowest value that pays (a Jack in Jacks or Better); absent for any.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("lowestPair")]
    public CardValue? LowestPair { get; set; }
}
