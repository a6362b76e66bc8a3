using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Rules;

/// <summary>
/// The text form of the player's paytables (the data folder's "paytables.json"): an array of
/// <see cref="PlayerPaytable"/> objects. Everything is checked at the read, and a fault is told in one sentence that
/// names the paytable and its pay line, or the line of the file where the text stops being JSON.
/// </summary>
public static class PlayerPaytableJson
{
    /// <summary>The largest pay a line may have: the most a royal flush pays at any machine, with room.</summary>
    public const int LargestPay = 1_000_000;

    private static readonly PlayerPaytableJsonContext ReadContext = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        RespectNullableAnnotations = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    });

    private static readonly PlayerPaytableJsonContext WriteContext = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        IgnoreReadOnlyProperties = true,
        WriteIndented = true,
        IndentSize = 2,
    });

    /// <summary>
    /// The player's paytables of <paramref name="json"/>, checked against the shipped paytables' names
    /// <paramref name="shippedIds"/>; any fault is a <see cref="FormatException"/> whose message says where.
    /// </summary>
    public static PlayerPaytable[] Read(string json, IReadOnlyCollection<string> shippedIds)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(shippedIds);
        PlayerPaytable[] read;
        try
        {
            read = JsonSerializer.Deserialize(json, ReadContext.PlayerPaytableArray) ?? [];
        }
        catch (JsonException error)
        {
            string where = error.LineNumber is { } line ? "line " + (line + 1) : "its start";
            throw new FormatException("Your paytables cannot be read at " + where + (error.Path is { Length: > 0 } path ? " (" + path + ")" : "") + ": " + FirstSentence(error.Message), error);
        }

        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < read.Length; i++)
        {
            Check(read[i] ?? throw new FormatException("Your paytable " + (i + 1) + " is empty."), i, shippedIds, seen);
        }

        return read;
    }

    /// <summary>The text of <paramref name="paytables"/>, indented by two spaces, ending with a line break.</summary>
    public static string Write(IReadOnlyList<PlayerPaytable> paytables) =>
        JsonSerializer.Serialize(paytables, WriteContext.IReadOnlyListPlayerPaytable) + "\n";

    /// <summary>
    /// The fault of one paytable, or null when it is sound: a name, a game with a definition, and on every line a pay
    /// from 0 to <see cref="LargestPay"/>, some line paying, and no pay for a hand the game has no line for.
    /// </summary>
    public static string? Problem(PlayerPaytable paytable)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        string name = string.IsNullOrWhiteSpace(paytable.Id) ? "without a name" : "\"" + paytable.Id + "\"";
        if (string.IsNullOrWhiteSpace(paytable.Id))
        {
            return "Your paytable " + name + " needs a name.";
        }

        if (!GameDefinitions.Shipped.Defines(paytable.Game))
        {
            return "Your paytable " + name + " is of the game " + (int)paytable.Game + ", which is not defined.";
        }

        if (paytable.Payouts is null)
        {
            return "Your paytable " + name + " has no pays.";
        }

        GameDefinition game = GameDefinition.Of(paytable.Game);
        foreach (PayLine line in game.Lines)
        {
            int pay = paytable.Payouts[line.Type];
            if (pay is < 0 or > LargestPay)
            {
                return "Your paytable " + name + ", line \"" + line.Name + "\": the pay is " + pay + "; it must be from 0 to " + LargestPay.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + ".";
            }
        }

        for (int type = 1; type < WinningHandTypeMethods.Count; type++)
        {
            var hand = (WinningHandType)type;
            if (paytable.Payouts[hand] != 0 && !game.Pays(hand))
            {
                return "Your paytable " + name + " pays " + paytable.Payouts[hand] + " for " + hand.GetString() + ", a hand " + game.Name + " has no line for.";
            }
        }

        if (game.Lines.All(line => paytable.Payouts[line.Type] == 0))
        {
            return "Your paytable " + name + " pays nothing on any line.";
        }

        if (PricedWayProblem(paytable) is { } way)
        {
            return "Your paytable " + name + ", " + way;
        }

        if (ProgressiveProblem(paytable) is { } progressive)
        {
            return "Your paytable " + name + ", line \"Progressive royal\": " + progressive;
        }

        return double.IsFinite(paytable.Payback) && paytable.Payback >= 0 ? null : "Your paytable " + name + " has a payback of " + paytable.Payback + ".";
    }

    /// <summary>
    /// What is wrong with the priced ways of <paramref name="paytable"/>, or null: each a number of ways a table
    /// reaches (above one, once), multiplier 1, pays from 1 to <see cref="LargestPay"/> on exactly the lines the single
    /// hand pays, and returns whose upper estimate is at most 100 %.
    /// </summary>
    private static string? PricedWayProblem(PlayerPaytable paytable)
    {
        var seen = new HashSet<int>();
        foreach (Way? way in paytable.PricedWays ?? [])
        {
            if (way is null)
            {
                return "ways: a way is empty.";
            }

            string where = "way " + way.Id + ": ";
            if (way.Id <= 1 || Pricing.WayLayout.ExtrasPerColumn(way.Id) is null || !seen.Add(way.Id))
            {
                return where + "no table reaches that number of ways, or it is there twice.";
            }

            if (way.Multiplier != 1 || way.Payouts is null || way.Returns is not { } returns)
            {
                return where + "it needs multiplier 1, pays and returns.";
            }

            for (int type = 1; type < WinningHandTypeMethods.Count; type++)
            {
                var hand = (WinningHandType)type;
                int pay = way.Payouts[hand];
                if ((paytable.Payouts[hand] > 0) != (pay > 0) || pay > LargestPay)
                {
                    return where + "the pay for " + hand.GetString() + " is " + pay + "; it must be from 1 to " + LargestPay + " where the single hand pays, else 0.";
                }
            }

            if (!double.IsFinite(returns.BestPlayHigh) || returns.BestPlayHigh > 1 || returns.BestPlayHighError < 0 || returns.BestPlayLowError < 0)
            {
                return where + "its best-play return " + returns.BestPlayHigh + " must be at most 1 with errors of 0 or more.";
            }
        }

        return null;
    }

    /// <summary>What is wrong with the meter of <paramref name="paytable"/>, or null: none, or a whole number of maximum bets from the royal's own pay up.</summary>
    private static string? ProgressiveProblem(PlayerPaytable paytable)
    {
        int meter = paytable.ProgressiveRoyal;
        if (meter == 0)
        {
            return null;
        }

        System.Globalization.CultureInfo c = System.Globalization.CultureInfo.InvariantCulture;
        int least = paytable.Payouts.RoyalFlush * ProgressiveRoyal.MaxBet;
        if (meter < least || meter > LargestPay * ProgressiveRoyal.MaxBet)
        {
            return "the meter is " + meter.ToString("N0", c) + " credits; it must be from the royal's own " + least.ToString("N0", c) + " to " + (LargestPay * ProgressiveRoyal.MaxBet).ToString("N0", c) + ", or 0 for none.";
        }

        return meter % ProgressiveRoyal.MaxBet == 0
            ? null
            : "the meter is " + meter.ToString("N0", c) + " credits; it must be a whole number of maximum bets of " + ProgressiveRoyal.MaxBet + " credits.";
    }

    private static void Check(PlayerPaytable paytable, int index, IReadOnlyCollection<string> shippedIds, HashSet<string> seen)
    {
        if (Problem(paytable) is { } problem)
        {
            throw new FormatException(problem);
        }

        if (shippedIds.Contains(paytable.Id, StringComparer.OrdinalIgnoreCase))
        {
            throw new FormatException("Your paytable \"" + paytable.Id + "\" has the name of a shipped paytable.");
        }

        if (!seen.Add(paytable.Id))
        {
            throw new FormatException("Your paytable \"" + paytable.Id + "\" is there twice (paytable " + (index + 1) + ").");
        }
    }

    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message : message[..(end + 1)];
    }
}
