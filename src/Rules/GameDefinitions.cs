namespace Game.Rules;

/// <summary>
/// A set of game definitions, one per game. <see cref="Shipped"/> are those of the games' JSON that ships inside the
/// rules (the file "Games.json" beside the paytables), read and checked at their first use.
/// </summary>
public sealed class GameDefinitions
{
    /// <summary>The name under which the shipped games' JSON is built into the rules.</summary>
    public const string ResourceName = "Game.Rules.Games.json";

    private static readonly Lazy<GameDefinitions> ShippedSet = new(ReadShipped);

    /// <summary>By the game's number, for the classifier's look-up in its inner loops.</summary>
    private readonly GameDefinition?[] _byGame;

    public GameDefinitions(IReadOnlyList<GameDefinition> games)
    {
        ArgumentNullException.ThrowIfNull(games);
        All = [.. games];
        _byGame = new GameDefinition?[games.Count == 0 ? 0 : games.Max(g => (int)g.Id) + 1];
        foreach (GameDefinition game in games)
        {
            if (_byGame[(int)game.Id] is not null)
            {
                throw new ArgumentException("The game \"" + game.Id + "\" is defined twice.", nameof(games));
            }

            _byGame[(int)game.Id] = game;
        }
    }

    /// <summary>The shipped games, in the order of their file.</summary>
    public static GameDefinitions Shipped => ShippedSet.Value;

    /// <summary>Every definition, in the order given.</summary>
    public IReadOnlyList<GameDefinition> All { get; }

    /// <summary>The definition of <paramref name="game"/>; a game without one is an <see cref="ArgumentOutOfRangeException"/>.</summary>
    public GameDefinition Of(PokerGame game) =>
        (uint)game < (uint)_byGame.Length && _byGame[(int)game] is { } definition
            ? definition
            : throw new ArgumentOutOfRangeException(nameof(game), game, "No game is defined as \"" + game + "\".");

    /// <summary>Whether <paramref name="game"/> has a definition here.</summary>
    public bool Defines(PokerGame game) => (uint)game < (uint)_byGame.Length && _byGame[(int)game] is not null;

    /// <summary>The shipped games' JSON text as built into the rules.</summary>
    public static string ShippedText()
    {
        using Stream stream = typeof(GameDefinitions).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("The games' definitions are not built into the rules (" + ResourceName + ").");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static GameDefinitions ReadShipped() => new(GameDefinitionJson.Read(ShippedText()));
}
