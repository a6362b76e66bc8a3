using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Rules;

/// <summary>
/// The JSON text form of the game definitions: an array of games whose keys are the record field names, enumerations
/// by name. A definition that could not classify as it reads (a condition on a line that cannot have it, a hand type
/// twice, a wild card where the deck has none) is refused at the read, naming the game and the line.
/// </summary>
public static class GameDefinitionJson
{
    private static readonly GameDefinitionJsonContext ReadContext = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        RespectNullableAnnotations = true,
        // A misspelt condition would otherwise be dropped and the line pay more hands than it says.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters =
        {
            // One generic converter per enumeration: the non-generic one builds its converters at run time, which a
            // program compiled ahead of time (the analyzer) cannot.
            new JsonStringEnumConverter<PokerGame>(allowIntegerValues: false),
            new JsonStringEnumConverter<DeckKind>(allowIntegerValues: false),
            new JsonStringEnumConverter<WinningHandType>(allowIntegerValues: false),
            new JsonStringEnumConverter<HandCategory>(allowIntegerValues: false),
            new JsonStringEnumConverter<CardValue>(allowIntegerValues: false),
        },
    });

    private static readonly GameDefinitionJsonContext WriteContext = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        IgnoreReadOnlyProperties = true,
        WriteIndented = true,
        IndentSize = 2,
    });

    /// <summary>
    /// The definitions of <paramref name="json"/>. Text that is not JSON, or keys and names the records do not know,
    /// fail with the reader's <see cref="JsonException"/> (its path names the place); a definition that breaks a rule
    /// of the form fails with a <see cref="JsonException"/> naming the game and the line.
    /// </summary>
    public static GameDefinition[] Read(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        GameDefinition[] games = JsonSerializer.Deserialize(json, ReadContext.GameDefinitionArray) ?? [];
        var seen = new HashSet<PokerGame>();
        foreach (GameDefinition game in games)
        {
            if (!Enum.IsDefined(game.Id))
            {
                throw new JsonException("A game's \"id\" is " + (int)game.Id + ", not one of " + string.Join(", ", Enum.GetNames<PokerGame>()) + ".");
            }

            if (!seen.Add(game.Id))
            {
                throw new JsonException("Game \"" + game.Id + "\" is defined twice.");
            }

            Check(game);
        }

        return games;
    }

    /// <summary>The JSON text of <paramref name="games"/>, indented by two spaces, ending with a line break.</summary>
    public static string Write(IReadOnlyList<GameDefinition> games) =>
        JsonSerializer.Serialize(games, WriteContext.IReadOnlyListGameDefinition) + "\n";

    private static void Check(GameDefinition game)
    {
        string where = "Game \"" + game.Id + "\"";
        if (string.IsNullOrWhiteSpace(game.Name))
        {
            throw new JsonException(where + " has no \"name\".");
        }

        if (!Enum.IsDefined(game.Deck))
        {
            throw new JsonException(where + ": \"deck\" is " + (int)game.Deck + ", not one of " + string.Join(", ", Enum.GetNames<DeckKind>()) + ".");
        }

        if (game.Lines is null || game.Lines.Length == 0)
        {
            throw new JsonException(where + " has no pay \"lines\".");
        }

        var types = new HashSet<WinningHandType>();
        for (int i = 0; i < game.Lines.Length; i++)
        {
            PayLine line = game.Lines[i] ?? throw new JsonException(where + ", line " + (i + 1) + " is null.");
            string at = where + ", line " + (i + 1) + " (\"" + line.Type + "\")";
            if (line.Type == WinningHandType.None || !Enum.IsDefined(line.Type))
            {
                throw new JsonException(at + ": \"type\" must be a winning hand type.");
            }

            if (!types.Add(line.Type))
            {
                throw new JsonException(at + ": the hand type stands on an earlier line too.");
            }

            if (string.IsNullOrWhiteSpace(line.Name))
            {
                throw new JsonException(at + " has no \"name\".");
            }

            if (!Enum.IsDefined(line.Hand))
            {
                throw new JsonException(at + ": \"hand\" is not one of " + string.Join(", ", Enum.GetNames<HandCategory>()) + ".");
            }

            if (line.Ranks is not null && line.Hand is not (HandCategory.FourOfAKind or HandCategory.FiveOfAKind))
            {
                throw new JsonException(at + ": \"ranks\" are for a four or five of a kind, not a " + line.Hand + ".");
            }

            if (line.Kickers is not null && line.Hand is not (HandCategory.FourOfAKind or HandCategory.FourWilds))
            {
                throw new JsonException(at + ": \"kickers\" are for a four of a kind or the four deuces, not a " + line.Hand + ".");
            }

            if (line.LowestPair is not null && line.Hand != HandCategory.Pair)
            {
                throw new JsonException(at + ": \"lowestPair\" is for a pair, not a " + line.Hand + ".");
            }

            CheckValues(at, "ranks", line.Ranks);
            CheckValues(at, "kickers", line.Kickers);
            if (line.LowestPair is { } lowest && !IsRank(lowest))
            {
                throw new JsonException(at + ": \"lowestPair\" must be a value from Two to Ace.");
            }

            if (line.Hand == HandCategory.FourWilds && !game.DeucesWild)
            {
                throw new JsonException(at + ": the four deuces are a hand of a deuces-wild deck only.");
            }

            if (line.Natural == false && !game.HasWildCards)
            {
                throw new JsonException(at + ": \"natural\" false asks for a wild card, and the " + game.Deck + " deck has none.");
            }
        }
    }

    private static void CheckValues(string at, string key, CardValue[]? values)
    {
        if (values is null)
        {
            return;
        }

        if (values.Length == 0)
        {
            throw new JsonException(at + ": \"" + key + "\" is empty, so the line would never pay; leave it out for any value.");
        }

        foreach (CardValue value in values)
        {
            if (!IsRank(value))
            {
                throw new JsonException(at + ": \"" + key + "\" holds " + value + "; only the values Two to Ace may stand there.");
            }
        }
    }

    private static bool IsRank(CardValue value) => value is >= CardValue.Two and <= CardValue.Ace;
}
