using System.Text.Json.Serialization;

namespace Game.Rules;

/// <summary>
/// A game as data: its deck, its pay lines best first and their names. Everything that classifies a hand (the
/// table's evaluator, the hold advisor's counts, the analysis, the estimator, a strategy) asks the game's
/// definition, so a game differs from another only here. Read from the games' JSON (<see cref="GameDefinitionJson"/>);
/// the shipped games are <see cref="GameDefinitions.Shipped"/>. Do not change a definition once it classifies.
/// </summary>
public sealed class GameDefinition
{
    /// <summary>The game this defines; paytables name it by the same word.</summary>
    [JsonPropertyName("id")]
    public PokerGame Id { get; set; }

    /// <summary>The game's name as the player reads it ("Double Double Bonus").</summary>
    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("deck")]
    public DeckKind Deck { get; set; }

    /// <summary>The pay lines, best first: a hand is the first one it meets, and a line beats every line after it.</summary>
    [JsonPropertyName("lines")]
    public PayLine[] Lines { get; set; } = [];

    private CompiledLines? _compiled;

    /// <summary>Whether every 2 is wild.</summary>
    [JsonIgnore]
    public bool DeucesWild => Deck == DeckKind.DeucesWild;

    /// <summary>Whether the deck holds a joker, which is wild.</summary>
    [JsonIgnore]
    public bool HasJoker => Deck == DeckKind.Joker;

    /// <summary>Whether some card stands for any card.</summary>
    [JsonIgnore]
    public bool HasWildCards => Deck != DeckKind.Standard;

    /// <summary>Cards in the deck: 52, or 53 with the joker.</summary>
    [JsonIgnore]
    public int DeckSize => HasJoker ? CardID.CountWithJoker : CardID.Count;

    /// <summary>The value whose cards are wild (<see cref="CardValue.Two"/>, <see cref="CardValue.Joker"/>), or null.</summary>
    [JsonIgnore]
    public CardValue? WildValue => Deck switch
    {
        DeckKind.DeucesWild => CardValue.Two,
        DeckKind.Joker => CardValue.Joker,
        _ => null,
    };

    /// <summary>The hand types of the game's lines, best first.</summary>
    [JsonIgnore]
    public IEnumerable<WinningHandType> Types => Lines.Select(line => line.Type);

    /// <summary>The definition of <paramref name="game"/> among the shipped ones.</summary>
    public static GameDefinition Of(PokerGame game) => GameDefinitions.Shipped.Of(game);

    /// <summary>Whether <paramref name="type"/> is one of the game's lines.</summary>
    public bool Pays(WinningHandType type) => Compiled.StrengthOf(type) > 0;

    /// <summary>
    /// The rank of <paramref name="type"/> in this game: a greater strength beats a smaller one. None is 0, the last
    /// line 1, the first line the number of lines; a type that is none of the game's lines is −1.
    /// </summary>
    public int Strength(WinningHandType type) => Compiled.StrengthOf(type);

    /// <summary>The type whose <see cref="Strength"/> is <paramref name="strength"/> (0 to the number of lines).</summary>
    public WinningHandType OfStrength(int strength) => strength == 0 ? WinningHandType.None : Lines[Lines.Length - strength].Type;

    /// <summary>The name of <paramref name="type"/> in this game: its line's name, else the type's own.</summary>
    public string NameOf(WinningHandType type)
    {
        foreach (PayLine line in Lines)
        {
            if (line.Type == type)
            {
                return line.Name;
            }
        }

        return type.GetString();
    }

    /// <summary>The first line that five cards meet, as its hand type; <see cref="WinningHandType.None"/> when none.</summary>
    public WinningHandType Classify(ReadOnlySpan<CardID> cards) => HandClassifier.Classify(cards, this);

    /// <summary>The lines made ready for classifying: what the checks need, worked out once.</summary>
    internal CompiledLines Compiled => _compiled ??= new CompiledLines(this);
}
