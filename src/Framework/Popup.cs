using Engine;
using Engine.Audio;

namespace Foundation.Framework;

/// <summary>
/// A dialog or full-screen overlay stacked by the <see cref="PopupService"/>. Its transition tween shows it
/// when played forward and hides it when played in reverse.
/// </summary>
public class Popup : Component
{
    public delegate void VoidDelegate();

    /// <summary>Raised once, when the popup is destroyed (popped, cleared or destroyed with its parent).</summary>
    public event VoidDelegate? PopupClosed;

    /// <summary>Extra wait after the closing transition before the popup is destroyed.</summary>
    public float DismissalDelay { get; set; }

    /// <summary>Played once when the popup is created.</summary>
    public AudioClip? OpenClip { get; set; }

    /// <summary>The show and hide animation; the first tween on the popup's object when none is configured.</summary>
    public Tween? TransitionTween { get; set; }

    /// <summary>Closes the top popup of the stack, whichever that is.</summary>
    public void Dismiss()
    {
        if (Services.Get<PopupService>(Runtime) is not { } popups)
        {
            return;
        }

        // A popup whose own timer ends as it wakes (a frame longer than its stay) is not stacked yet: it closes as
        // soon as it is, instead of closing whatever popup is on top now, or nothing, and staying open for good.
        if (!popups.IsStacked(this))
        {
            DismissPending = true;
            return;
        }

        popups.PopPopup();
    }

    /// <summary>Asked to close before the popup service stacked it; the service closes it once stacked.</summary>
    internal bool DismissPending { get; private set; }

    protected override void Awake()
    {
        AudioService.PlayOnce(Runtime, OpenClip);

        if (!TransitionTween.Exists())
        {
            TransitionTween = GetComponent<Tween>();
        }
    }

    protected override void OnDestroy() => PopupClosed?.Invoke();
}
