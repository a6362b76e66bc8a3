/*
 * Turns a name, a title, a message and a caption into a complete one-button popup, so that the
 * notice templates differ only in their texts and share one layout, sound and way of closing.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Table;
using Foundation.Framework;

namespace Game.Content;

/// <summary>A plain notice popup: a gold-rimmed panel with a title, a message and one button that closes it.</summary>
internal static class NoticePopupBuilder
{
    public static readonly Vector2 PanelSize = new(1000f, 560f);

    public static SceneObject Build(EngineRuntime runtime, string name, string title, string message, string buttonCaption)
    {
        PopupFrame.Parts<Popup> frame = PopupFrame.Build<Popup>(runtime, name, 0.6f);
        Image panel = PopupFrame.CenteredPanel(frame, PanelSize);
        Transform inside = panel.Transform;

        // Heights count from the panel's bottom: title 395 to 505, message 225 to 375, button 52
        // to 168, so the message has room for two lines without touching either.
        UiBuilder.Label("Title", inside, new Vector2(PanelSize.X / 2f, 450f), new Vector2(900f, 110f), title, 72f, PopupFrame.Gold, font: UiBuilder.DisplayFont(runtime), shadow: true);
        UiBuilder.Label("Message", inside, new Vector2(PanelSize.X / 2f, 300f), new Vector2(860f, 150f), message, 38f, Color.White);

        Engine.Rendering.Sprite? pill = UiBuilder.SlicedSprite(runtime, "Ui/Buttons/Pill_Amber_Normal", 45f);
        Button button = UiBuilder.Button("Button", inside, new Vector2(PanelSize.X / 2f, 110f), new Vector2(440f, 116f), buttonCaption, pill is null ? PopupFrame.GoldRim : Color.White, pill, fontSize: 40f);
        Popup popup = frame.Popup;
        popup.OpenClip = UiBuilder.Sound(runtime, ShellArt.PopupOpen);
        // Closing is all the button does here; a refill promised in the message is not wired by
        // this builder.
        button.OnClick.AddListener(popup.Dismiss);
        button.SceneObject.AddComponent<SkipKey>();
        return frame.Root;
    }
}
