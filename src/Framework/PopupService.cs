using System.Collections;
using Engine;
using Engine.Routines;

namespace Foundation.Framework;

/// <summary>
/// The popup stack. Only the top popup is meant to be shown: a push hides the one beneath with its transition
/// in reverse, a pop hides and destroys the top and shows the one beneath again. While a transition runs the
/// popup blocker covers the screen. At most one transition runs; a new request cancels the running one.
/// </summary>
public sealed class PopupService : PrefabFactoryService<Popup>
{
    private Routine? _transitionRoutine;
    private readonly List<Popup> _popupQueue = [];

    public Blocker? MainBlocker { get; set; }

    /// <summary>Raised by one for the life of each running transition.</summary>
    public Blocker? PopupBlocker { get; set; }

    /// <summary>Parent of every popup instance: a rect transform that covers the screen.</summary>
    public Transform? PopupSpawn { get; set; }

    public int QueueSize => _popupQueue.Count;

    public Popup? FirstPopup => _popupQueue.Count > 0 ? _popupQueue[0] : null;

    public Popup? LastPopup => _popupQueue.Count > 0 ? _popupQueue[^1] : null;

    public T? PushPopup<T>(string prefabName, bool explicitType) where T : Popup
        => PushInstance<T>(prefabName, PopupSpawn, explicitType);

    public T? PushPopup<T>(ObjectTemplate? prefab, bool explicitType) where T : Popup
        => PushInstance<T>(prefab, PopupSpawn, explicitType);

    /// <summary>Closes the top popup; nothing when the stack is empty.</summary>
    public void PopPopup()
    {
        if (_popupQueue.Count == 0)
        {
            return;
        }

        CancelTransition();
        Launch(ProcessPop());
    }

    /// <summary>Destroys every stacked popup, bottom first, and cancels a running transition.</summary>
    public void ClearQueue()
    {
        // A transition left running would go on animating and destroying popups that are gone.
        CancelTransition();
        foreach (Popup popup in _popupQueue)
        {
            if (popup.Exists())
            {
                SceneObject.Destroy(popup.SceneObject);
            }
        }

        _popupQueue.Clear();
    }

    public Popup? GetActivePopup() => LastPopup?.GetComponent<Popup>();

    public T? GetActivePopup<T>() where T : class => LastPopup?.GetComponent<T>();

    protected override void OnInitialize()
    {
        if (!MainBlocker.Exists() || !PopupBlocker.Exists() || !PopupSpawn.Exists())
        {
            // The error's text is fixed; the log line beside it says where the references are set.
            Log.Error("PopupService needs its blockers and its popup spawn: set them in ServicesTemplate.");
            throw new InvalidOperationException("Check the Inspector for missing references.");
        }
    }

    protected override void OnPushInstance(Popup component)
    {
        ArgumentNullException.ThrowIfNull(component);
        RectTransform rect = component.SceneObject.RectTransform
            ?? throw new InvalidOperationException($"Popup '{component.Name}' needs a rect transform at its root.");
        rect.Position = System.Numerics.Vector3.Zero;
        rect.LocalScale = System.Numerics.Vector3.One;
        rect.OffsetMin = System.Numerics.Vector2.Zero;
        rect.OffsetMax = System.Numerics.Vector2.Zero;

        // The new popup starts hidden.
        if (component.TransitionTween.Exists())
        {
            component.TransitionTween.ResetToBegin();
        }

        // Hides a popup that an earlier push left shown (no transition, or hiding cut short).
        if (_popupQueue.Count >= 2)
        {
            Popup beneath = _popupQueue[^2];
            if (beneath.TransitionTween.Exists())
            {
                beneath.TransitionTween.ResetToBegin();
            }

            if (beneath.Exists())
            {
                beneath.SceneObject.SetActive(false);
            }
        }

        _popupQueue.Add(component);
        CancelTransition();
        Launch(ProcessPush());
        if (component.DismissPending)
        {
            PopPopup();
        }
    }

    /// <summary>Whether the popup is on the stack.</summary>
    public bool IsStacked(Popup popup) => _popupQueue.Contains(popup);

    private void Launch(IEnumerator transition)
    {
        Routine routine = StartRoutine(transition);

        // A transition with nothing to play ends inside the call; holding its handle would undo a raise twice.
        _transitionRoutine = routine.IsDone ? null : routine;
    }

    private void CancelTransition()
    {
        if (_transitionRoutine is null || _transitionRoutine.IsDone)
        {
            _transitionRoutine = null;
            return;
        }

        StopRoutine(_transitionRoutine);
        _transitionRoutine = null;

        // The cancelled routine had raised the blocker.
        if (PopupBlocker.Exists())
        {
            PopupBlocker.Count--;
        }
    }

    private IEnumerator ProcessPush()
    {
        RaiseBlocker(1);
        if (_popupQueue.Count >= 2)
        {
            Popup previous = _popupQueue[^2];
            if (previous.TransitionTween.Exists())
            {
                yield return previous.TransitionTween.PlayReverse(false);
                if (previous.Exists())
                {
                    previous.SceneObject.SetActive(false);
                }
            }
        }

        Popup top = _popupQueue[^1];
        if (top.TransitionTween.Exists())
        {
            yield return top.TransitionTween.PlayForward(false);
        }

        RaiseBlocker(-1);
        _transitionRoutine = null;
    }

    private IEnumerator ProcessPop()
    {
        Popup popup = _popupQueue[^1];
        RaiseBlocker(1);
        if (popup.TransitionTween.Exists())
        {
            yield return popup.TransitionTween.PlayReverse(false);
        }

        if (popup.DismissalDelay > 0f)
        {
            yield return new WaitForSeconds(popup.DismissalDelay);
        }

        _popupQueue.Remove(popup);
        SceneObject.Destroy(popup.SceneObject);
        if (_popupQueue.Count > 0)
        {
            Popup top = _popupQueue[^1];
            top.SceneObject.SetActive(true);
            if (top.TransitionTween.Exists())
            {
                yield return top.TransitionTween.PlayForward(false);
            }
        }

        RaiseBlocker(-1);
        _transitionRoutine = null;
    }

    private void RaiseBlocker(int change)
    {
        if (PopupBlocker.Exists())
        {
            PopupBlocker.Count += change;
        }
    }
}
