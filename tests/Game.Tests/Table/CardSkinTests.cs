/*
 * Tests how the card skin service, the skin buttons and the cards work together. A button advances
 * its own index and asks the service for that skin; the service stores the selection and raises
 * OnSkinChanged, on which the cards redraw. The service belongs to the runtime that is reset for
 * each test, so skins have to be installed before a card or button makes use of them.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Game.Table;
using static Game.Tests.Table.TableTestKit;

namespace Game.Tests.Table;

public sealed class CardSkinTests
{
    private readonly EngineRuntime _runtime = EngineRuntime.Reset();

    /// <summary>
    /// The index moves on before the skin is selected, and wraps at the end: from 0 with three
    /// skins the touches give 1, 2, 0, 1, and from 2 the first touch gives 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0, new[] { 1, 2, 0, 1 })]
    [InlineData(3, 2, new[] { 0, 1, 2 })]
    [InlineData(1, 0, new[] { 0, 0, 0 })]
    public void EachTouchOfTheSkinButtonSelectsTheNextSkinAndRedrawsTheCards(int count, int startIndex, int[] selected)
    {
        CardSkin[] skins = [.. Enumerable.Range(0, count).Select(i => Skin("Skin" + i))];
        CardSkinService service = InstallSkins(skins);
        Card card = PlainCard(Vector2.Zero);
        card.Shown = true;
        int changes = 0;
        service.OnSkinChanged += () => changes++;
        var button = new SceneObject("SkinButton").AddComponent<CardSkinButton>();
        button.SkinIndex = startIndex;

        for (int touch = 0; touch < selected.Length; touch++)
        {
            button.OnPointerClick(new PointerEvent());

            Assert.Same(skins[selected[touch]], service.SelectedSkin);
            Assert.Same(skins[selected[touch]].Front, card.CardImage!.Sprite);
            // Each touch raises the event once, even with a single skin, where the selection stays
            // the same.
            Assert.Equal(touch + 1, changes);
        }
    }

    /// <summary>
    /// A button counts from its own index and not from the current selection. The first button
    /// leaves skin 2 selected, yet the second, still at 0, moves to skin 1 and not round to skin 0.
    /// </summary>
    [Fact]
    public void TwoSkinButtonsKeepTheirOwnCounters()
    {
        CardSkin[] skins = [Skin("A"), Skin("B"), Skin("C")];
        CardSkinService service = InstallSkins(skins);
        var first = new SceneObject("First").AddComponent<CardSkinButton>();
        var second = new SceneObject("Second").AddComponent<CardSkinButton>();

        first.NextSkin();
        first.NextSkin();
        second.NextSkin();

        Assert.Same(skins[1], service.SelectedSkin);
    }

    [Fact]
    public void InitialisationMakesTheFirstSkinTheDefaultAndTheSelectionWithoutRaisingTheEvent()
    {
        CardSkin[] skins = [Skin("A"), Skin("B")];
        // The service is fetched and set up by hand here because the listener has to be attached
        // before Initialize runs; otherwise an event raised during initialisation would go
        // unnoticed.
        CardSkinService service = Foundation.Framework.Services.Get<CardSkinService>(_runtime)!;
        service.Skins = skins;
        int changes = 0;
        service.OnSkinChanged += () => changes++;

        service.Initialize();

        Assert.Same(skins[0], service.DefaultSkin);
        Assert.Same(skins[0], service.SelectedSkin);
        Assert.Equal(2, service.NumSkins);
        Assert.Equal(0, changes);
    }

    /// <summary>
    /// The rows lie just outside both ends of the valid range, 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void AnIndexOutsideTheSkinsFailsAndKeepsTheSelection(int index)
    {
        CardSkin[] skins = [Skin("A"), Skin("B"), Skin("C")];
        CardSkinService service = InstallSkins(skins);
        // Skin 2 is selected first so that a kept selection can be told apart from a fall back to
        // the default skin 0.
        service.ChangeSkin(2);

        var error = Assert.Throws<ArgumentException>(() => service.ChangeSkin(index));

        Assert.Equal("Index out of range: " + index, error.Message);
        Assert.Same(skins[2], service.SelectedSkin);
    }

    /// <summary>
    /// Both calls fail with the same message while no skins are set, and the failed Initialize
    /// leaves the service uninitialised, with a count of zero.
    /// </summary>
    [Fact]
    public void WithoutSkinsInitialisationAndChangesFail()
    {
        CardSkinService service = Foundation.Framework.Services.Get<CardSkinService>(_runtime)!;

        Assert.Equal("No card skins setup.", Assert.Throws<InvalidOperationException>(service.Initialize).Message);
        Assert.Equal("No card skins setup.", Assert.Throws<InvalidOperationException>(() => service.ChangeSkin(0)).Message);
        Assert.Equal(0, service.NumSkins);
        Assert.False(service.IsInitialized);
    }

    [Fact]
    public void ADisabledCardStopsListeningToSkinChanges()
    {
        CardSkinService service = InstallSkins(Skin("A"), Skin("B"));
        Card card = PlainCard(Vector2.Zero);
        card.Shown = true;
        // An event without subscribers is null and counts as 0. The test compares counts before
        // and after, so it does not depend on who else is listening.
        int listenersBefore = service.OnSkinChanged?.GetInvocationList().Length ?? 0;

        SceneObject.Destroy(card.SceneObject);
        // The frame lets the destruction take effect before the listeners are counted again.
        _runtime.Step(FrameSeconds);

        Assert.Equal(listenersBefore - 1, service.OnSkinChanged?.GetInvocationList().Length ?? 0);
        service.ChangeSkin(1); // nothing left to redraw a destroyed card
    }
}
