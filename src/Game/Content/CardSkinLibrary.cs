using Engine;
using Engine.Rendering;
using Game.Rules;
using Game.Table;

namespace Game.Content;

/// <summary>
/// The game's card skins, read from the pictures under "Cards/" of a runtime's assets: per skin a back, a plain face, and a finished
/// face for every card, the joker's too. The suit colours serve the plain face (icons and corner values) and the history strip.
/// </summary>
internal static class CardSkinLibrary
{
    /// <summary>The folder names of the skins, in the order the skin button steps through them.</summary>
    public static readonly string[] SkinNames = ["Classic", "RoyalBlue", "MidnightNeon"];

    private const string SuitIconFolder = "Cards/Suits";

    /// <summary>Loads every skin; pictures that are missing stay unset, so the cards fall back to their plain look.</summary>
    public static CardSkin[] Load(EngineRuntime runtime) => [.. SkinNames.Select(name => LoadSkin(runtime, name))];

    public static CardSkin LoadSkin(EngineRuntime runtime, string name)
    {
        (Color red, Color black) = Inks(name);
        string folder = "Cards/" + name;
        var skin = new CardSkin
        {
            Name = name,
            Back = Sprite(runtime, folder + "/Back"),
            Front = Sprite(runtime, folder + "/Front"),
            ClubSuit = SuitLook(runtime, CardSuit.Clubs, black),
            SpadeSuit = SuitLook(runtime, CardSuit.Spades, black),
            HeartSuit = SuitLook(runtime, CardSuit.Hearts, red),
            DiamondSuit = SuitLook(runtime, CardSuit.Diamonds, red),
            Faces = new Sprite?[CardSkin.NumFaces],
        };

        for (int index = 0; index < CardID.Count; index++)
        {
            CardID card = CardID.FromIndex(index);
            skin.Faces[CardSkin.FaceIndex(card)] = Sprite(runtime, $"{folder}/{card.Suit}_{card.Value}");
        }

        skin.Faces[CardSkin.FaceIndex(CardID.Joker)] = Sprite(runtime, $"{folder}/Joker");

        return skin;
    }

    /// <summary>
    /// Red and dark inks of a skin. The dark ink also colours the history strip's text, which sits on a light
    /// panel, so every skin keeps a dark ink there, the neon skin a deep violet.
    /// </summary>
    private static (Color Red, Color Black) Inks(string name) => name switch
    {
        "RoyalBlue" => (Color.FromHex("#D01030"), Color.FromHex("#0C142E")),
        "MidnightNeon" => (Color.FromHex("#FF3F74"), Color.FromHex("#2B1F6B")),
        _ => (Color.FromHex("#D1122B"), Color.FromHex("#141418")),
    };

    private static Suit SuitLook(EngineRuntime runtime, CardSuit suit, Color ink) => new()
    {
        Tint = Color.White,
        Color = ink,
        Icon = Sprite(runtime, $"{SuitIconFolder}/{suit}"),
    };

    private static Sprite? Sprite(EngineRuntime runtime, string path) => runtime.Resources.Load<Sprite>(path);
}
