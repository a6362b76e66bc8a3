/*
 * Checks the strip of past hands beside the table, one entry for each finished round. An entry
 * goes through two steps: PrimeLastHand builds it hidden from a HandResult, and PushLastHand shows
 * it, adds it to Hands and spreads the entries anew. The constructor builds the skins, a canvas
 * with the strip, the entry template and one dealt row that most tests use as the finished hand.
 * Tests run a frame through the shared runtime where the outcome is read after one.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Content;
using Game.Rules;
using Game.Table;
using static Game.Tests.Table.TableTestKit;

namespace Game.Tests.Table;

public sealed class HistoryHandControllerTests
{
    /// <summary>
    /// Field initializers run before the constructor body, so the runtime is fresh before the skins
    /// and the canvas are built on it.
    /// </summary>
    private readonly EngineRuntime _runtime = EngineRuntime.Reset();
    private readonly CardSkinService _skins;
    private readonly HistoryHandController _strip;
    private readonly CardRow _table;

    public HistoryHandControllerTests()
    {
        _skins = InstallSkins(Skin("Classic"), Skin("Neon"));
        SceneObject canvas = UiBuilder.Canvas(_runtime, "Table");
        SceneObject strip = UiBuilder.Rect("History", canvas.Transform, new Vector2(960f, 120f), new Vector2(1200f, 180f));
        _strip = strip.AddComponent<HistoryHandController>();
        // Priming makes its entries from this template and throws without one, as the last test
        // shows.
        _strip.HistoryHandItemPrefab = HistoryEntryTemplate.Create();
        _table = TableRow(Hand("AH KH QH JH TH")).Row;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(7)]
    public void TheStripKeepsTheLastFourHandsSpreadEvenlyOldestFirst(int hands)
    {
        for (int hand = 1; hand <= hands; hand++)
        {
            // The hand's number serves as its win amount, which lets the assertions tell later
            // which hands were kept.
            _strip.PrimeLastHand(Result(WinningHandType.JacksOrBetter, hand, _table));
            _strip.PushLastHand();
        }

        _runtime.Step(FrameSeconds);

        int kept = Math.Min(hands, HistoryHandController.MaxHands);
        Assert.Equal(kept, _strip.Hands.Count);
        // Counts the children after a frame, so an entry dropped from the list must have left the
        // scene as well.
        Assert.Equal(kept, _strip.Transform.ChildCount);
        for (int i = 1; i <= kept; i++)
        {
            HistoryHandItem entry = _strip.Hands[i - 1];
            RectTransform rect = entry.SceneObject.RectTransform!;
            // Entry i of n stands at i / (n + 1) of the width: one entry at 0.5, four at 0.2, 0.4,
            // 0.6 and 0.8.
            Assert.Equal(i / (float)(kept + 1), rect.AnchorMin.X, 5);
            Assert.Equal(i / (float)(kept + 1), rect.AnchorMax.X, 5);
            Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
            Assert.True(entry.SceneObject.ActiveSelf);
            // With 7 hands and 4 kept, the amounts must be 3 + i, that is 4, 5, 6 and 7: the
            // oldest three are gone and the order holds.
            Assert.Equal(hands - kept + i, entry.Result!.WinAmount);
        }
    }

    [Fact]
    public void APrimedEntryStaysHiddenUntilTheTableResetsAndThenSitsInTheMiddle()
    {
        _strip.PrimeLastHand(Result(WinningHandType.Flush, 30, _table));

        HistoryHandItem primed = _strip.LastHandItem!;
        Assert.False(primed.SceneObject.ActiveSelf);
        // The hidden entry is already a child of the strip but not yet in Hands, so the two counts
        // differ until the push.
        Assert.Same(_strip.Transform, primed.Transform.Parent);
        Assert.Empty(_strip.Hands);

        _strip.PushLastHand();

        Assert.True(primed.SceneObject.ActiveSelf);
        Assert.Null(_strip.LastHandItem);
        Assert.Equal(0.5f, primed.SceneObject.RectTransform!.AnchorMin.X);
        Assert.Equal(new Vector2(0.5f, 0.5f), new Vector2(primed.SceneObject.RectTransform.AnchorMin.Y, primed.SceneObject.RectTransform.AnchorMax.Y));
    }

    /// <summary>
    /// The name depends on the game as well as on the hand type: a royal flush is called natural in
    /// Deuces Wild. The 4000 case covers the thousands separator.
    /// </summary>
    [Theory]
    [InlineData(WinningHandType.FullHouse, PokerGame.JacksOrBetter, 45, "FULL HOUSE +45")]
    [InlineData(WinningHandType.FullHouse, PokerGame.JacksOrBetter, 4000, "FULL HOUSE +4,000")]
    [InlineData(WinningHandType.FourAcesWithTwoToFour, PokerGame.DoubleDoubleBonus, 45, "FOUR ACES + 2-4 +45")]
    [InlineData(WinningHandType.RoyalFlush, PokerGame.DeucesWild, 45, "NATURAL ROYAL FLUSH +45")]
    public void APayingEntryShowsTheHandAndThePayInCreditsOverItsPanelWithTheHandsCards(WinningHandType type, PokerGame game, int amount, string text)
    {
        HandResult result = Result(type, amount, _table);
        result.Game = game;
        _strip.PrimeLastHand(result);
        _strip.PushLastHand();
        _runtime.Step(FrameSeconds);

        HistoryHandItem entry = _strip.Hands[0];
        Assert.Equal(text, entry.ResultText!.Text);
        Assert.True(entry.BackPanel!.Enabled);
        Assert.Equal(_table.CardIDs, entry.Row!.CardIDs);
        Assert.All(entry.Row.Cards, card => Assert.True(card!.Shown && card.Highlighted));
    }

    /// <summary>
    /// A loss has an entry too, with its cards but an empty text and the panel switched off.
    /// </summary>
    [Fact]
    public void ALosingEntryShowsItsCardsWithoutThePanel()
    {
        CardRow losing = TableRow(Hand("2C 7D 9H JS 4C")).Row;
        _strip.PrimeLastHand(Result(WinningHandType.None, 0, losing));
        _strip.PushLastHand();

        HistoryHandItem entry = _strip.Hands[0];
        Assert.False(entry.BackPanel!.Enabled);
        Assert.Equal("", entry.ResultText!.Text);
        Assert.Equal(losing.CardIDs, entry.Row!.CardIDs);
    }

    [Fact]
    public void APushWithoutAPrimedEntryChangesNothing()
    {
        _strip.PrimeLastHand(Result(WinningHandType.TwoPair, 2, _table));
        _strip.PushLastHand();
        // Vector2 is a value type, so this copy keeps the old place even if the anchor is moved by
        // the second push.
        Vector2 anchor = _strip.Hands[0].SceneObject.RectTransform!.AnchorMin;

        _strip.PushLastHand();

        Assert.Single(_strip.Hands);
        Assert.Equal(anchor, _strip.Hands[0].SceneObject.RectTransform!.AnchorMin);
    }

    [Fact]
    public void TheResultTextTakesTheClubColourOfTheSelectedSkin()
    {
        _strip.PrimeLastHand(Result(WinningHandType.Straight, 4, _table));
        _strip.PushLastHand();
        _runtime.Step(FrameSeconds);
        Label text = _strip.Hands[0].ResultText!;
        Assert.Equal(_skins.SelectedSkin!.ClubSuit.Color, text.Color);

        // No frame runs between the change and the check, so the label must take the new colour
        // within the call itself.
        _skins.ChangeSkin(1);

        Assert.Equal(_skins.Skins![1].ClubSuit.Color, text.Color);
    }

    [Fact]
    public void WithoutATemplateOrWithoutAnEntryComponentPrimingFails()
    {
        HandResult result = Result(WinningHandType.None, 0, _table);
        _strip.HistoryHandItemPrefab = null;
        Assert.Equal("Unable to instantiate history hand item", Assert.Throws<InvalidOperationException>(() => _strip.PrimeLastHand(result)).Message);

        // This template does build an object, but one without the HistoryHandItem that priming
        // looks for, so the second failure comes later than the first.
        _strip.HistoryHandItemPrefab = new ObjectTemplate("Bare", () => new SceneObject("Bare", rectTransform: true));
        Assert.Equal("No HistoryHandItem component attached to prefab.", Assert.Throws<InvalidOperationException>(() => _strip.PrimeLastHand(result)).Message);

        // After a frame the strip must have no children: a failed priming leaves no half-made
        // entry behind.
        _runtime.Step(FrameSeconds);
        Assert.Equal(0, _strip.Transform.ChildCount);
    }
}
