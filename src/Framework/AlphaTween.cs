using Engine.Rendering;
using Engine.UI;

namespace Foundation.Framework;

/// <summary>Tweens the alpha of a sprite renderer and an interface graphic, leaving red, green and blue alone.</summary>
public class AlphaTween : Tween<float>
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
        // The base reaction may apply the begin or end value; that reaches configured targets only.
        base.Awake();
        _targets.FindMissing(this);
    }

    /// <summary>A relative play starts from the alpha the target shows now.</summary>
    protected override void OnRelative()
    {
        Offset = _targets.TryGetColor(out var shown) ? shown.A : Result;
    }

    protected override void OnUpdate(float factor)
    {
        float origin = Relative ? Offset : Begin;
        Result = origin + ((End - Begin) * factor);
        _targets.PaintAlpha(Result);
    }
}
