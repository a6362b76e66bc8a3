using System.Numerics;
using Engine.Rendering;

namespace Engine.Input;

/// <summary>
/// Turns this frame's pointer state into events: press and release go to the topmost element under the
/// pointer that handles them; a click is a press and a release on the same element without a drag; a drag
/// starts once the pressed pointer moves past <see cref="DragThreshold"/> canvas units from where it was
/// pressed, and its begin, moves and end go to the drag handler at the element where it started.
/// </summary>
internal sealed class PointerDispatcher(EngineRuntime runtime)
{
    public const float DragThreshold = 10f;

    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private SceneObject? _pressTarget;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;
    private bool _pressed;
    private bool _dragging;

    public void Dispatch()
    {
        InputState input = runtime.Input;
        Vector2 position = input.PointerPosition;

        if (input.PointerPressedThisFrame)
        {
            _pressed = true;
            _dragging = false;
            _pressPosition = position;
            _lastPosition = position;
            _pressTarget = SceneRenderer.HitTest(runtime, position);
            _clickTarget = FindHandler<IPointerClickHandler>(_pressTarget);
            _dragTarget = FindHandler<IDragHandler>(_pressTarget) ?? FindHandler<IEndDragHandler>(_pressTarget) ?? FindHandler<IBeginDragHandler>(_pressTarget);
            Send<IPointerDownHandler>(FindHandler<IPointerDownHandler>(_pressTarget), position, Vector2.Zero, static (h, e) => h.OnPointerDown(e));
        }

        if (_pressed && position != _lastPosition)
        {
            Vector2 delta = position - _lastPosition;
            // Past the threshold the press is a drag, whether or not anything handles drags: it is no click any more.
            if (!_dragging && Vector2.Distance(position, _pressPosition) > DragThreshold)
            {
                _dragging = true;
                Send<IBeginDragHandler>(_dragTarget, position, delta, static (h, e) => h.OnBeginDrag(e));
            }

            if (_dragging)
            {
                Send<IDragHandler>(_dragTarget, position, delta, static (h, e) => h.OnDrag(e));
            }

            _lastPosition = position;
        }

        if (input.PointerReleasedThisFrame && _pressed)
        {
            _pressed = false;
            SceneObject? releaseTarget = SceneRenderer.HitTest(runtime, position);
            Send<IPointerUpHandler>(FindHandler<IPointerUpHandler>(releaseTarget), position, Vector2.Zero, static (h, e) => h.OnPointerUp(e));
            if (_dragging)
            {
                Send<IEndDragHandler>(_dragTarget, position, Vector2.Zero, static (h, e) => h.OnEndDrag(e));
            }
            else if (_clickTarget.Exists() && FindHandler<IPointerClickHandler>(releaseTarget) == _clickTarget)
            {
                // One line a click, naming what took it: the log says which control a player's touch reached.
                Log.Info($"Click on '{_clickTarget.Name}'.");
                Send<IPointerClickHandler>(_clickTarget, position, Vector2.Zero, static (h, e) => h.OnPointerClick(e));
            }

            _dragging = false;
            _pressTarget = null;
            _clickTarget = null;
            _dragTarget = null;
        }
    }

    private PointerEvent Event(Vector2 position, Vector2 delta)
        => new() { Position = position, PressPosition = _pressPosition, Delta = delta, PressTarget = _pressTarget };

    /// <summary>The element itself or its nearest ancestor with an enabled handler of this kind.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? hit) where T : class
    {
        for (Transform? current = hit?.Transform; current is not null; current = current.Parent)
        {
            foreach (Component component in current.SceneObject.Components)
            {
                if (component is T && component.IsActiveAndEnabled)
                {
                    return current.SceneObject;
                }
            }
        }

        return null;
    }

    /// <summary>Sends the event to every enabled handler of this kind on the target; the handlers are static so a frame without events allocates nothing.</summary>
    private void Send<T>(SceneObject? target, Vector2 position, Vector2 delta, Action<T, PointerEvent> send) where T : class
    {
        if (!target.Exists())
        {
            return;
        }

        PointerEvent pointer = Event(position, delta);
        foreach (Component component in target.Components.ToArray())
        {
            if (component is T handler && component.IsActiveAndEnabled)
            {
                try
                {
                    send(handler, pointer);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception);
                }
            }
        }
    }
}
