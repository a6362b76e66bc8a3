using Foundation.Framework;

namespace Game.Shell;

/// <summary>A button that leaves for a named scene through the card transition.</summary>
internal class SceneButton : GameButton
{
    public const string TransitionPopupName = "Popup_Transition_Cards";

    /// <summary>Seconds the card transition takes to cover the screen.</summary>
    public float Duration { get; set; } = 0.2f;

    public string SceneName { get; set; } = "";

    protected override void OnClick()
    {
        base.OnClick();
        PopupService popups = Services.Require<PopupService>(Runtime);
        CardsTransitionPopup? popup = popups.PushPopup<CardsTransitionPopup>(TransitionPopupName, true);
        if (popup is not null)
        {
            popup.Duration = Duration;
            popup.SceneName = SceneName;
        }
    }
}
