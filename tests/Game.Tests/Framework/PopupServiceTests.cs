/*
 * Checks the popup stack: the order of hide and show transitions, the dismissal delay, the input
 * blocker that is up while a transition runs, and the failures for bad templates. The constructor
 * resets the runtime, opens the log capture, registers the registry and the popup templates, and
 * steps once. Cases then push and pop through the service and read scale, active state and blocker
 * count, either frame by frame or after letting everything settle. Closed popups are noted by
 * name, so their order can be compared.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Foundation.Framework;

namespace Game.Tests.Framework;

/// <summary>
/// Popups here show through a scale tween from 0 to 1 of 0.5 s; at 0.25 s frames a transition takes two
/// steps, the first of them inside the call that starts it.
/// </summary>
public sealed class PopupServiceTests : IDisposable
{
    private const float Frame = 0.25f;
    private readonly EngineRuntime _runtime;
    private readonly LogCapture _log;
    private readonly List<string> _closed = [];

    public PopupServiceTests()
    {
        _runtime = EngineRuntime.Reset();
        _log = new LogCapture();
        Scene.RegisterRegistryWithPopups();
        // This one stays for two more frames after it is hidden. The popups registered without a
        // delay are destroyed in the frame their hide ends.
        Scene.RegisterPopup<Popup>("Popup_A", dismissalDelay: 0.5f);
        Scene.RegisterPopup<Popup>("Popup_B");
        Scene.RegisterPopup<Popup>("Popup_C");
        Scene.RegisterPopup<NoticePopup>("Popup_Notice");
        // With a negative transition there is nothing to play, so showing and hiding finish within
        // the call.
        Scene.RegisterPopup<Popup>("Popup_Still", transition: -1f);

        // The calling frame's time drives the first step of a transition.
        _runtime.Step(Frame);
    }

    public void Dispose() => _log.Dispose();

    public sealed class NoticePopup : Popup
    {
    }

    /// <summary>
    /// Looked up on each use, so it follows the runtime that is current at that moment.
    /// </summary>
    private static PopupService Popups => Services.Get<PopupService>(EngineRuntime.Current)!;

    private static int BlockerCount => Popups.PopupBlocker!.Count;

    /// <summary>
    /// The tween drives the scale, so 0 is hidden, 1 fully shown and 0.5 halfway.
    /// </summary>
    private static float Shown(Popup popup) => popup.Transform.LocalScale.X;

    private Popup Push(string name)
    {
        Popup popup = Popups.PushPopup<Popup>(name, true)!;
        // The listener is attached after the push returns, so a popup closing inside the push
        // would go unnoticed.
        popup.PopupClosed += () => _closed.Add(name);
        return popup;
    }

    private void Settle()
    {
        // Twelve frames are 3 s, enough for a hide, a show and a dismissal delay of 0.5 s each.
        for (int i = 0; i < 12; i++)
        {
            _runtime.Step(Frame);
        }
    }

    [Fact]
    public void APopupWhoseOwnTimerEndsAsItWakesClosesOnceStackedAndLeavesThePopupBeneathAlone()
    {
        // A stay shorter than the frame: the timer that closes the popup ends inside the push, before the stack has it.
        Scene.RegisterTemplate("Prefabs/" + Scene.PopupDirectory + "/Popup_Brief", () =>
        {
            var root = new SceneObject("Popup_Brief", rectTransform: true);
            Popup popup = root.AddComponent<Popup>();
            Foundation.Framework.Timer stay = root.AddComponent<Foundation.Framework.Timer>();
            // At 0.125 s the timer is over within one 0.25 s frame.
            stay.Duration = Frame / 2f;
            stay.PlayOnAwake = true;
            stay.OnFinish.AddListener(popup.Dismiss);
            return root;
        });
        Push("Popup_B");
        Settle();

        Push("Popup_Brief");
        Settle();

        // The early dismissal has to wait until the new popup is on the stack. Popping at once
        // would have closed Popup_B instead.
        Assert.Equal(["Popup_Brief"], _closed);
        Assert.Equal("Popup_B", Popups.GetActivePopup()!.Name);
    }

    [Fact]
    public void PushOntoAnEmptyStackPlaysForwardFromHiddenUnderTheBlocker()
    {
        Popup a = Push("Popup_A");

        // The first 0.25 s of the 0.5 s tween has been played inside the push.
        Assert.Equal(0.5f, Shown(a));
        Assert.Equal(1, BlockerCount);
        Assert.True(Popups.PopupBlocker!.GetComponent<Image>()!.Enabled);
        Assert.Same(Popups.PopupSpawn, a.Transform.Parent);

        _runtime.Step(Frame);

        Assert.Equal(1f, Shown(a));
        Assert.Equal(0, BlockerCount);
        Assert.False(Popups.PopupBlocker!.GetComponent<Image>()!.Enabled);
        Assert.Same(a, Popups.GetActivePopup());
        Assert.Equal(1, Popups.QueueSize);
    }

    [Fact]
    public void PushedPopupFillsTheSpawnArea()
    {
        Popup a = Push("Popup_A");
        RectTransform rect = a.SceneObject.RectTransform!;

        // Zero offsets on both corners mean that the popup is stretched to its parent's edges.
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        Assert.Equal(Vector2.Zero, rect.OffsetMax);
        Assert.Equal(((RectTransform)Popups.PopupSpawn!).Size, rect.Size);
    }

    [Fact]
    public void PushOverOneHidesTheOldTopFirstAndKeepsItStacked()
    {
        Popup a = Push("Popup_A");
        _runtime.Step(Frame);

        Popup b = Push("Popup_B");
        // The old top hides first, so the new popup is still at scale 0 while the old one is
        // halfway.
        Assert.Equal((0.5f, 0f, true, 1), (Shown(a), Shown(b), a.SceneObject.ActiveSelf, BlockerCount));

        _runtime.Step(Frame);
        // The hide ends and the show takes its first step in the same frame, with the blocker
        // staying up across the two.
        Assert.Equal((0f, 0.5f, false, 1), (Shown(a), Shown(b), a.SceneObject.ActiveSelf, BlockerCount));

        _runtime.Step(Frame);
        Assert.Equal((1f, 0, 2), (Shown(b), BlockerCount, Popups.QueueSize));
        Assert.Same(a, Popups.FirstPopup);
        Assert.Same(b, Popups.LastPopup);
        Assert.True(a.Exists());
    }

    [Fact]
    public void PopOfTheOnlyPopupHidesWaitsItsDelayAndDestroysIt()
    {
        Popup a = Push("Popup_A");
        _runtime.Step(Frame);

        Popups.PopPopup();
        // The hide takes its first step inside the pop, and the blocker stays up until the popup
        // is gone.
        Assert.Equal((0.5f, 1), (Shown(a), BlockerCount));
        _runtime.Step(Frame);
        Assert.Equal(0f, Shown(a));

        // The dismissal delay of 0.5 s starts in that frame and is over two frames later.
        _runtime.Step(Frame);
        Assert.True(a.Exists());
        Assert.Empty(_closed);
        _runtime.Step(Frame);

        Assert.False(a.Exists());
        Assert.Equal(["Popup_A"], _closed);
        Assert.Equal(0, Popups.QueueSize);
        Assert.Equal(0, BlockerCount);
        Assert.Null(Popups.GetActivePopup());
    }

    [Fact]
    public void PopOverTwoBringsTheOneBeneathBack()
    {
        Popup a = Push("Popup_A");
        Popup b = Push("Popup_B");
        Settle();
        Assert.False(a.SceneObject.ActiveSelf);

        Popups.PopPopup();
        _runtime.Step(Frame);

        // Popup_B has no dismissal delay, so a single step ends its hide, destroys it and plays
        // the first half of the return of Popup_A.
        Assert.False(b.Exists());
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Equal((0.5f, 1), (Shown(a), BlockerCount));
        _runtime.Step(Frame);
        Assert.Equal((1f, 0), (Shown(a), BlockerCount));
        Assert.Same(a, Popups.GetActivePopup());
    }

    /// <summary>
    /// With no frame between, the second pop falls into the hide of Popup_B and adds nothing. One
    /// frame later Popup_B is gone and Popup_A is already returning, so the second pop closes that
    /// one.
    /// </summary>
    [Theory]
    [InlineData(0, "Popup_B", 1)]
    [InlineData(1, "Popup_B Popup_A", 0)]
    public void SecondPopDuringAPopClosesTheSamePopupOnceOrTheNextOne(int framesBetween, string closed, int remaining)
    {
        Push("Popup_A");
        Push("Popup_B");
        Settle();

        Popups.PopPopup();
        for (int i = 0; i < framesBetween; i++)
        {
            _runtime.Step(Frame);
        }

        Popups.PopPopup();
        Settle();

        Assert.Equal(closed.Split(' '), _closed);
        Assert.Equal(remaining, Popups.QueueSize);
        Assert.Equal(0, BlockerCount);
        if (remaining == 1)
        {
            Assert.Equal(1f, Shown(Popups.LastPopup!));
            Assert.True(Popups.LastPopup!.SceneObject.ActiveSelf);
        }
    }

    /// <summary>
    /// The three values catch the pop halfway through the hide, at the end of it, and inside the
    /// 0.5 s dismissal delay. A third frame would have destroyed the popup.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void PushDuringAPopAbandonsThePopAndHidesThePoppedPopupBeneath(int framesIntoThePop)
    {
        Popup a = Push("Popup_A");
        Settle();

        Popups.PopPopup();
        for (int i = 0; i < framesIntoThePop; i++)
        {
            _runtime.Step(Frame);
        }

        Popup b = Push("Popup_B");
        Settle();

        // The abandoned pop must not close the popup later on, which the settling above gives it
        // time to do.
        Assert.Empty(_closed);
        Assert.Equal(2, Popups.QueueSize);
        Assert.Same(a, Popups.FirstPopup);
        Assert.True(a.Exists());
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal(0f, Shown(a));
        Assert.Equal(1f, Shown(b));
        Assert.Equal(0, BlockerCount);
    }

    [Fact]
    public void PushesInOneFrameLeaveOnlyTheTopShown()
    {
        // The later pushes arrive while the first transition is still running, so the stack must
        // catch up without leaving a lower popup visible or the blocker raised.
        Popup a = Push("Popup_A");
        Popup b = Push("Popup_B");
        Popup c = Push("Popup_C");
        Settle();

        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.True(c.SceneObject.ActiveSelf);
        Assert.Equal(1f, Shown(c));
        Assert.Equal(0, BlockerCount);
    }

    [Fact]
    public void PopupWithoutTransitionStaysActiveBeneathTheNextAndTransitionsEndAtOnce()
    {
        Popup still = Push("Popup_Still");
        Assert.Equal(0, BlockerCount);

        Push("Popup_B");
        Settle();
        Assert.True(still.SceneObject.ActiveSelf);

        // The third push hides what the second left shown.
        Push("Popup_C");
        Assert.False(still.SceneObject.ActiveSelf);
        Settle();

        Popups.PopPopup();
        Settle();
        Popups.PopPopup();
        Settle();
        Assert.True(still.SceneObject.ActiveSelf);

        // Nothing to play: the pop closes it within the call.
        Popups.PopPopup();
        Assert.False(still.Exists());
        Assert.Equal(0, Popups.QueueSize);
        Assert.Equal(0, BlockerCount);
        _runtime.Step(Frame);
        Assert.Equal(["Popup_C", "Popup_B", "Popup_Still"], _closed);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ADerivedPopupIsStackedButReturnedOnlyWithoutExplicitType(bool explicitType, bool returned)
    {
        // Loading checks the exact type; a name cached for the derived type is pushed as its base.
        Popups.LoadPrefab<NoticePopup>("Popup_Notice");

        Popup? pushed = Popups.PushPopup<Popup>("Popup_Notice", explicitType);

        // With the explicit flag the call returns null for a type that is not exactly the one
        // asked for, yet the popup is on the stack. A null result therefore does not mean that
        // nothing was pushed.
        Assert.Equal(returned, pushed is not null);
        Assert.IsType<NoticePopup>(Popups.GetActivePopup());
        Assert.NotNull(Popups.GetActivePopup<NoticePopup>());
        Assert.Equal(1, Popups.QueueSize);
    }

    [Fact]
    public void PopOnAnEmptyStackIsIgnored()
    {
        Popups.PopPopup();

        // An ignored pop must not raise the blocker, since no transition would follow to lower it.
        Assert.Equal(0, BlockerCount);
        Assert.Null(Popups.GetActivePopup());
        Assert.Null(Popups.GetActivePopup<NoticePopup>());
        Assert.Null(Popups.FirstPopup);
    }

    [Fact]
    public void DismissPopsTheTopWhicheverPopupCallsIt()
    {
        Popup a = Push("Popup_A");
        Push("Popup_B");
        Settle();

        // The call is made on the lower popup, but it pops the stack, so Popup_B on top closes and
        // Popup_A stays.
        a.Dismiss();
        Settle();

        Assert.Equal(["Popup_B"], _closed);
        Assert.Same(a, Popups.LastPopup);
    }

    [Fact]
    public void ClearDuringATransitionDestroysEveryPopupAndLowersTheBlocker()
    {
        Push("Popup_A");
        Push("Popup_B");

        // The hide of Popup_A has only begun at this point, so clearing must also end the
        // transition that holds the blocker up. The popups close from the bottom of the stack
        // upwards.
        Popups.ClearQueue();
        Settle();

        Assert.Equal(["Popup_A", "Popup_B"], _closed);
        Assert.Equal(0, Popups.QueueSize);
        Assert.Equal(0, BlockerCount);
    }

    [Fact]
    public void PopupPlaysItsOpenSoundWhenCreated()
    {
        AudioClip chime = Scene.Clip("chime", 0.5f);
        Scene.RegisterPopup<Popup>("Popup_Sound", openClip: chime);
        var started = new List<AudioClip>();
        ((SilentAudioBackend)_runtime.Audio).Started += started.Add;

        Push("Popup_Sound");

        // No step is taken, so the sound starts inside the push. Finding the clip afterwards shows
        // that it plays on one of the audio service's sources.
        Assert.Equal([chime], started);
        Assert.NotNull(Services.Get<AudioService>(EngineRuntime.Current)!.FindSource(chime));
    }

    [Fact]
    public void MissingNameYieldsNothingWithAWarningAndAnError()
    {
        // The failure is reported by a null result and two log lines, not an exception. The
        // blocker stays down, so input is not held up by a popup that does not exist.
        Assert.Null(Popups.PushPopup<Popup>("Popup_Absent", true));

        Assert.True(_log.Contains(LogLevel.Warning, "Unable to load prefab: Popup_Absent"));
        Assert.True(_log.Contains(LogLevel.Error, "Trying to instantiate " + typeof(Popup).FullName + " with a prefab that doesn't exist: Popup_Absent"));
        Assert.Equal(0, BlockerCount);
    }

    [Fact]
    public void PopupRootWithoutARectTransformIsAConfigurationError()
    {
        Scene.RegisterTemplate("Prefabs/" + Scene.PopupDirectory + "/Popup_Flat", () =>
        {
            var root = new SceneObject("Popup_Flat");
            root.AddComponent<Popup>();
            return root;
        });

        Assert.Throws<InvalidOperationException>(() => Popups.PushPopup<Popup>("Popup_Flat", true));
    }

    [Fact]
    public void MissingReferencesFailInitialisationEveryTime()
    {
        // This replaces the runtime made by the constructor, whose registry does have its
        // references.
        EngineRuntime.Reset();
        Scene.RegisterRegistryWithPopups(withReferences: false);

        // The second attempt shows that a service that failed once is not handed out later as if
        // it were ready.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var failure = Assert.Throws<InvalidOperationException>(() => Services.Get<PopupService>(EngineRuntime.Current));
            Assert.Equal("Check the Inspector for missing references.", failure.Message);
        }
    }

    [Fact]
    public void BlockerShowsItsImageExactlyWhileItsCountIsPositive()
    {
        var blocker = new SceneObject("Blocker", rectTransform: true);
        Image image = blocker.AddComponent<Image>();
        Blocker component = blocker.AddComponent<Blocker>();
        Assert.False(image.Enabled);

        int[] counts = [1, 2, 0, -1, 3];
        // Each count is set and the image read straight after it, in order, so the array shows the
        // state after each change. A count of -1 hides the image just as 0 does.
        bool[] shown = [.. counts.Select(count =>
        {
            component.Count = count;
            return image.Enabled;
        })];

        Assert.Equal([true, true, false, false, true], shown);
    }

    [Fact]
    public void BlockerWithoutAnImageFailsWhenCreated()
    {
        new SceneObject("Blocker").AddComponent<Blocker>();

        // As with the button, creation does not throw; the error is found in the log.
        Assert.Contains(_log.Lines, line => line.Level == LogLevel.Error && line.Message.Contains("No Image component attached to Blocker GameObject.", StringComparison.Ordinal));
    }

    [Fact]
    public void OneOffPopupForgetsItsTemplateOnceClosed()
    {
        var oneOff = new SceneObject("Notice").AddComponent<OneOffPopup>();
        oneOff.PopupPrefabName = "Popup_B";
        oneOff.AttemptGC = true;

        oneOff.ShowPopup();
        // The template stays cached while the popup is open and is dropped after it has closed,
        // because AttemptGC is set.
        Assert.True(Popups.PrefabProfileExists("Popup_B"));
        Settle();
        Popups.PopPopup();
        Settle();

        Assert.False(Popups.PrefabProfileExists("Popup_B"));
        Assert.Equal(0, Popups.QueueSize);
    }

    [Fact]
    public void OneOffPopupOfAMissingTemplateFails()
    {
        var oneOff = new SceneObject("Notice").AddComponent<OneOffPopup>();
        oneOff.PopupPrefabName = "Popup_Absent";

        // The service itself would return null for a missing template; this component turns that
        // into an exception naming the prefab.
        var failure = Assert.Throws<InvalidOperationException>(oneOff.ShowPopup);

        Assert.Equal("Couldn't push popup with prefab: Popup_Absent", failure.Message);
    }
}
