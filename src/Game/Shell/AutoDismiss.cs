using System.Collections;
using Engine;
using Engine.Input;
using Foundation.Framework;

namespace Game.Shell;

/// <summary>
/// Closes the popup it belongs to by itself: as soon as the scene under it is ready (loaded, its components
/// started and its first frame drawn under the popup), or at once when it is touched, fading out first. Used by
/// the title, which covers the first table from its first frame while that table loads, so it opens without a
/// transition and fades only on its way out.
/// </summary>
internal sealed class AutoDismiss : Component, IPointerClickHandler
{
    private Popup? _popup;
    private bool _dismissed;
    private string _sceneAtCreation = "";

    /// <summary>Played in reverse before the popup is dismissed.</summary>
    public Tween? Fade { get; set; }

    public void OnPointerClick(PointerEvent pointer) => StartRoutine(ProcessClose());

    protected override void Awake()
    {
        _popup = GetComponentInParent<Popup>();

        // The popup is created in the frame its scene load is asked for; the load is done by its first frame.
        _sceneAtCreation = Runtime.Scenes.ActiveSceneName;
    }

    protected override void Start() => StartRoutine(ProcessDismiss());

    private IEnumerator ProcessDismiss()
    {
        while (Runtime.Scenes.ActiveSceneName == _sceneAtCreation)
        {
            yield return null;
        }

        // The frame the load finished in started the scene's components and drew it under the popup: the scene is
        // ready, and nothing is gained by showing the popup any longer.
        yield return null;
        yield return ProcessClose();
    }

    private IEnumerator ProcessClose()
    {
        // Only while it is the top popup: a dismissal pops whatever is on top.
        PopupService? popups = Services.Get<PopupService>(Runtime);
        if (_dismissed || !_popup.Exists() || popups is null || popups.GetActivePopup() != _popup)
        {
            yield break;
        }

        _dismissed = true;
        if (Fade.Exists())
        {
            yield return Fade.PlayReverse(false);
        }

        if (popups.GetActivePopup() == _popup)
        {
            _popup.Dismiss();
        }
    }
}
