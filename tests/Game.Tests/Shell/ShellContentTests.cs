/*
 * Drives the registered game scenes on one engine runtime per test: the constructor resets the
 * runtime and registers the content, then a test loads a scene by name, steps frames or presses
 * keys, and reads back scene objects, popups and services. Lookups go by component type or object
 * name, so a scene has to be loaded and stepped before its objects are searched for. Waits are
 * game time, not real time, and are built from the templates' own durations plus a margin where a
 * fade or a cover is followed. The captured log lets the longer walks check that nothing was
 * logged as an error on the way.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Foundation.Framework;
using Game.Content;
using Game.Rules;
using Game.Session;
using Game.Shell;
using Game.Table;
using TestKit;

namespace Game.Tests.Shell;

/// <summary>
/// The game's own scenes and popups, loaded headless on a fresh runtime and stepped with 0.05 s frames; keys
/// and touches go through the input as the host delivers them.
/// </summary>
public sealed class ShellContentTests : IDisposable
{
    /// <summary>
    /// Seconds of game time in one step, so a wait of 0.5 s is about ten frames.
    /// </summary>
    private const float Frame = 0.05f;
    private readonly EngineRuntime _runtime;
    /// <summary>
    /// A field initialiser runs before the constructor body, so the capture already exists while
    /// the runtime is reset and the content registered.
    /// </summary>
    private readonly LogCapture _log = new();

    public ShellContentTests()
    {
        _runtime = EngineRuntime.Reset();
        GameContent.Register(_runtime);
    }

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Looked up again at each use, from whichever runtime is current; a missing service surfaces
    /// as a null reference in the test that uses it.
    /// </summary>
    private static PopupService Popups => Services.Get<PopupService>(EngineRuntime.Current)!;

    /// <summary>
    /// Searched for anew at each use, so it follows a scene change. In a scene without a GameSelect
    /// it yields null in spite of its non-nullable type.
    /// </summary>
    private GameSelect Lobby => SceneObject.FindComponent<GameSelect>()!;

    private void Run(float seconds) => Stepping.Run(_runtime, seconds, Frame);

    /// <summary>
    /// Steps a single frame after the key, enough for the press to be handled. Anything that takes
    /// time, such as a scroll or a closing popup, needs a Run afterwards.
    /// </summary>
    private void Press(Key key)
    {
        _runtime.Input.PressKey(key);
        _runtime.Step(Frame);
    }

    private void OpenLobby()
    {
        _runtime.Scenes.LoadScene(LobbyScene.Name);
        Run(0.5f);
    }

    /// <summary>
    /// Goes frame by frame on purpose: after one step the title is up, after the second the table
    /// is active but still under the title, and the popup goes only when its fade has run. A longer
    /// first wait would skip the states in between.
    /// </summary>
    [Fact]
    public void TheSplashCoversTheFirstTableWithTheTitleUntilItHasLoadedThenUncoversIt()
    {
        _runtime.Scenes.LoadScene(SplashScene.Name);
        _runtime.Step(Frame);

        Assert.Equal(TitlePopupTemplate.Name, Popups.GetActivePopup()!.Name);
        Assert.True(Services.Get<AudioService>(EngineRuntime.Current)!.PlayingMusic);

        _runtime.Step(Frame);
        Assert.Equal("CometPoker", _runtime.Scenes.ActiveSceneName);
        Assert.Equal(TitlePopupTemplate.Name, Popups.GetActivePopup()!.Name);

        // The fade plus about four frames, which leaves room for the popup to be removed after its
        // last faded frame.
        Run(TitlePopupTemplate.FadeDuration + 0.2f);
        Assert.Null(Popups.GetActivePopup());
        Assert.NotNull(SceneObject.FindComponent<Dealer>());
        Assert.DoesNotContain(_log.Lines, line => line.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("OtterPoker", "OTTER POKER")]
    [InlineData("LotusPoker", "LOTUS POKER")]
    public void AHandWaitingAtAnotherTableLeadsTheSplashToTheLobbyWhichSaysWhereAndFocusesIt(string table, string tableName)
    {
        // The hand has to be in the book before the splash loads, because where the splash leads
        // depends on it.
        DealAndLeave(table);

        _runtime.Scenes.LoadScene(SplashScene.Name);
        Run(TitlePopupTemplate.FadeDuration + 0.5f);

        Assert.Equal(LobbyScene.Name, _runtime.Scenes.ActiveSceneName);
        Assert.Equal(table, Lobby.FocusedItem!.SceneName);
        Assert.Equal("A HAND IS WAITING AT " + tableName, SceneObject.Find("WaitingHand")!.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// CometPoker is where the splash leads anyway, so a hand waiting there needs no detour through
    /// the lobby, and no lobby notice is built.
    /// </summary>
    [Fact]
    public void AHandWaitingAtTheFirstTableIsRestoredThereAndTheLobbySaysNothingOnceItIsPlayed()
    {
        DealAndLeave("CometPoker");

        _runtime.Scenes.LoadScene(SplashScene.Name);
        Run(0.5f);

        Assert.Equal("CometPoker", _runtime.Scenes.ActiveSceneName);
        Assert.Null(SceneObject.Find("WaitingHand"));
    }

    [Fact]
    public void WithNoHandWaitingTheLobbyShowsNoNotice()
    {
        OpenLobby();

        Assert.Null(SceneObject.Find("WaitingHand"));
    }

    /// <summary>Writes a dealt hand at <paramref name="table"/> as a game ended before the draw leaves it.</summary>
    private void DealAndLeave(string table)
    {
        // Writes straight to the sync client's book, without loading a table scene. A non-null
        // result means the round was accepted; as no draw follows, it stays open for the scenes
        // loaded next.
        BalanceBook book = Services.Require<SyncClient>(_runtime).Book;
        Assert.NotNull(book.Deal(new RoundStart(table, "Jacks or Better 9/6", 1, 1, 5, CardShorthand.ParseAll("2C 7D 9H KS QS"), 31)));
    }

    [Fact]
    public void TheSplashAndTheTitleOverItShowTheBuildsVersion()
    {
        // Set before the load, so that whatever reads the version while the scene and the popup
        // are built sees this value.
        _runtime.App.Version = "7.8.9";
        _runtime.Scenes.LoadScene(SplashScene.Name);
        _runtime.Step(Frame);

        // One label belongs to the splash scene and one to the title popup, which is already up
        // after the first step; hence exactly two.
        Label[] versions = [.. _runtime.FindComponents<Label>().Where(label => label.SceneObject.Name == "Version")];
        Assert.Equal(2, versions.Length);
        Assert.All(versions, label => Assert.Equal("v7.8.9", label.Text));
    }

    [Fact]
    public void TheLobbyListsTheTablesWithTheSecondFocusedAndTheLastOneLocked()
    {
        OpenLobby();

        Assert.Equal(["CometPoker", "OtterPoker", "LotusPoker", ""], Lobby.Items.Select(item => item.SceneName));
        Assert.True(Lobby.Items[0].Available);
        Assert.False(Lobby.Items[^1].Available);
        // An item is open exactly when its scene name is registered. The last item is locked for
        // that reason, not because of its place in the list.
        Assert.All(Lobby.Items, item => Assert.Equal(_runtime.Scenes.Contains(item.SceneName), item.Available));
        Assert.Same(Lobby.Items[1], Lobby.FocusedItem);
        Assert.Equal(Lobby.Items[1].DisplayName, SceneObject.Find("Title")!.GetComponent<Label>()!.Text);
        // Four items leave three gaps, so the second item, at index 1, rests at 1/3 of the scroll
        // range.
        Assert.Equal(1f / 3f, Lobby.ScrollRect!.HorizontalPosition, 4);
        Assert.Equal(1f, Lobby.Items[1].Transform.LocalScale.X, 4);
        Assert.Equal(LobbyScene.RestingScale, Lobby.Items[0].Transform.LocalScale.X, 4);
    }

    [Fact]
    public void LeftAndRightMoveTheFocusAndEnterOnALockedTableShowsComingSoon()
    {
        OpenLobby();

        // The focus starts at index 1: the first press reaches index 0, and the second must stop
        // there instead of wrapping round to the end.
        Press(Key.Left);
        Press(Key.Left);
        Assert.Same(Lobby.Items[0], Lobby.FocusedItem);

        // Three presses lead from index 0 to the last item at index 3; the two left over check
        // that the focus stops there too.
        for (int i = 0; i < 5; i++)
        {
            Press(Key.Right);
        }

        // Gives the strip time to finish scrolling, since the focus changes at once but the
        // position follows.
        Run(0.3f);
        Assert.Same(Lobby.Items[^1], Lobby.FocusedItem);
        Assert.Equal(1f, Lobby.ScrollRect!.HorizontalPosition, 4);

        Press(Key.Enter);
        Assert.Equal(ComingSoonPopupTemplate.Name, Popups.GetActivePopup()!.Name);

        // With the notice open the strip stays put; Escape closes the notice.
        Press(Key.Left);
        Assert.Same(Lobby.Items[^1], Lobby.FocusedItem);
        Press(Key.Escape);
        Run(0.5f);
        Assert.Null(Popups.GetActivePopup());
        Assert.Equal(LobbyScene.Name, _runtime.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.Escape)]
    public void ANoticesOkTakesEnterSpaceOrEscapeAndClosesOnlyIt(Key key)
    {
        OpenLobby();
        // The rules popup goes underneath and the notice on top, so two popups are queued when the
        // key arrives.
        LobbyScene.OpenRules(_runtime, Lobby);
        Run(0.5f);
        Assert.Equal(RulesPopupTemplate.Name, Popups.GetActivePopup()?.Name);
        Popups.PushPopup<Popup>(ComingSoonPopupTemplate.Name, true);
        Run(0.5f);
        Assert.Equal(ComingSoonPopupTemplate.Name, Popups.GetActivePopup()?.Name);
        Assert.Equal(2, Popups.QueueSize);

        Press(key);
        Run(0.5f);

        // The rules being active again shows that the one key press closed the upper popup and did
        // not also reach the one beneath it.
        Assert.Equal(RulesPopupTemplate.Name, Popups.GetActivePopup()?.Name);
    }

    [Fact]
    public void EnterOpensTheFocusedTableAndEscapeThereComesBackThroughTheCardTransition()
    {
        OpenLobby();
        // Moves the focus from the second item to the first, whose scene is CometPoker.
        Press(Key.Left);
        Run(0.3f);

        Press(Key.Enter);
        // Read right after the single frame of the press, while the transition is still covering;
        // once the table is uncovered the popup is gone.
        TransitionPopup toTable = Popups.GetActivePopup<TransitionPopup>()!;
        Assert.Equal(TransitionPopupTemplates.PlainName, toTable.Name);
        Assert.Equal("CometPoker", toTable.SceneName);
        Run(1.5f);
        Assert.Equal("CometPoker", _runtime.Scenes.ActiveSceneName);
        Assert.Null(Popups.GetActivePopup());

        Press(Key.Escape);
        CardsTransitionPopup toLobby = Popups.GetActivePopup<CardsTransitionPopup>()!;
        Assert.Equal(TransitionPopupTemplates.CardsName, toLobby.Name);
        Assert.Equal(LobbyScene.Name, toLobby.SceneName);

        // Stops at the end of the cover, when the panels have met: the left ones have moved half
        // the reference width to the right and the right ones as far to the left.
        Run(TransitionPopupTemplates.CoverDuration);
        Assert.Equal(Canvas.ReferenceWidth / 2f, toLobby.LeftTopTween!.End.X);
        Assert.Equal(Canvas.ReferenceWidth / 2f, toLobby.LeftTopTween.SceneObject.RectTransform!.AnchoredPosition.X, 2);
        Assert.Equal(-Canvas.ReferenceWidth / 2f, toLobby.RightBottomTween!.SceneObject.RectTransform!.AnchoredPosition.X, 2);

        Run(1f);
        Assert.Equal(LobbyScene.Name, _runtime.Scenes.ActiveSceneName);
        Assert.Null(Popups.GetActivePopup());
        Assert.DoesNotContain(_log.Lines, line => line.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePlayerPanelShowsTheGuestAndTheBalanceAndHasItsLoginButtons(bool sessionStartedAtATable)
    {
        if (sessionStartedAtATable)
        {
            // The social login comes up at the table, where no panel listens; the lobby still shows its state.
            _runtime.Scenes.LoadScene("CometPoker");
            Run(0.2f);
        }

        OpenLobby();

        foreach (string name in new[] { "Credits_Player", "Game_Timer", "Name_Player", "Image_Player", "Login_Facebook", "Logout_Facebook" })
        {
            Assert.NotNull(SceneObject.Find(name));
        }

        Assert.Equal(FacebookClient.GuestName, SceneObject.Find("Name_Player")!.GetComponent<Label>()!.Text);
        // The label groups its digits with commas, so a balance shown as 1,000 is compared as
        // 1000.
        Assert.Equal(Services.Get<SyncClient>(EngineRuntime.Current)!.NumCredits.ToString(System.Globalization.CultureInfo.InvariantCulture), SceneObject.Find("Credits_Player")!.GetComponent<Label>()!.Text.Replace(",", "", StringComparison.Ordinal));
        // Both buttons exist whatever the login state, which is why the search above finds them;
        // the state shows in which graphics are enabled. For a guest the logout button hides its
        // image and its label.
        Assert.True(SceneObject.Find("Login_Facebook")!.GetComponent<Image>()!.Enabled);
        Assert.False(SceneObject.Find("Logout_Facebook")!.GetComponent<Image>()!.Enabled);
        Assert.False(SceneObject.Find("Logout_Facebook")!.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!.Enabled);
    }

    [Theory]
    [InlineData("Sound", false)]
    [InlineData("Music", true)]
    public void TheMuteSwitchesFlipTheAudioServiceAndShowItsState(string name, bool music)
    {
        OpenLobby();
        AudioService audio = Services.Get<AudioService>(EngineRuntime.Current)!;
        Button button = SceneObject.Find(name)!.GetComponent<Button>()!;
        Image face = (Image)button.TargetGraphic!;
        // The sprite shown while unmuted, kept to check that the first click changes it and the
        // second brings it back.
        string playing = face.Sprite!.Name;

        button.OnClick.Invoke();

        Assert.True(music ? audio.MusicMuted : audio.SoundMuted);
        Assert.False(music ? audio.SoundMuted : audio.MusicMuted);
        // The default of 0 makes a mute that was never written to the settings fail here, even if
        // the service itself is muted.
        Assert.Equal(1, _runtime.Settings.GetInt(music ? AudioService.MusicMuteKey : AudioService.SoundMuteKey, 0));
        Assert.NotEqual(playing, face.Sprite!.Name);

        button.OnClick.Invoke();
        Assert.False(music ? audio.MusicMuted : audio.SoundMuted);
        Assert.Equal(playing, face.Sprite!.Name);
    }

    [Fact]
    public void TheMusicLoopsAcrossTheLobbyAndTheTable()
    {
        OpenLobby();
        AudioService audio = Services.Get<AudioService>(EngineRuntime.Current)!;
        Assert.True(audio.PlayingMusic);

        // The service fetched in the lobby is kept and asked again, so it has to go on playing
        // through the scene change.
        _runtime.Scenes.LoadScene("CometPoker");
        Run(0.2f);
        Assert.True(audio.PlayingMusic);
    }

    [Fact]
    public void TheHelpHintPlaysWhenTheLobbyOpensAndTheHelpSwitchPutsItAway()
    {
        OpenLobby();
        TutorialHelper hint = SceneObject.FindComponent<TutorialHelper>()!;
        Assert.True(hint.IsPlaying);
        Assert.NotNull(hint.GetComponent<Image>()!.OverrideSprite);

        // No frame is stepped after the click, so the hint has to be stopped and deactivated
        // within the click itself.
        SceneObject.Find("Help")!.GetComponent<Button>()!.OnClick.Invoke();

        Assert.False(hint.SceneObject.ActiveSelf);
        Assert.False(hint.IsPlaying);
    }

    [Fact]
    public void TheArrowsBrowseTheStrip()
    {
        OpenLobby();

        SceneObject.Find("Next")!.GetComponent<Button>()!.OnClick.Invoke();
        Run(0.3f);
        Assert.Same(Lobby.Items[2], Lobby.FocusedItem);
        Assert.Equal(2f / 3f, Lobby.ScrollRect!.HorizontalPosition, 4);

        // Two clicks with no frame between them must both count, leading from index 2 to index 0
        // while the strip has not yet moved.
        SceneObject.Find("Previous")!.GetComponent<Button>()!.OnClick.Invoke();
        SceneObject.Find("Previous")!.GetComponent<Button>()!.OnClick.Invoke();
        Run(0.3f);
        Assert.Same(Lobby.Items[0], Lobby.FocusedItem);
        Assert.Equal(0f, Lobby.ScrollRect.HorizontalPosition, 4);
    }
}
