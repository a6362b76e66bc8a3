using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;
using Game.Content;
using Game.Rules;
using Game.Table;
using TestKit;

namespace Game.Tests.Table;

/// <summary>Small fixtures for the table's views: skins, cards, the popup stack, audio and results.</summary>
internal static class TableTestKit
{
    public const float FrameSeconds = Stepping.FrameTime;

    public static Sprite Picture(string name) => Sprite.FromTexture(Texture.FromPixels(name, 1, 1, [255, 255, 255, 255]));

    /// <summary>A skin whose pictures and colours are its own, so a test can tell which skin a card draws with.</summary>
    public static CardSkin Skin(string name, bool finishedFaces = false)
    {
        Suit SuitLook(string suit, Color tint, Color color) => new() { Tint = tint, Color = color, Icon = Picture($"{name}/{suit}") };
        var skin = new CardSkin
        {
            Name = name,
            Back = Picture(name + "/Back"),
            Front = Picture(name + "/Front"),
            ClubSuit = SuitLook("Clubs", new Color(0.9f, 0.8f, 0.7f), new Color(0.2f, 0.4f, 0.6f)),
            HeartSuit = SuitLook("Hearts", new Color(1f, 0.9f, 0.9f), new Color(0.8f, 0.1f, 0.2f)),
            DiamondSuit = SuitLook("Diamonds", new Color(0.95f, 0.95f, 1f), new Color(0.9f, 0.3f, 0.1f)),
            SpadeSuit = SuitLook("Spades", new Color(0.8f, 0.8f, 0.8f), new Color(0.1f, 0.1f, 0.3f)),
        };
        if (finishedFaces)
        {
            skin.Faces = [.. Enumerable.Range(0, CardSkin.NumFaces).Select(i => (Sprite?)Picture($"{name}/Face{i}"))];
        }

        return skin;
    }

    public static CardSkinService InstallSkins(params CardSkin[] skins)
    {
        CardSkinService service = Services.Get<CardSkinService>(EngineRuntime.Current)!;
        service.Skins = skins;
        service.Initialize();
        return service;
    }

    /// <summary>The popup stack with its blockers and a full-screen spawn layer.</summary>
    public static PopupService InstallPopups()
    {
        PopupService popups = Services.Get<PopupService>(EngineRuntime.Current)!;
        SceneObject layer = UiBuilder.Canvas(EngineRuntime.Current, "Popups", 10);
        popups.MainBlocker = Blocker("MainBlocker");
        popups.PopupBlocker = Blocker("PopupBlocker");
        popups.PopupSpawn = layer.Transform;
        popups.Initialize();
        return popups;
    }

    public static AudioService InstallAudio()
    {
        AudioService audio = Services.Get<AudioService>(EngineRuntime.Current)!;
        audio.SourceObject = new SceneObject("Audio");
        audio.Initialize();
        return audio;
    }

    /// <summary>A silent clip of the given length.</summary>
    public static AudioClip Clip(string name, float seconds = 0.5f) => AudioClip.Silence(name, seconds);

    /// <summary>A card with a picture, an icon, both corner values, and a rise of 40 units in 0.3 s when held.</summary>
    public static Card PlainCard(Vector2 position, float raise = 40f)
    {
        var root = new SceneObject("Card", rectTransform: true);
        root.Transform.LocalPosition = new Vector3(position, 0f);
        Image face = Child<Image>(root, "Face", new Vector2(200f, 280f));
        face.RaycastTarget = true;
        Image icon = Child<Image>(root, "Icon", new Vector2(80f, 80f));
        Label top = Child<Label>(root, "Top", new Vector2(60f, 40f));
        Label bottom = Child<Label>(root, "Bottom", new Vector2(60f, 40f));

        var card = new Card { CardImage = face, IconImage = icon, TopNumberText = top, BottomNumberText = bottom };
        if (raise > 0f)
        {
            PositionTween rise = root.AddComponent<PositionTween>();
            rise.Duration = 0.3f;
            rise.End = new Vector3(position.X, position.Y + raise, 0f);
        }

        root.AddComponent(card);
        return card;
    }

    /// <summary>Five table cards in a row, as a hand row and its container.</summary>
    public static (SceneObject Container, CardRow Row) TableRow(params CardID[] ids)
    {
        SceneObject canvas = UiBuilder.Canvas(EngineRuntime.Current, "Table");
        SceneObject container = UiBuilder.Rect("Cards", canvas.Transform, new Vector2(960f, 560f), new Vector2(1200f, 320f));
        var row = new CardRow();
        for (int i = 0; i < CardRow.HandSize; i++)
        {
            Card card = CardBuilder.Build("Card" + i, container.Transform, new Vector2(120f + (i * 240f), 160f), CardBuilder.TableCardSize, raise: 40f);
            card.ID = ids[i];
            card.Shown = true;
            row.Cards[i] = card;
        }

        return (container, row);
    }

    /// <summary>"QH" is the Queen of Hearts, "TC" the Ten of Clubs.</summary>
    public static CardID[] Hand(string text) => CardShorthand.ParseAll(text);

    /// <summary>The card components of a row, in column order.</summary>
    public static Card[] CardsOf(CardRow row) => [.. row.Cards.Select(card => card ?? throw new InvalidOperationException("The row has an empty slot."))];

    public static HandResult Result(WinningHandType type, int amount, CardRow combination)
        => new(type, combination.CardIDs) { WinAmount = amount };

    private static Blocker Blocker(string name)
    {
        var sceneObject = new SceneObject(name, rectTransform: true);
        sceneObject.AddComponent<Image>();
        return sceneObject.AddComponent<Blocker>();
    }

    private static T Child<T>(SceneObject parent, string name, Vector2 size) where T : Component, new()
    {
        var child = new SceneObject(name, rectTransform: true);
        child.RectTransform!.SetParent(parent.Transform, worldPositionStays: false);
        child.RectTransform.SizeDelta = size;
        return child.AddComponent<T>();
    }

    /// <summary>
    /// Lets the table's hold coach finish the values of the dealt hand, which it works out on a worker thread (on a
    /// bet of several ways, by sampling for a moment of real time). The autoplay waits for them a moment and then
    /// frame by frame, so a stepped clock on a machine busy with other tests could run out of frames first; a test
    /// that steps an autoplay calls this before each frame. Nothing is waited for without a dealt hand or once the
    /// values are there.
    /// </summary>
    public static void AwaitHoldValues()
    {
        if (SceneObject.FindComponent<Game.Trainer.HoldCoach>() is { } coach)
        {
            coach.WaitForValues(TimeSpan.FromSeconds(30));
        }
    }
}
