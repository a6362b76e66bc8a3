/*
 * Builds the lobby's quit question as a wired object tree: PopupFrame supplies the root, dimmed
 * backdrop and opening transition, and the panel on it holds two labels and two buttons. The
 * buttons call the QuitPopup component's own methods, so what an answer does is decided there.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Shell;

namespace Game.Content;

/// <summary>"Popup_Quit": the lobby's question before the game closes, with YES (Enter) and NO (Escape).</summary>
internal static class QuitPopupTemplate
{
    public const string Name = "Popup_Quit";

    /// <summary>
    /// The labels centre on this width, but the buttons have fixed centres, so a new width needs
    /// those moved too.
    /// </summary>
    public static readonly Vector2 PanelSize = new(900f, 480f);

    public static ObjectTemplate Create() => new(Name, Build);

    public static SceneObject Build(EngineRuntime runtime)
    {
        PopupFrame.Parts<QuitPopup> frame = PopupFrame.Build<QuitPopup>(runtime, Name, 0.6f);
        Vector2 center = PopupFrame.ScreenCenter;
        Image panel = PopupFrame.CenteredPanel(frame, PanelSize);
        Transform inside = panel.Transform;

        UiBuilder.Label("Title", inside, new Vector2(PanelSize.X / 2f, 370f), new Vector2(800f, 110f), "QUIT?", 80f, PopupFrame.Gold, font: UiBuilder.DisplayFont(runtime), shadow: true);
        UiBuilder.Label("Message", inside, new Vector2(PanelSize.X / 2f, 250f), new Vector2(800f, 60f), "Your credits and settings are kept.", 36f, Color.White);

        QuitPopup popup = frame.Popup;
        popup.OpenClip = UiBuilder.Sound(runtime, ShellArt.PopupOpen);
        // At 300 wide, centres 260 and 640 span 110 to 410 and 490 to 790, symmetric about the
        // panel's middle, 450.
        Button yes = Choice(inside, "Yes", new Vector2(260f, 110f), "YES", "ENTER");
        yes.OnClick.AddListener(popup.Confirm);
        Button no = Choice(inside, "No", new Vector2(640f, 110f), "NO", "ESC");
        no.OnClick.AddListener(popup.Dismiss);
        return frame.Root;
    }

    private static Button Choice(Transform inside, string name, Vector2 center, string caption, string key)
    {
        EngineRuntime runtime = inside.Runtime;
        Engine.Rendering.Sprite? pill = UiBuilder.SlicedSprite(runtime, "Ui/Buttons/Pill_Amber_Normal", 45f);
        // White leaves the picture's own colours untinted; without a picture the button is plain
        // rim gold.
        Button button = UiBuilder.Button(name, inside, center, new Vector2(300f, 110f), caption, pill is null ? PopupFrame.GoldRim : Color.White, pill, fontSize: 44f);
        // Half the button's width, just below its lower edge.
        KeyCap.Add(button.Transform, new Vector2(150f, -6f), key);
        return button;
    }
}
