/*
 * Follows a login that is confirmed on another device, from the popup showing its code to the end
 * of the login. SessionWorld supplies a scripted login whose prompt, result and cancel count the
 * tests control. StartLogin starts it through the Facebook service and returns the code popup,
 * after which a test finishes the login, clicks a button or covers the code with a second popup.
 * Closing takes several frames, so tests set a flag from PopupClosed and step until it is true.
 */
using System.Runtime.CompilerServices;
using Engine;
using Engine.Platform;
using Engine.UI;
using Foundation.Framework;
using Game.Content;
using Game.Session;
using Game.Shell;
using Game.Tests.Session;
using TestKit;

namespace Game.Tests.Shell;

public sealed class LoginCodePopupTests : IDisposable
{
    private const float FrameSeconds = 0.05f;

    /// <summary>
    /// The expiry is the largest possible date, so the code cannot run out while a test steps time.
    /// </summary>
    private static readonly LoginPrompt Prompt =
        new("K7QX-2M4P", new Uri("https://www.facebook.com/device"), DateTimeOffset.MaxValue);

    private readonly TempFolder _folder = new();
    private readonly SessionWorld _world;
    private readonly PopupService _popups;

    public LoginCodePopupTests()
    {
        _world = new SessionWorld(_folder.Path, withLogin: true);
        _popups = _world.InstallPopups();
        _world.Login.Account = ("token-of-ann", "10001", "Ann");
        _world.Login.Prompt = Prompt;
        // The value is discarded, as the property is read for what its getter sets up. The popups,
        // account and prompt are assigned first so that they are in place by then.
        _ = _world.Session;
        _world.Play(1);
    }

    public void Dispose()
    {
        // The world was given the folder's path, so it is shut down before the folder goes.
        _world.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// An empty error stands for a successful login, and any other text is the reason it failed.
    /// The popup must close in both cases.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("The login code expired before the login was confirmed.")]
    public void ALoginWaitingOnAnotherDeviceShowsTheAddressAndTheCodeUntilItEnds(string error)
    {
        LoginCodePopup popup = StartLogin();

        Assert.Equal(1, _popups.QueueSize);
        Assert.True(popup.CodeLabel!.SceneObject.ActiveInHierarchy);
        Assert.Equal("K7QX-2M4P", popup.CodeLabel.Text);
        Assert.Equal("Go to facebook.com/device\nand enter the code", popup.InstructionLabel!.Text);
        // Ten seconds without an answer must leave the same popup on top, so waiting alone does
        // not close it.
        Step(10f);
        Assert.Same(popup, _popups.LastPopup);

        bool closed = false;
        popup.PopupClosed += () => closed = true;
        _world.Login.Finish(error);
        StepUntil(() => closed);

        Assert.Equal(0, _popups.QueueSize);
        // The popup closed because the login ended, which must not be reported back as a
        // cancellation.
        Assert.Equal(0, _world.Login.CancelCalls);
        Assert.Equal(error.Length == 0, _world.Facebook.IsLoggedIn);
        if (error.Length > 0)
        {
            Assert.Contains("Error during login: " + error, _world.InfoLines);
        }

        // The access token must stay out of the log whether the login succeeds or fails.
        Assert.DoesNotContain(_world.Log.Lines, l => l.Message.Contains("token-of-ann", StringComparison.Ordinal));
    }

    [Fact]
    public void CancelCallsTheLoginOffAndClosesTheCodeAlone()
    {
        // Pushed before the login starts, so this popup lies under the code and would be the one
        // lost if the cancel closed a popup too many.
        Popup notice = PushNotice();
        LoginCodePopup popup = StartLogin();
        bool closed = false;
        popup.PopupClosed += () => closed = true;

        Click(ButtonOf(popup, "Cancel"));
        StepUntil(() => closed);
        // The extra second gives a late callback from the cancelled login time to arrive before
        // the queue is checked.
        Step(1f);

        Assert.Equal(1, _world.Login.CancelCalls);
        Assert.False(_world.Facebook.IsLoggedIn);
        Assert.True(_world.LoginImage.Enabled);

        // The cancelled login's callback closes nothing else.
        Assert.Same(notice, _popups.LastPopup);
        Assert.Equal(1, _popups.QueueSize);
        Assert.True(notice.SceneObject.ActiveInHierarchy);
    }

    /// <summary>By keys: the frame starts on OPEN IN BROWSER, RIGHT carries it to CANCEL, ENTER presses it.</summary>
    [Fact]
    public void RightAndEnterCancelTheLoginByKeys()
    {
        LoginCodePopup popup = StartLogin();
        bool closed = false;
        popup.PopupClosed += () => closed = true;
        Game.Controls.KeyList keys = popup.GetComponentInChildren<Game.Controls.KeyList>()!;
        Assert.Same(ButtonOf(popup, "Open"), keys.FocusedButton);

        // Each key gets its own frame, so the move to CANCEL has happened before ENTER is read.
        _world.Runtime.Input.PressKey(Engine.Input.Key.Right);
        Step(FrameSeconds);
        _world.Runtime.Input.PressKey(Engine.Input.Key.Enter);
        StepUntil(() => closed);

        Assert.Equal(1, _world.Login.CancelCalls);
    }

    [Fact]
    public void OpenShowsTheAddressInTheBrowserAndKeepsTheCodeUp()
    {
        var browser = new BrowserStandIn();
        // Replaced before the button is clicked, so the address is recorded in a list and no real
        // browser starts.
        _world.Runtime.App = browser;
        LoginCodePopup popup = StartLogin();

        Click(ButtonOf(popup, "Open"));
        Step(1f);

        Assert.Equal(Prompt.VerificationUri, Assert.Single(browser.Opened));
        Assert.Same(popup, _popups.LastPopup);
        Assert.True(popup.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, _world.Login.CancelCalls);
    }

    /// <summary>
    /// The two cases differ in when the second popup arrives: false puts it over the code before
    /// the login ends, true pushes it two frames after, while the code is already closing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALoginThatEndsUnderAnotherPopupClosesItsCodeOnceThatPopupHasGone(bool pushedWhileClosing)
    {
        LoginCodePopup popup = StartLogin();
        bool closed = false;
        popup.PopupClosed += () => closed = true;
        Popup? notice = null;
        if (!pushedWhileClosing)
        {
            notice = PushNotice();
        }

        _world.Login.Finish();
        // Two frames, 0.1 s, let the closing begin without completing, as the later check on the
        // closed flag confirms.
        Step(FrameSeconds * 2f);
        // Pushes a popup in the second case, where none exists yet. In the first case the earlier
        // one is kept.
        notice ??= PushNotice();
        Step(1f);

        Assert.False(closed);
        Assert.Same(notice, _popups.LastPopup);
        Assert.True(notice.SceneObject.ActiveInHierarchy);
        // The code is hidden under the other popup but has not reported itself closed. It does so
        // after that popup has gone.
        Assert.False(popup.SceneObject.ActiveInHierarchy);

        Click(ButtonOf(notice, "Button"));
        StepUntil(() => closed);
        Step(1f);

        Assert.Equal(0, _popups.QueueSize);
        Assert.True(_world.Facebook.IsLoggedIn);
    }

    [Fact]
    public void TheLoginServiceStopsListeningForPromptsOnceDestroyed()
    {
        // Proves that the service was listening to begin with, or the zero below would mean
        // nothing.
        Assert.Equal(1, _world.Login.PromptListeners);

        SceneObject.Destroy(_world.Facebook);
        // One frame lets the destruction take effect before the prompt is raised.
        Step(FrameSeconds);
        _world.Login.RaisePrompt(Prompt);
        Step(1f);

        Assert.Equal(0, _world.Login.PromptListeners);
        Assert.Equal(0, _popups.QueueSize);
    }

    /// <summary>
    /// Half a second covers the popup's opening. IsType demands this exact type on top of the
    /// stack, so a login that shows another popup fails here and not later in the test.
    /// </summary>
    private LoginCodePopup StartLogin()
    {
        _world.Facebook.Login();
        Step(0.5f);
        return Assert.IsType<LoginCodePopup>(_popups.LastPopup);
    }

    private Popup PushNotice() => _popups.PushPopup<Popup>(NotEnoughCreditsPopupTemplate.Create(), true)!;

    private static Button ButtonOf(Popup popup, string name)
        => popup.SceneObject.GetComponentsInChildren<Button>().Single(button => button.Name == name);

    /// <summary>Presses and releases the pointer on the button once the popup's opening transition is over.</summary>
    private void Click(Button button)
    {
        Step(0.5f);
        PointerInput.Click(_world.Runtime, button, FrameSeconds);
    }

    private void Step(float seconds) => Stepping.Run(_world.Runtime, seconds, FrameSeconds);

    /// <summary>
    /// The compiler fills awaited with the source text of the condition, such as "() =&gt; closed",
    /// so callers need not describe what they wait for. The wait is limited to 10 s of stepped
    /// time.
    /// </summary>
    private void StepUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string awaited = "")
        => Stepping.StepUntil(_world.Runtime, condition, awaited, 10f, FrameSeconds);

    private sealed class BrowserStandIn : AppInfo
    {
        public List<Uri> Opened { get; } = [];

        protected override bool Launch(Uri address)
        {
            Opened.Add(address);
            // Reports the launch as successful, so the code under test continues as if a browser
            // had opened.
            return true;
        }
    }
}
