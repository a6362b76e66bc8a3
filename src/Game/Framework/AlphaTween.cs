using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Foundation.Framework;

/// <summary>Tweens the alpha of a sprite renderer and an interface graphic, leaving red, green and blue alone.</summary>
public class AlphaTween : Tween<float>
{
    private SpriteRenderer? _spriteRenderer;
    private Graphic? _graphic;
    private Color _cachedColor;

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
        // The base reaction may apply the begin or end value; that reaches configured targets only.
        base.Awake();
        _spriteRenderer ??= GetComponent<SpriteRenderer>();
        _graphic ??= GetComponent<Graphic>();
    }

    /// <summary>A relative play starts from the alpha the target shows now.</summary>
    protected override void OnRelative()
    {
        if (_spriteRenderer.Exists())
        {
            _offset = _spriteRenderer.Color.A;
        }
        else if (_graphic.Exists())
        {
            _offset = _graphic.Color.A;
        }
        else
        {
            _offset = _result;
        }
    }

    protected override void OnUpdate(float factor)
    {
        float origin = Relative ? _offset : _begin;
        _result = origin + ((_end - _begin) * factor);
        if (_spriteRenderer.Exists())
        {
            _cachedColor = _spriteRenderer.Color with { A = _result };
            _spriteRenderer.Color = _cachedColor;
        }

        if (_graphic.Exists())
        {
            _cachedColor = _graphic.Color with { A = _result };
            _graphic.Color = _cachedColor;
        }
    }
}
