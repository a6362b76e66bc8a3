/*
 * Checks the popups that cover a scene change, and the buttons that start them, on a fixture that
 * notes in Built each scene built, when, and how far the cover had come. A popup is pushed and
 * given its SceneName before the next step; it covers until its tween's factor is 1, loads the
 * scene, runs the tween back and leaves the queue. Load times are compared with a window of a few
 * frames, as a load can only happen on a frame. The link buttons are tested against a recording
 * platform object, so no browser opens.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Shell;

namespace Game.Tests.Shell;

/// <summary>Frames of 0.1 s; the transitions of the fixture's popups take 0.3 s.</summary>
public sealed class TransitionTests : IDisposable
{
    private readonly ShellFixture _shell = new();

    public void Dispose() => _shell.Dispose();

    private static PopupService Popups => ShellFixture.Popups;

    [Fact]
    public void SplashShowsTheTitleAndLoadsTheFirstTableUnderIt()
    {
        // A scene of one object with the Splashscreen component is enough here, as the title popup
        // and the first table come from the fixture.
        _shell.Runtime.Scenes.Register("Splash", () => new SceneObject("Splash").AddComponent<Splashscreen>());
        _shell.Runtime.Scenes.LoadScene("Splash");

        _shell.Step();

        Assert.Equal("Popup_Title", Popups.GetActivePopup()!.Name);
        Assert.Equal("Splash", _shell.Runtime.Scenes.ActiveSceneName);

        _shell.Step();

        Assert.Equal("CometPoker", _shell.Runtime.Scenes.ActiveSceneName);
        // The splash's own component went with its scene, while the title popup outlives the
        // change and goes on covering the new scene.
        Assert.Null(SceneObject.FindComponent<Splashscreen>());
        Assert.Equal("Popup_Title", Popups.GetActivePopup()!.Name);
    }

    [Fact]
    public void TransitionCoversWaitsItsDurationLoadsThenUncoversAndGoes()
    {
        double pushed = _shell.Runtime.Clock.Time;
        TransitionPopup popup = Popups.PushPopup<TransitionPopup>(GameSelect.TransitionPopupName, true)!;
        popup.SceneName = "B";

        _shell.Run(0.3f);
        Assert.Equal(1f, popup.TransitionTween!.Factor);
        // Fully covered is not yet loaded: the scene must not be built on the very frame the cover
        // completes.
        Assert.Empty(_shell.Built);

        _shell.Run(0.3f);

        (string scene, double built, float? covered) = Assert.Single(_shell.Built);
        Assert.Equal("B", scene);
        Assert.Equal(1f, covered);
        // With 0.1 s frames the build has to fall between 0.4 and 0.6 s after the push, one to
        // three frames after the 0.3 s cover. The 1e-6 absorbs rounding in the summed frame times.
        Assert.InRange(built - pushed, 0.3 + ShellFixture.Frame, 0.3 + (3 * ShellFixture.Frame) + 1e-6);
        Assert.Same(popup, Popups.GetActivePopup());
        Assert.True(popup.TransitionTween.Factor < 1f, "The popup uncovers the new scene once it is loaded.");

        _shell.Run(0.5f);

        Assert.Equal(0, Popups.QueueSize);
        Assert.False(popup.Exists());
        // The blocker counts its users; a count left above zero here would mean that the finished
        // popup still held it.
        Assert.Equal(0, Popups.PopupBlocker!.Count);
        Assert.Equal("B", _shell.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void TransitionedInIsCalledOnceCoveredJustBeforeTheLoad()
    {
        // The template is registered under its full resource path, while PushPopup is given only
        // the last part of it.
        _shell.Runtime.Resources.Register("Prefabs/Popups/Popup_Recording", new ObjectTemplate("Popup_Recording", () =>
        {
            var root = new SceneObject("Popup_Recording", rectTransform: true);
            root.AddComponent<RecordingTransition>();
            root.AddComponent<Tween>().Duration = 0.3f;
            return root;
        }));

        RecordingTransition popup = Popups.PushPopup<RecordingTransition>("Popup_Recording", true)!;
        popup.SceneName = "B";
        _shell.Run(1.2f);

        (float factor, string scene) = Assert.Single(popup.Calls);
        // The values were noted inside the call: a factor of 1 with scene A still active proves
        // the order of cover, call, load, and the single entry that it happened once.
        Assert.Equal(1f, factor);
        Assert.Equal("A", scene);
        Assert.Equal("B", _shell.Runtime.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(1080f, 540f)]
    [InlineData(1920f, 960f)]
    public void CardPanelsEndHalfTheCanvasWidthInwardAndFollowTheTransition(float canvasWidth, float half)
    {
        // The width is set before the popup is pushed, because the panels take their end positions
        // from it: 1080 gives 540 and 1920 gives 960.
        Services.For(EngineRuntime.Current).SceneObject.RectTransform!.SizeDelta = new Vector2(canvasWidth, 1080f);
        CardsTransitionPopup popup = Popups.PushPopup<CardsTransitionPopup>(SceneButton.TransitionPopupName, true)!;
        popup.SceneName = "0_Lobby";
        _shell.Step();

        ShellFixture.PanelsOf(out PositionTween[] panels);
        Assert.Equal(canvasWidth, popup.Canvas!.Width);
        // The first two panels come from the left and move by a positive offset, the last two from
        // the right by a negative one, so the order of PanelsOf matters here.
        Assert.Equal([half, half, -half, -half], panels.Select(panel => panel.End.X));
        Assert.All(panels, panel => Assert.Equal(Vector3.Zero, panel.End with { X = 0f }));

        // Covering: each panel moves with the transition and arrives when it does.
        Assert.All(panels, panel => Assert.True(panel.PlayingForward));
        Assert.All(panels, panel => Assert.Equal(popup.TransitionTween!.Factor, panel.Factor, 4));
        Assert.All(panels, panel => Assert.Equal(0.3f, panel.Duration));

        _shell.Step();
        Assert.Equal(1f, popup.TransitionTween!.Factor);
        Assert.Equal([half, half, -half, -half], panels.Select(panel => panel.SceneObject.RectTransform!.AnchoredPosition.X));

        // Uncovering after the load: the panels slide back with the transition, then go with the popup.
        while (_shell.Runtime.Scenes.ActiveSceneName != "0_Lobby")
        {
            // Steps up to the frame of the load itself instead of a fixed time, so that the next
            // step is the first one of the uncovering.
            _shell.Step();
        }

        _shell.Step();
        Assert.All(panels, panel => Assert.False(panel.PlayingForward));
        Assert.All(panels, panel => Assert.Equal(popup.TransitionTween.Factor, panel.Factor, 4));
        // Strictly between the ends, so the factors compared above were equal in mid-movement and
        // not merely at rest.
        Assert.InRange(popup.TransitionTween.Factor, 0.01f, 0.99f);

        _shell.Run(0.5f);
        Assert.Equal(0, Popups.QueueSize);
        Assert.False(popup.Exists());
    }

    [Fact]
    public void CardTransitionWithoutACanvasAboveFailsAndNeitherLoadsNorDismisses()
    {
        // The fixture made by the field initialiser has to go before another one is set up. The
        // test class disposes it once more at the end, so its Dispose must bear a second call.
        _shell.Dispose();
        using var shell = new ShellFixture(registryCanvas: false);

        CardsTransitionPopup popup = Popups.PushPopup<CardsTransitionPopup>(SceneButton.TransitionPopupName, true)!;
        popup.SceneName = "B";
        // Far longer than a whole transition takes, so an empty Built means the load was given up
        // and not just pending.
        shell.Run(1.5f);

        Assert.Contains(shell.Log.Lines, line => line.Level == LogLevel.Error && line.Message.Contains("No Canvas component attached to parent.", StringComparison.Ordinal));
        Assert.Empty(shell.Built);
        Assert.Same(popup, Popups.GetActivePopup());
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    public void SceneButtonCoversForItsDurationThenLoadsItsScene(float duration)
    {
        SceneObject buttonObject = new("Lobby", rectTransform: true);
        Button button = buttonObject.AddComponent<Button>();
        SceneButton sceneButton = buttonObject.AddComponent<SceneButton>();
        sceneButton.Duration = duration;
        sceneButton.SceneName = "B";
        _shell.Step();

        double clicked = _shell.Runtime.Clock.Time;
        button.OnClick.Invoke();
        // The popup is there without a step after the click, already carrying the button's
        // duration and scene.
        CardsTransitionPopup popup = Popups.GetActivePopup<CardsTransitionPopup>()!;
        Assert.Equal(duration, popup.Duration);
        Assert.Equal("B", popup.SceneName);

        _shell.Run(duration);
        Assert.Empty(_shell.Built);

        _shell.Run(0.3f);
        (string scene, double built, float? covered) = Assert.Single(_shell.Built);
        Assert.Equal("B", scene);
        Assert.Equal(1f, covered);
        // For 0.5 the load must fall between 0.6 and 0.8 s after the click, for 0.2 between 0.3
        // and 0.5 s. The window moves with the button's duration, so a fixed cover time would not
        // pass both cases.
        Assert.InRange(built - clicked, duration + ShellFixture.Frame - 1e-6, duration + (3 * ShellFixture.Frame) + 1e-6);
    }

    [Fact]
    public void UrlButtonOpensItsAddressThroughThePlatform()
    {
        var app = new RecordingApp();
        // Replaced before the click, because the button reaches the platform through the runtime's
        // App.
        _shell.Runtime.App = app;
        SceneObject buttonObject = new("Link", rectTransform: true);
        Button button = buttonObject.AddComponent<Button>();
        buttonObject.AddComponent<URLButton>().Url = "https://example.org/rules";

        button.OnClick.Invoke();

        Assert.Equal(["https://example.org/rules"], app.Opened);
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "NO BROWSER COULD BE OPENED · THE PAGE IS AT\nhttps://example.org/rules")]
    public void UrlButtonSaysWhereThePageIsWhenNoBrowserOpensIt(bool opens, string notice)
    {
        _shell.Runtime.App = new RecordingApp { Opens = opens };
        SceneObject buttonObject = new("Link", rectTransform: true);
        Button button = buttonObject.AddComponent<Button>();
        URLButton link = buttonObject.AddComponent<URLButton>();
        link.Url = "https://example.org/rules";
        link.Notice = new SceneObject("Notice", rectTransform: true).AddComponent<Label>();

        button.OnClick.Invoke();

        // When OpenUrl returns false, the notice has to give the address itself, so that the
        // player can still get to the page.
        Assert.Equal(notice, link.Notice.Text);
    }

    public sealed class RecordingTransition : TransitionPopup
    {
        public List<(float Factor, string Scene)> Calls { get; } = [];

        /// <summary>
        /// Notes both values at the moment of the call, since the load and the uncovering change
        /// them soon after.
        /// </summary>
        public override void TransitionedIn() => Calls.Add((TransitionTween!.Factor, EngineRuntime.Current.Scenes.ActiveSceneName));
    }

    private sealed class RecordingApp : Engine.Platform.AppInfo
    {
        public List<string> Opened { get; } = [];

        /// <summary>Whether a browser took the address; false stands for a machine without one.</summary>
        public bool Opens { get; init; } = true;

        /// <summary>
        /// Opens nothing: it keeps the address and returns the configured answer, which the button
        /// takes as success or failure.
        /// </summary>
        public override bool OpenUrl(string address)
        {
            Opened.Add(address);
            return Opens;
        }
    }
}
