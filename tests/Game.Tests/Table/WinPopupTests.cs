/*
 * Drives the win popup on a stepped engine clock and checks its titles, sounds, card flights and
 * timing for wins, losses and skips. StartTable builds a fresh runtime with popups, audio and a
 * five-card row and fills the shared fields. A test then pushes a popup, sets its clips or
 * listeners and calls Setup, which starts the show. Clips go in before Setup, because the sound is
 * looked for straight after it with no frame stepped in between.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Foundation.Framework;
using Game.Content;
using Game.Rules;
using Game.Table;
using TestKit;
using static Game.Tests.Table.TableTestKit;

namespace Game.Tests.Table;

public sealed class WinPopupTests
{
    private EngineRuntime _runtime = null!;
    private PopupService _popups = null!;
    private AudioService _audio = null!;
    private SceneObject _container = null!;
    private CardRow _row = null!;

    /// <summary>
    /// Runs before every test case, as xUnit creates an instance for each; the fixed seed keeps
    /// random picks repeatable.
    /// </summary>
    public WinPopupTests() => StartTable(seed: 1);

    [Theory]
    [InlineData(WinningHandType.FullHouse, 45, "Full House\n45")]
    [InlineData(WinningHandType.RoyalFlush, 4000, "Royal Flush\n4000")]
    [InlineData(WinningHandType.JacksOrBetter, 5, "Jacks Or Better\n5")]
    public void AWinTitlesTheHandAndItsPayInGoldCelebratesAndPlaysAWinSound(WinningHandType type, int pay, string title)
    {
        AudioClip chime = Clip("Chime");
        WinPopup popup = Push();
        // The same clip goes into both lists, so the royal flush case passes whichever of them
        // supplies its sound.
        popup.WinClips = popup.RoyalClips = [chime];

        popup.Setup(_container, Result(type, pay, _row), CardsOf(_row));

        Assert.Equal(title, popup.TitleLabel!.Text);
        Assert.Equal(WinPopupTemplate.WinTitleColor, popup.TitleLabel.Color);
        Assert.True(popup.ParticleSystem!.IsPlaying);
        Assert.True(popup.WinDecor!.ActiveSelf);
        Assert.NotNull(_audio.FindSource(chime));
    }

    [Fact]
    public void ALossShowsACalmTryAgainWithoutCardsSparksOrSoundAndClosesOneSecondAfterThePulse()
    {
        AudioClip chime = Clip("Chime");
        WinPopup popup = Push();
        // The loss is given a clip it could play, so finding no source for it later shows that the
        // popup stayed silent.
        popup.WinClips = [chime];
        (double finished, double closed) = (-1, -1);
        // Both times begin at -1, meaning not yet raised; the listeners overwrite them with clock
        // time, and the stepping below ends once closed is zero or more.
        popup.AnimationFinished += () => finished = _runtime.Clock.Time;
        popup.PopupClosed += () => closed = _runtime.Clock.Time;
        double start = _runtime.Clock.Time;

        popup.Setup(_container, Result(WinningHandType.None, 0, _row), CardsOf(_row));

        Assert.Equal("TRY AGAIN", popup.TitleLabel!.Text);
        Assert.Equal(WinPopupTemplate.LossTitleColor, popup.TitleLabel.Color);
        Assert.False(popup.ParticleSystem!.IsPlaying);
        Assert.False(popup.WinDecor!.ActiveSelf);
        Assert.Null(_audio.FindSource(chime));
        // The condition doubles as a check repeated while stepping, since a card that appeared
        // only briefly would be missed by one look at the end.
        Stepping.StepUntil(
            _runtime,
            () =>
            {
                // No card flies in any frame of a loss.
                Assert.All(popup.CardTweens!, flight => Assert.False(flight.SceneObject.ActiveSelf));
                return closed >= 0;
            },
            "the try-again popup to close");

        float transition = popup.TransitionTween!.Duration;
        // The finish is the sum of the opening transition, the start delay and the title pulse.
        // The tolerance of one frame allows for a clock that moves in whole steps.
        Assert.Equal(start + transition + popup.StartDelay + popup.LabelTween!.Duration, finished, FrameSeconds + 1e-4);
        // After the pulse come one second of waiting and the closing transition. The range reaches
        // one frame below that sum but not a frame above it.
        Assert.InRange(closed - finished, 1.0 + transition - FrameSeconds - 1e-4, 1.0 + transition + 1e-4);
    }

    [Fact]
    public void AWinFliesTheCardsOneAfterAnotherThenPulsesTheTitleAndClosesTwoSecondsLater()
    {
        WinPopup popup = Push();
        var flights = new List<(double Start, double End)>();
        foreach (PositionTween flight in popup.CardTweens!)
        {
            // Each flight adds an entry with an open end of -1, which the finish listener fills in
            // on the last entry. This pairing holds only while flights do not overlap; if two did,
            // an end would land on the wrong entry.
            flight.TweenPlayed.AddListener(_ => flights.Add((_runtime.Clock.Time, -1)));
            flight.TweenFinished.AddListener(_ => flights[^1] = flights[^1] with { End = _runtime.Clock.Time });
        }

        (double finished, double closed) = (-1, -1);
        popup.AnimationFinished += () => finished = _runtime.Clock.Time;
        popup.PopupClosed += () => closed = _runtime.Clock.Time;
        double start = _runtime.Clock.Time;

        popup.Setup(_container, Result(WinningHandType.Straight, 20, _row), CardsOf(_row));
        Stepping.StepUntil(_runtime, () => closed >= 0);

        float transition = popup.TransitionTween!.Duration;
        Assert.Equal(5, flights.Count);
        Assert.Equal(start + transition + popup.StartDelay, flights[0].Start, FrameSeconds + 1e-4);
        for (int i = 1; i < flights.Count; i++)
        {
            // The next flight must start at the clock reading at which the previous one ended;
            // 1e-6 is far too tight to let a frame pass between them.
            Assert.Equal(flights[i - 1].End, flights[i].Start, 1e-6);
        }

        // The start delay is waited a second time, between the last landing and the title pulse.
        Assert.Equal(flights[^1].End + popup.StartDelay + popup.LabelTween!.Duration, finished, 1e-4);
        Assert.InRange(closed - finished, 2.0 + transition - FrameSeconds - 1e-4, 2.0 + transition + 1e-4);
    }

    [Fact]
    public void ThePopupCardsStartExactlyOverThePaidTableCardsFaceUpAndHighlighted()
    {
        WinPopup popup = Push();

        popup.Setup(_container, Result(WinningHandType.Flush, 6, _row), CardsOf(_row));

        for (int i = 0; i < CardRow.HandSize; i++)
        {
            PositionTween flight = popup.CardTweens![i];
            // Moves the card back to the start of its flight, so the comparison is with the
            // tween's start point and not with wherever Setup left the card.
            flight.ResetToBegin();
            AssertNear(_row.Cards[i]!.Transform.Position, flight.Transform.Position);
            Card card = popup.Cards[i];
            Assert.Equal(_row.Cards[i]!.ID, card.ID);
            Assert.True(card.Shown && card.Highlighted);
        }
    }

    [Fact]
    public void ACopyOfTheTableCardsStaysInViewBehindThePopup()
    {
        // A scale other than 1 makes the test fail if the copy ignores the container's scale.
        _container.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        WinPopup popup = Push();

        popup.Setup(_container, Result(WinningHandType.TwoPair, 2, _row), CardsOf(_row));

        // Assert.Single also fails if the popup holds more than one copy.
        Transform copy = Assert.Single(popup.DealerContainer!.Children);
        AssertNear(_container.Transform.Position, copy.Position);
        Assert.Equal(_container.Transform.LocalScale, copy.LocalScale);
        Assert.Equal(_row.CardIDs, copy.SceneObject.GetComponentsInChildren<Card>().Select(card => card.ID));
    }

    [Fact]
    public void FourOfAKindPicksFromItsOwnSoundsAndNeverTheLastOne()
    {
        var played = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            // Each seed gets a new runtime, so a sound from an earlier round cannot be found
            // again; the clips are made after the reset for the same runtime.
            StartTable(seed);
            AudioClip[] clips = [Clip("Four0"), Clip("Four1"), Clip("Four2")];
            WinPopup popup = Push();
            popup.FourOfAKindClips = clips;
            popup.WinClips = [Clip("Other")];

            popup.Setup(_container, Result(WinningHandType.FourOfAKind, 125, _row), CardsOf(_row));

            int index = Array.FindIndex(clips, clip => _audio.FindSource(clip) is not null);
            // An index of -1 would mean none of the four-of-a-kind clips played, for instance
            // because the pick came from WinClips.
            Assert.NotEqual(-1, index);
            played.Add(index);
        }

        // Over the 40 seeds both of the first two clips must turn up and index 2 must not, so the
        // set is exactly 0 and 1.
        Assert.Equal([0, 1], played.Order());
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void TheFlightDurationIsNeverNegativeAndReachesEveryTweenOfAFlight(float set, float stored)
    {
        WinPopup popup = Push();

        // Setting -1 must store 0, while 0.5 is kept; the stored value then has to reach the
        // position, rotation and scale tweens on each flying card.
        popup.Duration = set;

        Assert.Equal(stored, popup.Duration);
        Assert.All(popup.CardTweens!, flight =>
        {
            Assert.Equal(stored, flight.Duration);
            Assert.Equal(stored, flight.GetComponent<RotationTween>()!.Duration);
            Assert.Equal(stored, flight.GetComponent<ScaleTween>()!.Duration);
        });
    }

    [Fact]
    public void SetupNeedsFiveCards()
    {
        // The template is cut down to four flights, so the five table cards passed to Setup no
        // longer match. The required length in the message, 4, therefore follows the popup's
        // tweens and not HandSize.
        var fourCards = new ObjectTemplate("FourCards", runtime =>
        {
            SceneObject root = WinPopupTemplate.Build(runtime);
            WinPopup template = root.GetComponent<WinPopup>()!;
            template.CardTweens = template.CardTweens![..4];
            return root;
        });
        WinPopup popup = _popups.PushPopup<WinPopup>(fourCards, true)!;

        var error = Assert.Throws<InvalidOperationException>(() => popup.Setup(_container, Result(WinningHandType.None, 0, _row), _row.Cards!));

        Assert.Equal("Invalid number of startPositions. Required length: 4", error.Message);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.5f, true)]
    [InlineData(3f, false)]
    [InlineData(3f, true)]
    public void ATapOrSpaceAtAnyMomentLandsEveryCardTellsTheTableAndClosesThePopup(float after, bool space)
    {
        AudioClip click = Clip("Click");
        WinPopup popup = Push();
        popup.FinishClip = click;
        int finished = 0;
        int skipped = 0;
        bool closed = false;
        popup.AnimationFinished += () => finished++;
        popup.Skipped += () => skipped++;
        popup.PopupClosed += () => closed = true;
        popup.Setup(_container, Result(WinningHandType.ThreeOfAKind, 3, _row), CardsOf(_row));
        Stepping.Run(_runtime, after);
        // Makes sure the tap or key arrives while the popup is still open, at the later moment
        // too.
        Assert.False(closed);

        if (space)
        {
            _runtime.Input.PressKey(Engine.Input.Key.Space);
            _runtime.Step(FrameSeconds);
        }
        else
        {
            PointerInput.Click(_runtime, new Vector2(300f, 300f));
        }

        Assert.NotNull(_audio.FindSource(click));
        // One skip raises each event once; the same check after closing shows that the close does
        // not raise them again.
        Assert.Equal((1, 1), (finished, skipped));
        foreach (PositionTween flight in popup.CardTweens!)
        {
            Assert.True(flight.SceneObject.ActiveSelf);
            // The position is copied before ResetToEnd moves the card, so a card that had not
            // landed would differ from its end point.
            Vector3 shown = flight.Transform.Position;
            flight.ResetToEnd();
            AssertNear(flight.Transform.Position, shown);
        }

        // The limit leaves only the closing transition and two frames, so a skipped popup that
        // still waited out its usual pause would fail here.
        Stepping.StepUntil(_runtime, () => closed, "the popup to close", popup.TransitionTween!.Duration + (2f * FrameSeconds));
        Assert.Equal((1, 1), (finished, skipped));
    }

    /// <summary>
    /// The reset comes first because the install helpers work on EngineRuntime.Current, and the
    /// seed is set before a popup can draw from it. The cards are a full house, but tests pass the
    /// hand type to Result themselves, so the same row serves for a flush or a loss.
    /// </summary>
    private void StartTable(int seed)
    {
        _runtime = EngineRuntime.Reset();
        _runtime.Random = new GameRandom(seed);
        InstallSkins(Skin("Classic"));
        _popups = InstallPopups();
        _audio = InstallAudio();
        (_container, _row) = TableRow(Hand("9S 9H 9D 4C 4S"));
        _runtime.Step(FrameSeconds);
    }

    private WinPopup Push() => _popups.PushPopup<WinPopup>(WinPopupTemplate.Create(), true)!;

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Compares X and Y to two decimal places and leaves depth out.
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }
}
