using System.Numerics;
using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Table;

namespace Game.Content;

/// <summary>
/// The calm popup of a round that won nothing at the multi-hand table: "TRY AGAIN" over the dimmed table. It closes
/// itself after a short pause, or at once when tapped (or on Space).
/// </summary>
internal static class TryAgainPopupTemplate
{
    public const string Name = "Popup_TryAgain";

    public const string Title = "TRY AGAIN";

    /// <summary>Seconds the popup stays before it closes itself.</summary>
    public const float ShowSeconds = 1.2f;

    public static ObjectTemplate Create() => new(Name, Build);

    public static SceneObject Build(EngineRuntime runtime)
    {
        PopupFrame.Parts<Popup> frame = PopupFrame.Build<Popup>(runtime, Name, 0.45f);
        Popup popup = frame.Popup;
        var center = new Vector2(Canvas.ReferenceWidth / 2f, 560f);
        UiBuilder.Image("Band", frame.Content, center, new Vector2(1920f, 170f), new Color(0.02f, 0.04f, 0.12f, 0.7f));
        UiBuilder.Image("RimTop", frame.Content, center + new Vector2(0f, 85f), new Vector2(1920f, 3f), PopupFrame.GoldRim);
        UiBuilder.Image("RimBottom", frame.Content, center - new Vector2(0f, 85f), new Vector2(1920f, 3f), PopupFrame.GoldRim);
        UiBuilder.Label("Title", frame.Content, center, new Vector2(1200f, 140f), Title, 96f, WinPopupTemplate.LossTitleColor, font: UiBuilder.DisplayFont(runtime), shadow: true);

        // The timer's end closes the popup; a tap ends the timer early, so the popup is never closed twice.
        Foundation.Framework.Timer timer = frame.Root.AddComponent<Foundation.Framework.Timer>();
        timer.Duration = ShowSeconds;
        timer.PlayOnAwake = true;
        timer.OnFinish.AddListener(popup.Dismiss);

        Image tapArea = UiBuilder.FillImage("TapToContinue", frame.Root.Transform, Color.Clear, raycastTarget: true);
        Button tap = tapArea.SceneObject.AddComponent<Button>();
        tapArea.SceneObject.AddComponent<SkipKey>();
        tap.OnClick.AddListener(() =>
        {
            if (timer.IsPlaying)
            {
                timer.Stop();
            }
        });

        popup.OpenClip = UiBuilder.Sound(runtime, "Audio/Lose");
        return frame.Root;
    }
}
