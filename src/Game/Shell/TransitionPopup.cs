using System.Collections;
using Engine;
using Engine.Routines;
using Foundation.Framework;
using Game.Table;

namespace Game.Shell;

/// <summary>
/// A popup that closes over the current scene with its transition, loads the next scene behind it, and then
/// dismisses itself, uncovering the new scene. It lives on the popup stack of the registry object, so it
/// outlives the scene it covers.
/// </summary>
public class TransitionPopup : Popup, ISceneTransition
{
    /// <summary>The scene to load; set by whoever pushes the popup, right after the push.</summary>
    public string SceneName { get; set; } = "";

    /// <summary>Length of the transition in seconds; setting it sets the transition tween's duration.</summary>
    public float Duration
    {
        get => TransitionTween.Exists() ? TransitionTween.Duration : 0f;
        set
        {
            if (TransitionTween.Exists())
            {
                TransitionTween.Duration = value;
            }
        }
    }

    /// <summary>What a table sets when it pushes the popup to take the player back to the lobby.</summary>
    string ISceneTransition.SceneName
    {
        set => SceneName = value;
    }

    /// <summary>Called once the popup has fully covered the old scene, just before the load starts.</summary>
    public virtual void TransitionedIn()
    {
    }

    protected override void Start() => StartRoutine(ProcessOpen());

    /// <summary>The opening routine; it reads the scene name and the duration only after its first wait.</summary>
    protected virtual IEnumerator ProcessOpen() => ProcessTransition();

    protected IEnumerator ProcessTransition()
    {
        // The transition was started forward by the push; this wait lets it finish covering the screen.
        yield return new WaitForSeconds(Duration);
        TransitionedIn();

        AsyncOperation loading = Runtime.Scenes.LoadSceneAsync(SceneName);
        while (!loading.IsDone)
        {
            yield return null;
        }

        Dismiss();
    }
}
