/*
 * Covers the objects the builders make: a holdable card, the card skins read from disk and the two
 * credit notices. The tests run on a freshly reset engine runtime, step it so that movement and
 * popups can play, and click through the pointer as a player would. The skin test writes its own
 * pictures to a temporary folder, which has to be set as the asset root before the skins are
 * loaded.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Content;
using Game.Rules;
using Game.Table;
using TestKit;
using static Game.Tests.Table.TableTestKit;

namespace Game.Tests.Table;

public sealed class ContentBuilderTests : IDisposable
{
    private readonly EngineRuntime _runtime = EngineRuntime.Reset();
    /// <summary>
    /// The random part of the name keeps test instances from sharing pictures. The folder comes
    /// into being only when a picture is written, so the clean-up has to check that it exists.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "views-assets-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_assets))
        {
            Directory.Delete(_assets, recursive: true);
        }
    }

    [Fact]
    public void ABuiltCardThatCanBeHeldRisesWithItsHeldTagAndAnswersTouchesOnItsPicture()
    {
        InstallSkins(Skin("Classic"));
        SceneObject canvas = UiBuilder.Canvas(_runtime, "Table");
        Card card = CardBuilder.Build("Card", canvas.Transform, new Vector2(600f, 400f), CardBuilder.TableCardSize, raise: 40f);
        card.Clickable = true;
        int clicks = 0;
        card.OnClick.AddListener(() => clicks++);
        Stepping.Run(_runtime, 0.2f);
        float rest = card.Transform.Position.Y;

        card.Held = true;
        Stepping.Run(_runtime, 0.5f);

        Assert.Equal(rest + 40f, card.Transform.Position.Y, 3);
        Assert.True(card.HeldMark!.ActiveInHierarchy);
        // The point lies 20 above where the card was placed, half of its raise of 40, and the
        // click has to land on the raised picture to be counted.
        PointerInput.Click(_runtime, new Vector2(600f, 420f));
        Assert.Equal(1, clicks);

        card.Held = false;
        Assert.False(card.HeldMark.ActiveInHierarchy);
    }

    [Fact]
    public void SkinsReadTheirPicturesAndFallBackToThePlainFaceForACardWithoutOne()
    {
        WritePicture("Cards/Classic/Back.png");
        WritePicture("Cards/Classic/Front.png");
        // Of the faces only the ace of hearts is written, so the king has to come back null, and
        // the second skin, which gets no files, has no back.
        WritePicture("Cards/Classic/Hearts_Ace.png");
        WritePicture("Cards/Suits/Hearts.png");
        _runtime.Resources.AssetRoot = _assets;

        CardSkin[] skins = CardSkinLibrary.Load(_runtime);

        Assert.Equal(CardSkinLibrary.SkinNames, skins.Select(skin => skin.Name));
        CardSkin classic = skins[0];
        Assert.NotNull(classic.Back);
        Assert.NotNull(classic.Front);
        Assert.NotNull(classic.FaceFor(new CardID(CardSuit.Hearts, CardValue.Ace)));
        Assert.Null(classic.FaceFor(new CardID(CardSuit.Hearts, CardValue.King)));
        Assert.NotNull(classic.HeartSuit.Icon);
        Assert.Null(skins[1].Back);
        Assert.NotEqual(classic.HeartSuit.Color, classic.ClubSuit.Color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCreditNoticesCloseWithTheirButton(bool noCredits)
    {
        PopupService popups = InstallPopups();
        ObjectTemplate template = noCredits ? NoCreditsPopupTemplate.Create() : NotEnoughCreditsPopupTemplate.Create();
        Popup popup = popups.PushPopup<Popup>(template, true)!;
        bool closed = false;
        popup.PopupClosed += () => closed = true;
        Stepping.Run(_runtime, 0.5f);

        // Fails if the notice holds no button or more than one.
        Button button = popup.SceneObject.GetComponentsInChildren<Button>().Single();
        PointerInput.Click(_runtime, button);
        // The notice closes over some frames, so the test waits for its event before looking at
        // the queue.
        Stepping.StepUntil(_runtime, () => closed, "the notice to close");

        Assert.Equal(0, popups.QueueSize);
    }

    private void WritePicture(string path)
    {
        string file = Path.Combine(_assets, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);

        // The header is all a texture reads; the pixels are decoded when it is drawn.
        byte[] header = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 44, 0, 0, 1, 164];
        File.WriteAllBytes(file, header);
    }
}
