using System.Globalization;
using Engine;

namespace Foundation.Framework;

/// <summary>Holds an integer, reports each change as a number and as text, and signals when it is set to a target.</summary>
internal sealed class Counter : Component
{
    private int _value;

    public int TargetValue { get; set; }

    /// <summary>Raised whenever the value is set to the target, changed or not.</summary>
    public SceneEvent OnTargetReached { get; } = new();

    public CounterIntEvent OnIntValueChanged { get; } = new();

    public CounterStringEvent OnStringValueChanged { get; } = new();

    public int Value
    {
        get => _value;
        set
        {
            int old = _value;
            _value = value;
            if (value != old)
            {
                OnIntValueChanged.Invoke(value);
                OnStringValueChanged.Invoke(value.ToString(CultureInfo.InvariantCulture));
            }

            if (value == TargetValue)
            {
                OnTargetReached.Invoke();
            }
        }
    }

    public void OffsetValue(int offset) => Value = _value + offset;

    public void IncrementValue() => OffsetValue(1);

    public void DecrementValue() => OffsetValue(-1);

    public void Reset() => Value = 0;
}
