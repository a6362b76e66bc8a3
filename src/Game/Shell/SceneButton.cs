using Foundation.Framework;

namespace Game.Shell;

/// <summary>A button that leaves for a named scene through the card transition.</summary>
internal class SceneButton : GameButton
{
    public const string TransitionPopupName = "Popup_Transition_Cards";

    private float _duration = 0.2f;
    private string _sceneName = "";

    /// <summary>Seconds the card transition takes to cover the screen.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value;
    }

    public string SceneName
    {
        get => _sceneName;
        set => _sceneName = value;
    }

    protected override void OnClick()
    {
        base.OnClick();
        PopupService popups = Services.Require<PopupService>(Runtime);
        CardsTransitionPopup? popup = popups.PushPopup<CardsTransitionPopup>(TransitionPopupName, true);
        if (popup is not null)
        {
            popup.Duration = _duration;
            popup.SceneName = _sceneName;
        }
    }
}
