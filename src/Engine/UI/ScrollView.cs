using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A horizontal strip: its content slides inside the viewport (this object's rectangle, clipped), follows
/// drags, and glides on with inertia after a release. The horizontal position runs from 0 (content's left
/// edge at the viewport's left) to 1 (right edges aligned). The content may sit anywhere below the viewport.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float _draggedThisFrame;

    public RectTransform? Content { get; set; }

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>The glide speed in horizontal positions per second.</summary>
    public float Velocity { get; private set; }

    public bool IsDragging { get; private set; }

    private RectTransform Viewport => (RectTransform)Transform;

    public float HorizontalPosition
    {
        get
        {
            if (Content is null)
            {
                return 0f;
            }

            (float left, float right) = ContentEdges(Content);
            float travel = Travel(left, right);
            return travel <= 0f ? 0f : (Viewport.Rect.X - left) / travel;
        }

        set
        {
            if (Content is null)
            {
                return;
            }

            (float left, float right) = ContentEdges(Content);
            float wantedLeft = Viewport.Rect.X - (value * MathF.Max(0f, Travel(left, right)));
            MoveContent(Content, wantedLeft - left);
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
        IsDragging = true;
        Velocity = 0f;
        _draggedThisFrame = 0f;
    }

    public void OnDrag(PointerEvent pointer)
    {
        if (Content is null)
        {
            return;
        }

        (float left, float right) = ContentEdges(Content);
        float travel = Travel(left, right);
        if (travel <= 0f)
        {
            return;
        }

        // The pointer moves in canvas units; the viewport's own units differ by its scale.
        float scale = Viewport.LossyScale.X;
        float delta = scale == 0f ? 0f : -pointer.Delta.X / scale / travel;
        float before = HorizontalPosition;
        HorizontalPosition = Math.Clamp(before + delta, 0f, 1f);
        _draggedThisFrame += HorizontalPosition - before;
    }

    public void OnEndDrag(PointerEvent pointer) => IsDragging = false;

    /// <summary>Stops any glide at once.</summary>
    public void StopMovement() => Velocity = 0f;

    protected internal override void LateUpdate()
    {
        float dt = Runtime.Clock.DeltaTime;
        if (IsDragging)
        {
            // The speed follows the drag, smoothed over frames; holding still while pressed brings it to rest.
            if (dt > 0f)
            {
                Velocity = float.Lerp(Velocity, _draggedThisFrame / dt, 0.5f);
            }

            _draggedThisFrame = 0f;
            return;
        }

        if (!Inertia)
        {
            Velocity = 0f;
            return;
        }

        if (Velocity == 0f)
        {
            return;
        }

        float position = HorizontalPosition + (Velocity * dt);
        if (position is < 0f or > 1f)
        {
            position = Math.Clamp(position, 0f, 1f);
            Velocity = 0f;
        }

        HorizontalPosition = position;
        Velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(Velocity) < 0.01f)
        {
            Velocity = 0f;
        }
    }

    internal override void ResetCopiedState()
    {
        IsDragging = false;
        Velocity = 0f;
        _draggedThisFrame = 0f;
    }

    /// <summary>How far the content can move: its width beyond the viewport's.</summary>
    private float Travel(float left, float right) => right - left - Viewport.Size.X;

    /// <summary>The content's left and right edges in the viewport's local units.</summary>
    private (float Left, float Right) ContentEdges(RectTransform content)
    {
        Matrix4x4 toViewport = content.LocalToWorld * Viewport.WorldToLocal;
        RectF rect = content.Rect;
        float a = Vector3.Transform(new Vector3(rect.X, rect.Y, 0f), toViewport).X;
        float b = Vector3.Transform(new Vector3(rect.XMax, rect.Y, 0f), toViewport).X;
        return (MathF.Min(a, b), MathF.Max(a, b));
    }

    /// <summary>Slides the content sideways by a distance in the viewport's local units.</summary>
    private void MoveContent(RectTransform content, float distance)
    {
        Vector3 world = Vector3.TransformNormal(new Vector3(distance, 0f, 0f), Viewport.LocalToWorld);
        content.Position += world;
    }
}
