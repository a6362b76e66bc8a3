using System.Collections;
using Engine;
using Foundation.Framework;

namespace Game.Shell;

/// <summary>
/// The splash scene's component: shows the title popup and loads the first table at once. The title stays on
/// the popup stack across the scene change and closes by itself.
/// </summary>
internal sealed class Splashscreen : Component
{
    public const string TitlePopupName = "Popup_Title";
    public const string FirstSceneName = "CometPoker";

    protected override void Start() => StartRoutine(ProcessSplash());

    private IEnumerator ProcessSplash()
    {
        PopupService popups = Services.Require<PopupService>(Runtime);
        popups.PushPopup<Popup>(TitlePopupName, true);

        // The loaded table replaces the splash scene, and with it this component.
        AsyncOperation loading = Runtime.Scenes.LoadSceneAsync(FirstSceneName);
        while (!loading.IsDone)
        {
            yield return null;
        }
    }
}
