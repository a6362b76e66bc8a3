using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>An interface element that draws inside its rect transform: an image or a text label.</summary>
public abstract class Graphic : Component, IDrawable, IPointerTarget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element receives pointer input (and so blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{Name}' needs a rect transform for its {GetType().Name}.");

    bool IPointerTarget.ReceivesPointer => RaycastTarget;

    public bool HitTest(Vector2 world) => RectTransform.ContainsWorldPoint(world);

    public abstract void Draw(DrawContext context);
}
