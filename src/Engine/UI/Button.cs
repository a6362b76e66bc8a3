using Engine.Input;

namespace Engine.UI;

/// <summary>A control that calls its click listeners when clicked while interactable; tints its graphic while pressed or disabled.</summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _pressed;
    private Color? _baseColor;

    public SceneEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted for the pressed and disabled looks; the image on the same object by default.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.75f);

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    public void OnPointerClick(PointerEvent pointer)
    {
        if (Interactable)
        {
            OnClick.Invoke();
        }
    }

    public void OnPointerDown(PointerEvent pointer) => _pressed = Interactable;

    public void OnPointerUp(PointerEvent pointer) => _pressed = false;

    protected internal override void LateUpdate()
    {
        if (!TargetGraphic.Exists())
        {
            return;
        }

        // Remember the configured colour the first time, and whenever other code changed it.
        Color current = TargetGraphic.Color;
        if (_baseColor is null || (current != Tinted(_baseColor.Value, PressedTint) && current != Tinted(_baseColor.Value, DisabledTint) && current != _baseColor))
        {
            _baseColor = current;
        }

        Color tint = !Interactable ? DisabledTint : _pressed && Runtime.Input.PointerHeld ? PressedTint : Color.White;
        TargetGraphic.Color = Tinted(_baseColor.Value, tint);
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        if (TargetGraphic.Exists() && _baseColor is { } color)
        {
            TargetGraphic.Color = color;
        }
    }

    internal override void ResetCopiedState() => _pressed = false;

    private static Color Tinted(Color color, Color tint) => color * tint;
}
