using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Controls;
using Game.Session;
using Game.Shell;

namespace Game.Content;

/// <summary>
/// The popup of a login confirmed on another device, in the frame of the game's other popups: a title, where
/// to go, the code in large type in a meter window, and the OPEN IN BROWSER and CANCEL buttons.
/// </summary>
internal static class LoginCodePopupTemplate
{
    public const string Name = LoginCodePopup.TemplateName;

    /// <summary>Where the popup service finds the template.</summary>
    public const string Path = "Prefabs/" + ServicesTemplate.PopupDirectory + "/" + Name;

    public static readonly Vector2 PanelSize = new(1100f, 720f);

    public static readonly Color HintColor = Color.FromHex("#B9C6E8");

    public static ObjectTemplate Create() => new(Name, Build);

    public static SceneObject Build(EngineRuntime runtime)
    {
        PopupFrame.Parts<LoginCodePopup> frame = PopupFrame.Build<LoginCodePopup>(runtime, Name, 0.6f);
        LoginCodePopup popup = frame.Popup;
        Vector2 center = PopupFrame.ScreenCenter;
        Transform inside = PopupFrame.CenteredPanel(frame, PanelSize).Transform;
        float middle = PanelSize.X / 2f;

        UiBuilder.Label("Title", inside, new Vector2(middle, 618f), new Vector2(940f, 100f), "LOG IN WITH FACEBOOK", 64f, PopupFrame.Gold, font: UiBuilder.DisplayFont(runtime), shadow: true);

        // Filled in with the prompt's address when the popup is shown.
        popup.InstructionLabel = UiBuilder.Label("Instruction", inside, new Vector2(middle, 500f), new Vector2(900f, 110f), "", 40f, Color.White);

        BuildCodeInset(inside, new Vector2(middle, 350f), new Vector2(760f, 160f));
        Label code = UiBuilder.Label("Code", inside, new Vector2(middle, 350f), new Vector2(700f, 140f), "", 104f, Color.White, font: UiBuilder.DisplayFont(runtime), shadow: true);
        code.LineSpacing = 0f;
        popup.CodeLabel = code;

        UiBuilder.Label("Waiting", inside, new Vector2(middle, 228f), new Vector2(900f, 50f), "Waiting for you to confirm. This closes by itself.", 28f, HintColor);

        Button open = PillButton("Open", inside, new Vector2(middle - 235f, 112f), "OPEN IN BROWSER", "Ui/Buttons/Pill_Emerald_Normal", Color.FromHex("#1E8A4C"));
        open.OnClick.AddListener(popup.OpenAddress);
        Button cancel = PillButton("Cancel", inside, new Vector2(middle + 235f, 112f), "CANCEL", "Ui/Buttons/Pill_Ruby_Normal", Color.FromHex("#A8243A"));
        cancel.OnClick.AddListener(popup.Cancel);

        // By keys: LEFT / RIGHT frame one of the two, ENTER presses it.
        KeyList keys = inside.SceneObject.AddComponent<KeyList>();
        keys.Items = [open, cancel];
        keys.Focus(open);

        popup.OpenClip = UiBuilder.Sound(runtime, ShellArt.PopupOpen);
        return frame.Root;
    }

    /// <summary>The dark, gold-rimmed window of the meters, so the code reads like the game's other numbers.</summary>
    private static void BuildCodeInset(Transform parent, Vector2 center, Vector2 size)
    {
        EngineRuntime runtime = parent.Runtime;
        Sprite? window = UiBuilder.SlicedSprite(runtime, TableStyle.MeterPanelPath, TableStyle.MeterPanelBorder);
        UiBuilder.Image("CodeInset", parent, center, size, window is null ? TableStyle.MeterPanel : Color.White, window);
    }

    private static Button PillButton(string name, Transform parent, Vector2 center, string caption, string picture, Color plain)
    {
        EngineRuntime runtime = parent.Runtime;
        Sprite? pill = UiBuilder.SlicedSprite(runtime, picture, 45f);
        return UiBuilder.Button(name, parent, center, new Vector2(420f, 116f), caption, pill is null ? plain : Color.White, pill, fontSize: 38f);
    }
}
