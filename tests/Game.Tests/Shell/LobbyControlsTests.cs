/*
 * Loads the registered lobby scene and works it as a player would, with keys and clicks, checking
 * the popup that each control opens or closes. The constructor resets the engine runtime,
 * registers the game content, loads the lobby and lets it settle. Press and Touch feed input and
 * step frames, while OpenPopup and Texts read the result from the popup service. Two tests skip
 * the input and build the rules popup directly to inspect its labels.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Foundation.Framework;
using Game.Content;
using Game.Controls;
using Game.Shell;
using TestKit;

namespace Game.Tests.Shell;

/// <summary>The lobby's controls each show something: the login notice, the rules, the quit question.</summary>
public sealed class LobbyControlsTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly EngineRuntime _runtime;
    /// <summary>
    /// Field initialisers run before the constructor body, so log capture is already in place when
    /// the runtime is reset and the lobby loads.
    /// </summary>
    private readonly LogCapture _log = new();

    public LobbyControlsTests()
    {
        _runtime = EngineRuntime.Reset();
        GameContent.Register(_runtime);
        _runtime.Scenes.LoadScene(LobbyScene.Name);
        // Ten frames let the lobby finish opening before a test sends its first input.
        Run(0.5f);
    }

    public void Dispose() => _log.Dispose();

    private static PopupService Popups => Services.Get<PopupService>(EngineRuntime.Current)!;

    /// <summary>
    /// Looked up on each use, because a test may load the lobby again and a stored reference would
    /// belong to the earlier scene.
    /// </summary>
    private GameSelect Lobby => SceneObject.FindComponent<GameSelect>()!;

    /// <summary>
    /// Null when no popup is active, which is how the tests recognise a closed one.
    /// </summary>
    private string? OpenPopup => Popups.GetActivePopup()?.Name;

    private void Run(float seconds) => Stepping.Run(_runtime, seconds, Frame);

    /// <summary>
    /// Steps a single frame, enough for the key to be read. A popup that opens or closes in
    /// response needs a Run afterwards.
    /// </summary>
    private void Press(Key key)
    {
        _runtime.Input.PressKey(key);
        _runtime.Step(Frame);
    }

    /// <summary>
    /// Finds the control by its object name, so renaming it in the scene breaks the test. The half
    /// second after the click covers the popup's transition.
    /// </summary>
    private void Touch(string control)
    {
        PointerInput.Click(_runtime, SceneObject.Find(control)!.GetComponent<Button>()!, Frame);
        Run(0.5f);
    }

    [Fact]
    public void EscapeAsksQuitAndNoOrEscapeKeepsTheGameOpen()
    {
        int quits = 0;
        // Quitting is an event raised to the host, so the test can count requests while the
        // runtime goes on.
        _runtime.App.QuitRequested += () => quits++;

        Press(Key.Escape);
        Run(0.5f);
        Assert.Equal(QuitPopupTemplate.Name, OpenPopup);
        Assert.Contains("QUIT?", Texts());

        Touch("No");
        Assert.Null(OpenPopup);

        Press(Key.Escape);
        Run(0.5f);
        // The second ESCAPE meets the open question and must close it, not open another.
        Press(Key.Escape);
        Run(0.5f);
        Assert.Null(OpenPopup);
        Assert.Equal(0, quits);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void YesOrEnterAtTheQuestionAsksTheHostToClose(bool byKey)
    {
        int quits = 0;
        _runtime.App.QuitRequested += () => quits++;
        Press(Key.Escape);
        Run(0.5f);

        if (byKey)
        {
            // No arrow key comes first, so ENTER alone must mean yes. The request also has to come
            // within the one frame that Press steps.
            Press(Key.Enter);
        }
        else
        {
            Touch("Yes");
        }

        Assert.Equal(1, quits);
    }

    [Fact]
    public void LogInWithoutAnOnlineLoginSaysSoInAPopup()
    {
        Touch("Login_Facebook");

        Assert.Equal(LoginUnavailablePopupTemplate.Name, OpenPopup);
        Assert.Contains(LoginUnavailablePopupTemplate.Message, Texts());
    }

    [Theory]
    [InlineData("Rules")]
    [InlineData("Help")]
    public void RulesAndHelpShowTheRulesOfTheTableInFocusInTheGame(string control)
    {
        // Moves the focus off the table the lobby opens on, so rules fixed to that first table
        // would fail the test.
        Press(Key.Right);
        Run(0.5f);
        // The focused index is used to look up LobbyScene.Tables, so the items in the lobby must
        // keep the order of that list.
        string focused = LobbyScene.Tables[Lobby.FocusedIndex].DisplayName;

        Touch(control);

        Assert.Equal(RulesPopupTemplate.Name, OpenPopup);
        string[] texts = Texts();
        Assert.Contains("HOW TO PLAY · " + focused, texts);
        // The line breaks on both sides require HANDS to be a heading on its own line, with text
        // before and after it.
        Assert.Contains(texts, text => text.Contains("\nHANDS\n", StringComparison.Ordinal));
        Assert.Contains(texts, text => text.Contains("ROYAL FLUSH", StringComparison.Ordinal));
        Assert.Contains(texts, text => text.Contains("SPACE / ENTER", StringComparison.Ordinal));

        Press(Key.Escape);
        Run(0.5f);
        Assert.Null(OpenPopup);
    }

    /// <summary>The rules by keys: the frame starts on CLOSE, so ENTER closes them; RIGHT frames MORE ON THE WEB.</summary>
    [Fact]
    public void EnterClosesTheRulesAndRightFramesTheWebLink()
    {
        Touch("Rules");
        Run(0.5f);
        Game.Controls.KeyList keys = Popups.GetActivePopup()!.GetComponentInChildren<Game.Controls.KeyList>()!;
        Assert.Equal("Close", keys.FocusedButton!.Name);
        Press(Key.Right);
        Assert.Equal("Web", keys.FocusedButton!.Name);
        // Takes the frame back to CLOSE. Without this, ENTER would press the web link and the
        // rules would stay open.
        Press(Key.Left);

        Press(Key.Enter);
        Run(0.5f);
        Assert.Null(OpenPopup);
    }

    [Theory]
    [InlineData("CometPoker", "CometPoker")]
    [InlineData("OtterPoker", "OtterPoker")]
    [InlineData("LotusPoker", "LotusPoker")]
    [InlineData(StatsScene.Name, "OtterPoker")] // not a table: the lobby's first focus
    public void TheLobbyFocusesTheTableThePlayerLeft(string left, string focused)
    {
        // An empty stand-in for the scene left: only its name matters to the lobby.
        _runtime.Scenes.Register(left, () => { });
        // The lobby takes its first focus from the scene that was active before it, so that scene
        // must be loaded first.
        _runtime.Scenes.LoadScene(left);
        _runtime.Scenes.LoadScene(LobbyScene.Name);
        Run(0.5f);

        Assert.Equal(focused, LobbyScene.Tables[Lobby.FocusedIndex].SceneName);
    }

    [Fact]
    public void EveryRulesTextIsAtLeastTheLegibleSize()
    {
        foreach (LobbyTable table in LobbyScene.Tables)
        {
            // The popup is built without being pushed to the popup service, so the test owns the
            // object and destroys it before going on to the next table.
            SceneObject rules = RulesPopupTemplate.Build(_runtime, table);
            foreach (Label label in rules.GetComponentsInChildren<Label>())
            {
                Assert.True(label.FontSize >= 24f, $"'{label.Text}' is {label.FontSize} units high.");
            }

            SceneObject.Destroy(rules);
        }
    }

    [Fact]
    public void TheRulesListEveryKeyTheGameReadsFromTheKeysItself()
    {
        SceneObject rules = RulesPopupTemplate.Build(_runtime, LobbyScene.Tables[0]);
        // Single throws when no label or more than one has the name, so each column must remain
        // one label.
        string Text(string name) => rules.GetComponentsInChildren<Label>().Single(label => label.SceneObject.Name == name).Text;

        // Captions and meanings are separate labels whose lines pair up by position. Comparing
        // both with the same sequence keeps line n of one beside line n of the other.
        Assert.Equal(string.Join('\n', GameKeys.All.Select(binding => binding.Caption)), Text("KeyNames"));
        Assert.Equal(string.Join('\n', GameKeys.All.Select(binding => binding.Meaning)), Text("KeyMeanings"));

        // Every key the game can read has its line: a key added without one fails here. Backspace is mapped for
        // typing and does nothing at the tables or in the lobby.
        Key[] listed = [.. GameKeys.All.SelectMany(binding => binding.Keys)];
        Key[] unlisted = [.. Enum.GetValues<Key>().Where(key => key is not (Key.None or Key.Tab or Key.Backspace) && !listed.Contains(key))];
        Assert.Empty(unlisted);
        SceneObject.Destroy(rules);
    }

    /// <summary>
    /// Needs an open popup, and fails on the null service result when there is none.
    /// </summary>
    private static string[] Texts() => [.. Popups.GetActivePopup()!.GetComponentsInChildren<Label>().Select(label => label.Text)];
}
