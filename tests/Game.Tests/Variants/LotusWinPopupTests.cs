/*
 * Steps the multi-hand win popup frame by frame on a test table through its whole life: opening
 * transition, start delay, count-up of the total, pause and closing transition. Push opens a popup
 * and records the frame, and ElapsedSinceOpening turns that frame into seconds, so timing is
 * measured in table frames and not by the wall clock. Each test attaches its event handlers before
 * the run that should raise them, then reads the label, tweens and particles between steps.
 */
using Engine.Platform;
using Foundation.Framework;
using Game.Content;
using Game.Tests.Table;
using Game.Variants;

namespace Game.Tests.Variants;

public sealed class LotusWinPopupTests
{
    private readonly TableScene<LotusDealer> _table = new(LotusPokerScene.Name, TestPaytables.Json(TestPaytables.Table(TestPaytables.JacksOrBetter())));

    /// <summary>
    /// Frame count at the latest push, so Push must run before ElapsedSinceOpening. Pushed at frame
    /// 100 and read at frame 113, a popup counts as open for 12 frames.
    /// </summary>
    private long _openedAt;

    private static float Frame => TableScene<LotusDealer>.FrameTime;

    [Theory]
    [InlineData(1000)]
    [InlineData(12000)]
    [InlineData(2_000_000_000)]
    public void TheTotalCountsUpAfterTheStartDelayAndEndsOnTheAmountGroupedInThousands(int amount)
    {
        LotusWinPopup popup = Push(amount);
        string template = popup.RollupText!.Text;

        // No figure stands over the cards while the popup opens: the total shows only as it counts.
        Assert.Equal("", template);
        float transition = popup.TransitionTween!.Duration;
        int finished = 0;
        popup.AnimationFinished += () => finished++;

        // The count begins once the popup is shown; for its first 0.2 s the label keeps the template's text.
        _table.RunUntil(() => popup.RollupTween!.State == TweenPlaybackState.Playing);
        Assert.Equal(transition, ElapsedSinceOpening(popup), 3);
        // Ends one frame short of the delay, so the next step is the first that may write a
        // figure.
        _table.Run(popup.StartDelay - Frame);
        Assert.Equal(template, popup.RollupText.Text);

        var shown = new List<long>();
        while (finished == 0)
        {
            // Parsing after every step also proves that a figure is there from the first counted
            // frame, because an empty label would make Parse throw.
            _table.Step();
            shown.Add(long.Parse(popup.RollupText.Text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.CurrentCulture));
        }

        Assert.Equal(NumberText.Format(amount, NumberText.Credits), popup.RollupText.Text);
        // A value strictly between zero and the amount proves a real count, which a jump straight
        // to the total would not give.
        Assert.Contains(shown, value => value > 0 && value < amount);
        // Equal to its own sorted copy, the list shows that the figure never drops from one frame
        // to the next, even near the top of the int range.
        Assert.Equal(shown.Order(), shown);
        Assert.True(popup.DismissButton!.Interactable);
        Assert.Equal(1, finished);
    }

    [Theory]
    [InlineData(1000, 2f)]
    [InlineData(0, 1f)]
    public void ThePopupClosesItselfAPauseAfterTheCount(int amount, float pause)
    {
        LotusWinPopup popup = Push(amount);
        bool finished = false;
        bool closed = false;
        popup.AnimationFinished += () => finished = true;
        popup.PopupClosed += () => closed = true;
        // One tween plays both transitions, forward to open and backward to close, so the wait
        // below has to check the direction as well as the state.
        Tween transition = popup.TransitionTween!;

        _table.RunUntil(() => finished);

        // Dismissed after the pause, the popup plays its closing transition and is gone.
        Assert.Equal(pause, _table.RunUntil(() => transition.State == TweenPlaybackState.Playing && !transition.PlayingForward), 3);
        _table.RunUntil(() => closed, "the popup to close at the end of its closing transition", transition.Duration + Frame);
        Assert.Null(_table.Popups.GetActivePopup());
    }

    [Fact]
    public void AStartDelayLongerThanTheCountWritesTheAmountAtOnce()
    {
        // Two seconds of delay outlast the count, so the label may hold just the template's text
        // or the final amount, with no figure between.
        LotusWinPopup popup = Push(500, startDelay: 2f);
        string template = popup.RollupText!.Text;
        string final = NumberText.Format(500, NumberText.Credits);
        var texts = new List<string>();
        bool finished = false;
        popup.AnimationFinished += () => finished = true;

        while (!finished)
        {
            _table.Step();
            texts.Add(popup.RollupText!.Text);
        }

        Assert.Equal(final, popup.RollupText.Text);
        Assert.All(texts, text => Assert.True(text == template || text == final, $"The label showed '{text}' on the way."));
    }

    [Fact]
    public void TheForegroundAndSparksComeOnceThePopupIsShownAndTheSparksStopWithTheCount()
    {
        LotusWinPopup popup = Push(800);
        Assert.False(popup.ForegroundObj!.ActiveSelf);

        // The foreground becoming active marks the end of the opening, so the elapsed time must
        // equal the transition's duration.
        _table.RunUntil(() => popup.ForegroundObj.ActiveSelf);
        Assert.Equal(popup.TransitionTween!.Duration, ElapsedSinceOpening(popup), 3);
        Assert.True(popup.ParticleSystem!.IsPlaying);

        bool finished = false;
        popup.AnimationFinished += () => finished = true;
        _table.RunUntil(() => finished);
        Assert.False(popup.ParticleSystem.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATapOrSpaceDuringTheCountShowsTheTotalAtOnceTellsTheTableAndClosesThePopup(bool space)
    {
        LotusWinPopup popup = Push(5000);
        int finished = 0;
        int skipped = 0;
        bool closed = false;
        popup.AnimationFinished += () => finished++;
        popup.Skipped += () => skipped++;
        popup.PopupClosed += () => closed = true;
        _table.RunUntil(() => popup.RollupTween!.State == TweenPlaybackState.Playing);
        // A tenth of a second into the count the total is not yet reached, which makes the input
        // below a real skip.
        _table.Run(popup.StartDelay + 0.1f);
        Assert.NotEqual(NumberText.Format(5000, NumberText.Credits), popup.RollupText!.Text);

        if (space)
        {
            _table.Key(Engine.Input.Key.Space);
        }
        else
        {
            _table.Click(popup.DismissButton!);
        }

        Assert.Equal(NumberText.Format(5000, NumberText.Credits), popup.RollupText.Text);
        Assert.Equal((1, 1), (finished, skipped));
        Assert.False(popup.ParticleSystem!.IsPlaying);
        _table.RunUntil(() => closed, "the popup to close", popup.TransitionTween!.Duration + (2f * Frame));
        // Checked again after closing, because the skipped count and the closing transition must
        // not raise either event a second time.
        Assert.Equal((1, 1), (finished, skipped));
    }

    private LotusWinPopup Push(int amount, float startDelay = 0.2f)
    {
        LotusWinPopup popup = _table.Popups.PushPopup<LotusWinPopup>(LotusWinPopupTemplate.Create(), true)!;
        // Setting these after the push is early enough, as the opening routine does not start
        // until the next frame.
        popup.Amount = amount;
        popup.StartDelay = startDelay;
        _openedAt = _table.Runtime.Clock.FrameCount;
        return popup;
    }

    // The opening routine starts before the popup's first frame, the frame after the push.
    private float ElapsedSinceOpening(LotusWinPopup popup) => (_table.Runtime.Clock.FrameCount - _openedAt - 1) * Frame;
}
