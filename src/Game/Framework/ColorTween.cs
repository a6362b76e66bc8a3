/*
 * Blends red, green, blue and alpha separately and writes the same result to a sprite renderer and
 * a graphic, whichever exist. A relative play adds the begin-to-end difference to the colour
 * captured in OnRelative, so that capture must precede the updates that use it.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Foundation.Framework;

/// <summary>Tweens the whole colour of a sprite renderer and an interface graphic.</summary>
public class ColorTween : Tween<Color>
{
    private SpriteRenderer? _spriteRenderer;
    private Graphic? _graphic;

    public SpriteRenderer? TargetSpriteRenderer
    {
        get => _spriteRenderer;
        set => _spriteRenderer = value;
    }

    public Graphic? TargetGraphic
    {
        get => _graphic;
        set => _graphic = value;
    }

    protected override void Awake()
    {
        base.Awake();
        // Fills only targets that are still null, so ones assigned earlier are kept.
        _spriteRenderer ??= GetComponent<SpriteRenderer>();
        _graphic ??= GetComponent<Graphic>();
    }

    /// <summary>A relative play starts from the colour the target shows now.</summary>
    protected override void OnRelative()
    {
        // The renderer wins when both exist, so the graphic also starts from the renderer's
        // colour.
        if (_spriteRenderer.Exists())
        {
            _offset = _spriteRenderer.Color;
        }
        else if (_graphic.Exists())
        {
            _offset = _graphic.Color;
        }
        else
        {
            _offset = _result;
        }
    }

    protected override void OnUpdate(float factor)
    {
        Color origin = Relative ? _offset : _begin;
        // Relative with offset R 0.3, begin 0.2, end 0.6: factor 0.5 gives 0.3 + 0.4 * 0.5 = 0.5,
        // and factor 1 gives 0.7, not _end.
        _result = new Color(
            origin.R + ((_end.R - _begin.R) * factor),
            origin.G + ((_end.G - _begin.G) * factor),
            origin.B + ((_end.B - _begin.B) * factor),
            origin.A + ((_end.A - _begin.A) * factor));
        if (_spriteRenderer.Exists())
        {
            _spriteRenderer.Color = _result;
        }

        if (_graphic.Exists())
        {
            _graphic.Color = _result;
        }
    }
}
