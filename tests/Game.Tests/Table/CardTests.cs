/*
 * Tests what a card shows and how it moves: face, back, suit colours and corner values, the flip,
 * discard, hold and highlight animations, clicks, and its response to skin changes. Each test gets
 * a fresh runtime with two skins installed, builds plain cards and sets their properties.
 * Animations advance only when the runtime is stepped, so the tests step frames between a change
 * and its check. Many first let the flip that a new card plays run out, since it would disturb the
 * measured scale or position.
 */
using System.Numerics;
using Engine;
using Game.Rules;
using Game.Table;
using TestKit;
using static Game.Tests.Table.TableTestKit;

namespace Game.Tests.Table;

public sealed class CardTests
{
    private readonly EngineRuntime _runtime = EngineRuntime.Reset();
    private readonly CardSkin _classic = Skin("Classic");
    private readonly CardSkin _neon = Skin("Neon");
    private readonly CardSkinService _skins;

    /// <summary>
    /// Runs after the field initialisers, so the skins are installed on the runtime that was just
    /// reset and are there before a test builds its first card.
    /// </summary>
    public CardTests() => _skins = InstallSkins(_classic, _neon);

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void DrawsItsFaceOrBackAtFullBrightnessOnlyWhenHighlighted(bool shown, bool highlighted)
    {
        Card card = PlainCard(new Vector2(500f, 500f));
        card.ID = new CardID(CardSuit.Hearts, CardValue.Queen);
        card.Highlighted = highlighted;
        card.Shown = shown;

        // Without the highlight each colour channel is halved; this applies to the face, the back,
        // the icon and the labels alike.
        float brightness = highlighted ? 1f : 0.5f;
        Suit hearts = _classic.HeartSuit;
        if (shown)
        {
            Assert.Same(_classic.Front, card.CardImage!.Sprite);
            AssertColor(hearts.Tint, brightness, card.CardImage.Color);
        }
        else
        {
            Assert.Same(_classic.Back, card.CardImage!.Sprite);
            // The back takes no suit tint, so a face-down card does not give away its suit by
            // colour.
            AssertColor(Color.White, brightness, card.CardImage.Color);
        }

        // Face down, the icon and labels are merely disabled: their sprite, text and colours are
        // still set from the card's ID, and the checks below hold in both states.
        Assert.Equal(shown, card.IconImage!.Enabled);
        Assert.Same(hearts.Icon, card.IconImage.Sprite);
        AssertColor(hearts.Color, brightness, card.IconImage.Color);
        foreach (var label in new[] { card.TopNumberText!, card.BottomNumberText! })
        {
            Assert.Equal(shown, label.Enabled);
            Assert.Equal("Q", label.Text);
            AssertColor(hearts.Color, brightness, label.Color);
        }
    }

    [Theory]
    [InlineData(CardValue.Two, "2")]
    [InlineData(CardValue.Nine, "9")]
    [InlineData(CardValue.Ten, "10")]
    [InlineData(CardValue.Jack, "J")]
    [InlineData(CardValue.Queen, "Q")]
    [InlineData(CardValue.King, "K")]
    [InlineData(CardValue.Ace, "A")]
    public void ShowsItsValueInBothCorners(CardValue value, string text)
    {
        Card card = PlainCard(Vector2.Zero);
        card.ID = new CardID(CardSuit.Spades, value);

        Assert.Equal(text, card.TopNumberText!.Text);
        Assert.Equal(text, card.BottomNumberText!.Text);
    }

    /// <summary>
    /// A finished face already contains the suit and value, so the card takes its picture from
    /// Faces at the ID's index and switches off the icon and numbers even while shown.
    /// </summary>
    [Fact]
    public void ASkinWithFinishedFacesShowsTheCardsOwnFaceWithoutIconOrValues()
    {
        CardSkin finished = Skin("Finished", finishedFaces: true);
        InstallSkinsFresh(finished);
        Card card = PlainCard(Vector2.Zero);
        var id = new CardID(CardSuit.Diamonds, CardValue.Seven);
        card.ID = id;
        card.Shown = true;

        Assert.Same(finished.Faces![id.Index], card.CardImage!.Sprite);
        Assert.False(card.IconImage!.Enabled);
        Assert.False(card.TopNumberText!.Enabled);
    }

    /// <summary>
    /// The flip starts away from full size and settles to 1: turning face up begins at 1.2 and
    /// shrinks, turning face down begins at 0.8 and grows.
    /// </summary>
    [Theory]
    [InlineData(true, 1.2f)]
    [InlineData(false, 0.8f)]
    public void TurningOverPopsFromAScaledSizeBackToItsSizeOverTheFlipDuration(bool faceUp, float pop)
    {
        Card card = PlainCard(Vector2.Zero);
        Stepping.Run(_runtime, 0.5f); // the flip a card plays before its first frame is over
        Assert.Equal(Vector3.One, card.Transform.LocalScale);

        card.Shown = faceUp;

        // The first step of the flip runs in the frame of the change.
        float firstStep = FrameSeconds / card.ScaleDuration;
        float previousGap = MathF.Abs(card.Transform.LocalScale.X - 1f);
        // One step has already run, so the gap may be smaller than the full pop, but by no more
        // than that step's linear share of the duration, with a small allowance for rounding.
        Assert.InRange(previousGap, (1f - firstStep) * MathF.Abs(pop - 1f) - 1e-4f, MathF.Abs(pop - 1f));
        // Counts the frames still needed, less the one already taken. The small subtraction
        // absorbs float error: a duration of twelve frames that computes as 12.0001 still rounds
        // up to 12, leaving 11.
        int framesToSettle = (int)MathF.Ceiling((card.ScaleDuration / FrameSeconds) - 1e-3f) - 1;
        for (int frame = 1; frame <= framesToSettle; frame++)
        {
            _runtime.Step(FrameSeconds);
            float gap = MathF.Abs(card.Transform.LocalScale.X - 1f);
            // The comparison is strict, so a frame in which the card stood still or overshot to a
            // larger gap would fail.
            Assert.True(gap < previousGap, "The card settles towards its size at every frame.");
            previousGap = gap;
        }

        Assert.Equal(Vector3.One, card.Transform.LocalScale);
        Assert.Equal(faceUp, card.Shown);
    }

    /// <summary>
    /// Discarding shrinks the card to nothing and sets a flag. Showing the card clears the flag but
    /// leaves the scale at zero, so a discarded card needs Reset before it can be seen again.
    /// </summary>
    [Fact]
    public void ADiscardedCardHasNoSizeUntilItIsResetAndShowingItAgainOnlyClearsTheFlag()
    {
        Card card = PlainCard(Vector2.Zero);
        Stepping.Run(_runtime, 0.5f);

        card.Discard();
        Stepping.Run(_runtime, 0.5f);
        Assert.True(card.Discarded);
        Assert.Equal(Vector3.Zero, card.Transform.LocalScale);

        card.Shown = true;
        Stepping.Run(_runtime, 0.5f);
        Assert.False(card.Discarded);
        Assert.Equal(Vector3.Zero, card.Transform.LocalScale);

        card.Reset();
        Stepping.Run(_runtime, 0.5f);
        Assert.False(card.Discarded);
        Assert.Equal(Vector3.One, card.Transform.LocalScale);
    }

    [Fact]
    public void AHeldCardRisesShowsItsMarkAndAQuickReleaseTurnsBackFromWhereItIs()
    {
        Card card = PlainCard(new Vector2(300f, 200f), raise: 40f);
        var mark = new SceneObject("Held");
        card.HeldMark = mark;
        Stepping.Run(_runtime, 0.5f);
        // The resting height is read from the settled card, because the local position need not
        // equal the position the card was created with.
        float rest = card.Transform.LocalPosition.Y;

        card.Held = true;
        Stepping.Run(_runtime, 0.5f);
        Assert.Equal(rest + 40f, card.Transform.LocalPosition.Y, 3);
        Assert.True(mark.ActiveSelf);

        card.Held = false;
        Assert.False(mark.ActiveSelf);
        // A single frame leaves the release unfinished; the range check below keeps the card at
        // least one unit from either end, so the next hold really does interrupt a movement.
        _runtime.Step(FrameSeconds);
        float partWay = card.Transform.LocalPosition.Y;
        Assert.InRange(partWay, rest + 1f, rest + 39f);

        card.Held = true;
        _runtime.Step(FrameSeconds);
        // A restart from the resting position would put the card lower than this after one frame,
        // so the check shows that the movement reverses in place.
        Assert.True(card.Transform.LocalPosition.Y > partWay, "The card turns back up from where it was.");
        Stepping.Run(_runtime, 0.5f);
        Assert.Equal(rest + 40f, card.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// The same touch is sent in both rows, 10 units across and 20 units down or up from the card's
    /// position, so Clickable alone decides whether the event is raised.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void ATouchRaisesTheClickEventOnlyWhileTheCardIsClickable(bool clickable, int clicks)
    {
        Card card = PlainCard(new Vector2(500f, 500f));
        card.Clickable = clickable;
        int raised = 0;
        card.OnClick.AddListener(() => raised++);
        Stepping.Run(_runtime, 0.2f);

        PointerInput.Click(_runtime, new Vector2(510f, 480f));

        Assert.Equal(clicks, raised);
    }

    [Fact]
    public void ChangingTheSkinRedrawsTheCardsExceptThoseThatLockTheDefaultSkin()
    {
        Card free = PlainCard(Vector2.Zero);
        Card locked = PlainCard(Vector2.Zero);
        locked.LockSkin = true;
        Card hidden = PlainCard(Vector2.Zero);
        foreach (Card card in new[] { free, locked, hidden })
        {
            card.Shown = true;
        }

        // The inactive card must be hidden before the change, so that it misses the redraw and has
        // to catch up when it is activated again.
        hidden.SceneObject.SetActive(false);
        _skins.ChangeSkin(1);

        Assert.Same(_neon.Front, free.CardImage!.Sprite);
        // A locked card keeps the default skin, which is the first one installed, whatever is
        // selected.
        Assert.Same(_classic.Front, locked.CardImage!.Sprite);

        // A card out of view when the skin changed draws the new skin when it comes back.
        hidden.SceneObject.SetActive(true);
        Assert.Same(_neon.Front, hidden.CardImage!.Sprite);
    }

    /// <summary>
    /// Every flag that Reset clears is first set, and the hold, highlight and discard animations
    /// are started, so each check afterwards has something to undo.
    /// </summary>
    [Fact]
    public void ResetLeavesABlankFaceDownCardWithItsAnimationsAtTheirStart()
    {
        Card card = PlainCard(new Vector2(300f, 200f), raise: 40f);
        Stepping.Run(_runtime, 0.2f);
        float rest = card.Transform.LocalPosition.Y;
        card.ID = new CardID(CardSuit.Clubs, CardValue.Ace);
        card.Betting = true;
        card.Highlighted = true;
        card.Clickable = true;
        card.Shown = true;
        card.Held = true;
        card.SelectTween!.PlayForward(false);
        Stepping.Run(_runtime, 0.5f);
        // Showing the card clears the discard flag, so the discard comes last to leave the flag
        // set for Reset.
        card.Discard();

        card.Reset();
        // Time passes after Reset so that an animation left running would move or scale the card
        // away from the values checked below.
        Stepping.Run(_runtime, 0.5f);

        Assert.False(card.Shown || card.Held || card.Betting || card.Highlighted || card.Clickable || card.Discarded);
        Assert.Same(_classic.Back, card.CardImage!.Sprite);
        Assert.Equal(rest, card.Transform.LocalPosition.Y, 3);
        Assert.Equal(Vector3.One, card.Transform.LocalScale);
    }

    [Fact]
    public void TheHighlightPulseGrowsTheCardToATenthMoreInATenthOfASecond()
    {
        Card card = PlainCard(Vector2.Zero);
        Stepping.Run(_runtime, 0.5f);

        // The pulse is played directly on its tween; setting Highlighted affects brightness and is
        // not needed for the growth.
        card.SelectTween!.PlayForward(false);
        Stepping.Run(_runtime, 0.1f);

        Assert.Equal(new Vector3(1.1f, 1.1f, 1.1f), card.Transform.LocalScale);
    }

    /// <summary>
    /// The setter raises anything below 0.01 to 0.01, zero and negative values included, and keeps
    /// larger values as they are.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.01f)]
    [InlineData(0f, 0.01f)]
    [InlineData(0.4f, 0.4f)]
    public void TheFlipDurationNeverDropsBelowAHundredthOfASecond(float set, float stored)
    {
        Card card = PlainCard(Vector2.Zero);
        // The opening flip must be over first, or its scale would mix with the flip being timed.
        Stepping.Run(_runtime, 0.5f);

        card.ScaleDuration = set;
        card.Shown = true;

        Assert.Equal(stored, card.ScaleDuration);
        int frames = Stepping.StepUntil(_runtime, () => card.Transform.LocalScale == Vector3.One);
        // The flip's first step falls in the frame of the change, so one frame is taken off: a
        // duration shorter than a frame gives 1 - 1 = 0 further frames.
        Assert.Equal(Math.Max(0, (int)MathF.Ceiling((stored / FrameSeconds) - 1e-3f) - 1), frames);
    }

    /// <summary>
    /// Replaces the skins on the service already installed, then selects index 0, because the
    /// earlier selection still points to a skin from the old set.
    /// </summary>
    private void InstallSkinsFresh(CardSkin skin)
    {
        _skins.Skins = [skin];
        _skins.ChangeSkin(0);
    }

    /// <summary>
    /// Brightness scales red, green and blue but not alpha: a dimmed card is darker, not
    /// see-through, so alpha must stay exactly 1.
    /// </summary>
    private static void AssertColor(Color expected, float brightness, Color actual)
    {
        Assert.Equal(expected.R * brightness, actual.R, 4);
        Assert.Equal(expected.G * brightness, actual.G, 4);
        Assert.Equal(expected.B * brightness, actual.B, 4);
        Assert.Equal(1f, actual.A);
    }
}
