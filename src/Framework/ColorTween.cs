using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Foundation.Framework;

/// <summary>Tweens the whole colour of a sprite renderer and an interface graphic.</summary>
internal class ColorTween : Tween<Color>
{
    private readonly ColorTargets _targets = new();

    public SpriteRenderer? TargetSpriteRenderer
    {
        get => _targets.SpriteRenderer;
        set => _targets.SpriteRenderer = value;
    }

    public Graphic? TargetGraphic
    {
        get => _targets.Graphic;
        set => _targets.Graphic = value;
    }

    protected override void Awake()
    {
        base.Awake();
        _targets.FindMissing(this);
    }

    /// <summary>A relative play starts from the colour the target shows now.</summary>
    protected override void OnRelative()
    {
        Offset = _targets.TryGetColor(out var shown) ? shown : Result;
    }

    protected override void OnUpdate(float factor)
    {
        Color origin = Relative ? Offset : Begin;
        Result = new Color(
            origin.R + ((End.R - Begin.R) * factor),
            origin.G + ((End.G - Begin.G) * factor),
            origin.B + ((End.B - Begin.B) * factor),
            origin.A + ((End.A - Begin.A) * factor));
        _targets.Paint(Result);
    }
}
