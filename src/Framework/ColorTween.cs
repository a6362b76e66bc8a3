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
        _offset = _targets.TryGetColor(out var shown) ? shown : _result;
    }

    protected override void OnUpdate(float factor)
    {
        Color origin = Relative ? _offset : _begin;
        _result = new Color(
            origin.R + ((_end.R - _begin.R) * factor),
            origin.G + ((_end.G - _begin.G) * factor),
            origin.B + ((_end.B - _begin.B) * factor),
            origin.A + ((_end.A - _begin.A) * factor));
        _targets.Paint(_result);
    }
}
