using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Game.Rules;

/// <summary>
/// The JSON text form of the paytables: an array of paytable objects whose keys are the record
/// field names. A key left out keeps the field's default; a way without its pays or without all
/// of its hold statistics is rejected here, naming the paytable and the way, rather than failing
/// later in play.
/// </summary>
public static class PaytableJson
{
    /// <summary>The generated contracts under the options of a read.</summary>
    private static readonly PaytableJsonContext ReadContext = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        RespectNullableAnnotations = true,
        // A misspelt key would otherwise fall back silently to a default pay or multiplier.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    });

    /// <summary>The generated contracts under the options of a write.</summary>
    private static readonly PaytableJsonContext WriteContext = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        // Computed members such as the count of paying hands are not part of the text form.
        IgnoreReadOnlyProperties = true,
        WriteIndented = true,
        IndentSize = 2,
    });

    /// <summary>
    /// Reads the paytables of <paramref name="json"/>; the literal <c>null</c> and an empty array give
    /// an empty result. Text that is not JSON fails with the reader's <see cref="JsonException"/>;
    /// a paytable without ways, with a "game" that is not one of <see cref="PokerGame"/>'s names, or a
    /// way without "payouts" or any of the 21 "scenarios", fails with a <see cref="JsonException"/>
    /// that names them. A paytable without "game" is Jacks or Better; a pay left out is 0.
    /// </summary>
    public static Paytable[] Read(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonNode? root = JsonNode.Parse(json);
        if (root is null)
        {
            return [];
        }

        if (root is not JsonArray paytables)
        {
            throw new JsonException("The paytable configuration must be a JSON array of paytables.");
        }

        for (int i = 0; i < paytables.Count; i++)
        {
            CheckPaytable(paytables[i], i);
        }

        Paytable[] read = paytables.Deserialize(ReadContext.PaytableArray) ?? [];
        for (int i = 0; i < read.Length; i++)
        {
            CheckValues(read[i], i);
        }

        return read;
    }

    /// <summary>The JSON text of <paramref name="paytables"/>, indented by two spaces, ending with a line break.</summary>
    public static string Write(IReadOnlyList<Paytable> paytables) =>
        JsonSerializer.Serialize(paytables, WriteContext.IReadOnlyListPaytable) + "\n";

    private static void CheckPaytable(JsonNode? node, int index)
    {
        if (node is not JsonObject paytable)
        {
            throw new JsonException("Paytable " + index + " is not a JSON object.");
        }

        string name = Describe(paytable, index);
        if (paytable["game"] is JsonNode game
            && (game.GetValueKind() != JsonValueKind.String || !Enum.TryParse(game.GetValue<string>(), ignoreCase: false, out PokerGame known) || !Enum.IsDefined(known) || char.IsDigit(game.GetValue<string>()[0])))
        {
            throw new JsonException("Paytable " + name + ": \"game\" is " + game.ToJsonString() + ", not one of " + string.Join(", ", Enum.GetNames<PokerGame>().Select(n => "\"" + n + "\"")) + ".");
        }

        if (paytable["ways"] is not JsonArray ways || ways.Count == 0)
        {
            throw new JsonException("Paytable " + name + " has no \"ways\".");
        }

        if (paytable["frequencies"] is JsonObject frequencies)
        {
            foreach ((string hand, JsonNode? value) in frequencies)
            {
                if (value is not JsonValue number || !number.TryGetValue(out double probability) || probability is < 0 or > 1)
                {
                    throw new JsonException("Paytable " + name + ": the frequency of \"" + hand + "\" must be a probability from 0 to 1, not " + (value?.ToJsonString() ?? "null") + ".");
                }
            }
        }

        for (int j = 0; j < ways.Count; j++)
        {
            if (ways[j] is not JsonObject way)
            {
                throw new JsonException("Paytable " + name + ": way " + j + " is not a JSON object.");
            }

            string where = "Paytable " + name + ", way " + Describe(way, j);
            if (way["payouts"] is not JsonObject)
            {
                throw new JsonException(where + ": \"payouts\" is missing.");
            }

            if (way["scenarios"] is not JsonObject scenarios)
            {
                throw new JsonException(where + ": \"scenarios\" is missing.");
            }

            // Field order, royal flush first.
            for (var type = HoldType.RoyalFlush; type >= HoldType.Toss; type--)
            {
                string key = HoldScenarios.KeyOf(type);
                if (scenarios[key] is not JsonObject)
                {
                    throw new JsonException(where + ": scenario \"" + key + "\" is missing.");
                }
            }
        }
    }

    /// <summary>
    /// A negative pay would take credits from a winner and a multiplier below 1 would pay nothing or less than
    /// nothing; either is a typing error that must stop the load, naming where it is.
    /// </summary>
    private static void CheckValues(Paytable paytable, int index)
    {
        string name = string.IsNullOrEmpty(paytable.Id) ? "#" + index : "\"" + paytable.Id + "\"";
        for (int j = 0; j < paytable.Ways.Length; j++)
        {
            Way way = paytable.Ways[j];
            string where = "Paytable " + name + ", way " + way.Id;
            if (way.Multiplier < 1)
            {
                throw new JsonException(where + ": \"multiplier\" is " + way.Multiplier + "; it must be at least 1.");
            }

            foreach ((string field, int pay) in PayFields(way.Payouts))
            {
                if (pay < 0)
                {
                    throw new JsonException(where + ": \"payouts\".\"" + field + "\" is " + pay + "; a pay cannot be negative.");
                }
            }
        }

        // A meter that is no whole number of maximum bets would leave the royal's pay for one credit a fraction.
        if (paytable.ProgressiveRoyal < 0 || paytable.ProgressiveRoyal % ProgressiveRoyal.MaxBet != 0)
        {
            throw new JsonException("Paytable " + name + ": \"progressiveRoyal\" is " + paytable.ProgressiveRoyal + "; it must be 0 or a whole number of maximum bets of " + ProgressiveRoyal.MaxBet + " credits.");
        }
    }

    /// <summary>The pays of the nine common hands under their names in the file.</summary>
    private static IEnumerable<(string Field, int Pay)> PayFields(Payouts payouts) =>
    [
        ("royalFlush", payouts.RoyalFlush),
        ("straightFlush", payouts.StraightFlush),
        ("fourOfAKind", payouts.FourOfAKind),
        ("fullHouse", payouts.FullHouse),
        ("flush", payouts.Flush),
        ("straight", payouts.Straight),
        ("threeOfAKind", payouts.ThreeOfAKind),
        ("twoPair", payouts.TwoPair),
        ("jacksOrBetter", payouts.JacksOrBetter),
    ];

    /// <summary>The record's "id" as written, else its position.</summary>
    private static string Describe(JsonObject record, int index) =>
        record["id"] is JsonValue id ? id.ToJsonString() : "#" + index;
}
