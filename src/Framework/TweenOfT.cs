using Engine;

namespace Foundation.Framework;

/// <summary>A tween of a value of type T between <see cref="Begin"/> and <see cref="End"/>.</summary>
public abstract class Tween<T> : Tween where T : struct
{
    private T _begin;
    private T _end;
    private Transform? _targetTransform;

    /// <summary>The value last written by the kind.</summary>
    public T Result { get; protected set; }

    /// <summary>Where a relative tween starts from, taken by the kind when it turns relative.</summary>
    protected T Offset { get; set; }

    public T Begin
    {
        get => _begin;
        set
        {
            OnBeginWillChange(value);
            _begin = value;
        }
    }

    public T End
    {
        get => _end;
        set
        {
            OnEndWillChange(value);
            _end = value;
        }
    }

    /// <summary>The transform of <see cref="Tween.Target"/>, taken on first use and kept.</summary>
    public Transform TargetTransform => _targetTransform ??= Target.Transform;

    /// <summary>Exchanges begin and end through their setters, begin first, so both hooks run.</summary>
    public override void Swap()
    {
        T oldBegin = _begin;
        Begin = _end;
        End = oldBegin;
    }

    protected virtual void OnBeginWillChange(T value)
    {
    }

    protected virtual void OnEndWillChange(T value)
    {
    }

    protected override void Awake()
    {
        base.Awake();
        if (SetOnAwake == SetMode.End)
        {
            ResetToEnd();
        }
        else if (SetOnAwake == SetMode.Begin)
        {
            ResetToBegin();
        }
    }
}
