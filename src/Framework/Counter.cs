using System.Globalization;
using Engine;

namespace Foundation.Framework;

/// <summary>Holds an integer, reports each change as a number and as text, and signals when it is set to a target.</summary>
internal sealed class Counter : Component
{
    private int _targetValue;
    private readonly SceneEvent _onTargetReached = new();
    private readonly CounterIntEvent _onIntValueChanged = new();
    private readonly CounterStringEvent _onStringValueChanged = new();
    private int _value;

    public int TargetValue
    {
        get => _targetValue;
        set => _targetValue = value;
    }

    /// <summary>Raised whenever the value is set to the target, changed or not.</summary>
    public SceneEvent OnTargetReached => _onTargetReached;

    public CounterIntEvent OnIntValueChanged => _onIntValueChanged;

    public CounterStringEvent OnStringValueChanged => _onStringValueChanged;

    public int Value
    {
        get => _value;
        set
        {
            int old = _value;
            _value = value;
            if (value != old)
            {
                _onIntValueChanged.Invoke(value);
                _onStringValueChanged.Invoke(value.ToString(CultureInfo.InvariantCulture));
            }

            if (value == _targetValue)
            {
                _onTargetReached.Invoke();
            }
        }
    }

    public void OffsetValue(int offset) => Value = _value + offset;

    public void IncrementValue() => OffsetValue(1);

    public void DecrementValue() => OffsetValue(-1);

    public void Reset() => Value = 0;
}
