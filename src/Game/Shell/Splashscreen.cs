using System.Collections;
using Engine;
using Foundation.Framework;

namespace Game.Shell;

/// <summary>
/// The splash scene's component: shows the title popup and loads the first table at once, or the lobby when a
/// hand waits at another table (the lobby then points to it). The title stays on the popup stack across the scene
/// change and closes by itself.
/// </summary>
internal sealed class Splashscreen : Component
{
    public const string TitlePopupName = "Popup_Title";
    public const string FirstSceneName = "CometPoker";

    /// <summary>The scene that shows the tables, opened instead of the first table when a hand waits elsewhere.</summary>
    public string LobbySceneName { get; set; } = "";

    /// <summary>The tables' scenes, where a hand may wait.</summary>
    public IReadOnlyList<string> Tables { get; set; } = [];

    protected override void Start() => StartRoutine(ProcessSplash());

    private IEnumerator ProcessSplash()
    {
        PopupService popups = Services.Require<PopupService>(Runtime);
        popups.PushPopup<Popup>(TitlePopupName, true);

        // The loaded table replaces the splash scene, and with it this component.
        string? waiting = WaitingHand.TableOf(Runtime, Tables);
        string first = waiting is not null && waiting != FirstSceneName && LobbySceneName.Length > 0 ? LobbySceneName : FirstSceneName;
        AsyncOperation loading = Runtime.Scenes.LoadSceneAsync(first);
        while (!loading.IsDone)
        {
            yield return null;
        }
    }
}
