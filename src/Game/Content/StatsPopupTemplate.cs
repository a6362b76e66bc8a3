using Engine;
using Foundation.Framework;
using Game.Stats;

namespace Game.Content;

/// <summary>
/// "Popup_Stats": the statistics screen over the lobby or a table, so a hand in play waits beneath it. Its back
/// control, Escape and S close it.
/// </summary>
internal static class StatsPopupTemplate
{
    public const string Name = StatsShortcut.PopupName;

    public static ObjectTemplate Create() => new(Name, Build);

    private static SceneObject Build(EngineRuntime runtime)
    {
        PopupFrame.Parts<Popup> frame = PopupFrame.Build<Popup>(runtime, Name, 0.6f);
        Popup popup = frame.Popup;
        popup.OpenClip = UiBuilder.Sound(runtime, ShellArt.PopupOpen);
        StatsScreenBuilder.Build(frame.Content, popup.Dismiss);
        return frame.Root;
    }
}
