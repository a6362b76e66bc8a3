using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A horizontal strip: its content slides inside the viewport (this object's rectangle, clipped), follows
/// drags, and glides on with inertia after a release. The horizontal position runs from 0 (content's left
/// edge at the viewport's left) to 1 (right edges aligned).
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private bool _dragging;
    private float _velocity;

    public RectTransform? Content { get; set; }

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float Velocity => _velocity;

    public bool IsDragging => _dragging;

    private RectTransform Viewport => (RectTransform)Transform;

    /// <summary>How far the content can move: its width beyond the viewport's.</summary>
    private float Travel => Content is null ? 0f : MathF.Max(0f, (Content.Size.X * Content.LocalScale.X) - Viewport.Size.X);

    public float HorizontalPosition
    {
        get
        {
            if (Content is null || Travel <= 0f)
            {
                return 0f;
            }

            float contentLeft = Content.LocalPosition.X + (Content.Rect.X * Content.LocalScale.X);
            return (Viewport.Rect.X - contentLeft) / Travel;
        }

        set
        {
            if (Content is null)
            {
                return;
            }

            float contentLeft = Viewport.Rect.X - (value * Travel);
            Vector3 local = Content.LocalPosition;
            Content.LocalPosition = local with { X = contentLeft - (Content.Rect.X * Content.LocalScale.X) };
        }
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectClip>() is null)
        {
            AddComponent<RectClip>();
        }
    }

    public void OnBeginDrag(PointerEvent pointer)
    {
        _dragging = true;
        _velocity = 0f;
    }

    public void OnDrag(PointerEvent pointer)
    {
        if (Content is null || Travel <= 0f)
        {
            return;
        }

        float delta = -pointer.Delta.X / Travel;
        HorizontalPosition = Math.Clamp(HorizontalPosition + delta, 0f, 1f);
        float dt = EngineRuntime.Current.Clock.DeltaTime;
        if (dt > 0f)
        {
            _velocity = float.Lerp(_velocity, delta / dt, 0.5f);
        }
    }

    public void OnEndDrag(PointerEvent pointer) => _dragging = false;

    /// <summary>Stops any glide at once.</summary>
    public void StopMovement() => _velocity = 0f;

    protected internal override void LateUpdate()
    {
        if (_dragging || !Inertia || _velocity == 0f)
        {
            if (!Inertia)
            {
                _velocity = 0f;
            }

            return;
        }

        float dt = EngineRuntime.Current.Clock.DeltaTime;
        float position = HorizontalPosition + (_velocity * dt);
        if (position is < 0f or > 1f)
        {
            position = Math.Clamp(position, 0f, 1f);
            _velocity = 0f;
        }

        HorizontalPosition = position;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(_velocity) < 0.01f)
        {
            _velocity = 0f;
        }
    }
}
