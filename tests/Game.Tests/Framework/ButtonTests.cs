/*
 * Checks that game buttons play their click sound once per click and that toggle buttons switch
 * state, label text and announcements together. The constructor records the clips the silent
 * backend starts, registers the service registry and steps one frame. Cases then build a
 * full-screen button from a template and drive it through simulated pointer clicks or direct
 * calls. Failures during component creation arrive as log lines and not as exceptions, so a log
 * capture is open for the length of a case.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Foundation.Framework;
using TestKit;

namespace Game.Tests.Framework;

public sealed class ButtonTests : IDisposable
{
    private readonly EngineRuntime _runtime = EngineRuntime.Reset();
    private readonly LogCapture _log = new();
    private readonly AudioClip _click = Scene.Clip("click", 0.1f);

    public ButtonTests()
    {
        ((SilentAudioBackend)_runtime.Audio).Started += Played.Add;
        // The click sound goes through a service found in the registry, so the registry is
        // registered before a button is made.
        Scene.RegisterRegistryWithPopups();
        _runtime.Step(0.1f);
    }

    public void Dispose() => _log.Dispose();

    /// <summary>The clips the silent backend started, oldest first.</summary>
    private List<AudioClip> Played { get; } = [];

    /// <summary>A full-screen button with the given game button on it, and a label child.</summary>
    private T Button<T>(Label? label = null) where T : GameButton, new()
    {
        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var template = new ObjectTemplate("Hold", () =>
        {
            var root = new SceneObject("Hold", rectTransform: true);
            root.RectTransform!.Stretch();
            root.AddComponent<Image>();
            // The Button goes on before the game button, which looks for one on its own object
            // when created and logs an error if there is none.
            root.AddComponent<Button>();
            T button = root.AddComponent<T>();
            // The clip is set while the template is being built, so the instance has it from the
            // start.
            button.ClickClip = _click;
            return root;
        });
        return template.Instantiate(canvas.Transform).GetComponent<T>()!;
    }

    /// <summary>
    /// The point has to fall inside the stretched button, whose Image is what receives pointer
    /// input.
    /// </summary>
    private void Click() => PointerInput.Click(_runtime, new Vector2(960, 540), 0.1f);

    private static Label LabelOn(GameButton button)
    {
        var child = new SceneObject("Text", rectTransform: true);
        child.Transform.SetParent(button.Transform, worldPositionStays: false);
        return child.AddComponent<Label>();
    }

    [Fact]
    public void ClickingAToggleTwiceSwitchesItOnAndOffWithItsTexts()
    {
        ToggleButton hold = Button<ToggleButton>();
        hold.DefaultLabelText = "HOLD";
        hold.ToggledLabelText = "HELD";
        hold.ButtonLabel = LabelOn(hold);
        var states = new List<bool>();
        var texts = new List<string>();
        // The state passed to the listener is the new one, so the first click reports true.
        hold.OnToggle.AddListener(state =>
        {
            states.Add(state);
            texts.Add(hold.ButtonLabel!.Text);
        });

        Click();
        Assert.Equal("HELD", hold.ButtonLabel.Text);
        Click();

        Assert.Equal([true, false], states);
        Assert.Equal("HOLD", hold.ButtonLabel.Text);
        Assert.False(hold.State);

        // A toggle replaces the click sound.
        Assert.Empty(Played);
    }

    [Fact]
    public void ResetOfASwitchThatIsOffStillAnnouncesOff()
    {
        ToggleButton hold = Button<ToggleButton>();
        hold.DefaultLabelText = "HOLD";
        hold.ButtonLabel = LabelOn(hold);
        hold.ButtonLabel.Text = "something else";
        var states = new List<bool>();
        hold.OnToggle.AddListener(states.Add);

        // The switch is already off, yet both Reset and the assignment announce false: the setter
        // does not filter out unchanged values. It also rewrites the label, replacing the foreign
        // text with the default one.
        hold.Reset();
        hold.State = false;

        Assert.Equal([false, false], states);
        Assert.Equal("HOLD", hold.ButtonLabel.Text);
    }

    [Fact]
    public void ToggleWithoutALabelSwitchesAndAnnounces()
    {
        ToggleButton hold = Button<ToggleButton>();
        var states = new List<bool>();
        hold.OnToggle.AddListener(states.Add);

        // One click and two direct calls give on, off, on. No label is attached, so the text
        // update must cope with null.
        Click();
        hold.Toggle();
        hold.Toggle();

        Assert.Equal([true, false, true], states);
        Assert.True(hold.State);
    }

    [Fact]
    public void AGameButtonEnabledAgainPlaysOneSoundPerClick()
    {
        GameButton deal = Button<GameButton>();
        Assert.Same(deal.GetComponent<Button>(), deal.AttachedButton);

        // The object and the component are each switched off and on again. If enabling added a
        // click listener without disabling having removed the old one, the single click would play
        // more than one sound.
        deal.SceneObject.SetActive(false);
        deal.SceneObject.SetActive(true);
        deal.Enabled = false;
        deal.Enabled = true;
        Click();

        Assert.Equal([_click], Played);
    }

    [Fact]
    public void ADisabledGameButtonDoesNotReact()
    {
        GameButton deal = Button<GameButton>();

        deal.Enabled = false;
        // Raising the event directly bypasses pointer handling, so the silence comes from the game
        // button itself and not from the click missing its target.
        deal.AttachedButton!.OnClick.Invoke();

        Assert.Empty(Played);
    }

    [Fact]
    public void AGameButtonWithoutAButtonFailsWhenCreated()
    {
        new SceneObject("Loose", rectTransform: true).AddComponent<GameButton>();

        // AddComponent does not throw here. The failure is logged, so the log is the place to look
        // for it.
        Assert.Contains(_log.Lines, line => line.Level == LogLevel.Error && line.Message.Contains("No Button component attached to GameObject.", StringComparison.Ordinal));
    }
}
