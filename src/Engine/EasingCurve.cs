namespace Engine;

/// <summary>
/// A curve through keys (time, value, incoming and outgoing slopes), evaluated with cubic Hermite
/// segments; before the first key and after the last it holds their values. Linear by default.
/// </summary>
public sealed class EasingCurve
{
    private readonly Key[] _keys;

    /// <summary>A curve through the keys, in time order; without keys, the linear curve from (0, 0) to (1, 1).</summary>
    public EasingCurve(params Key[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = keys.Length == 0 ? LinearKeys() : [.. keys.OrderBy(k => k.Time)];
    }

    /// <summary>From (0, 0) to (1, 1) in a straight line.</summary>
    public static EasingCurve Linear() => new(LinearKeys());

    /// <summary>Starts and ends with zero slope.</summary>
    public static EasingCurve EaseInOut() => new(new Key(0f, 0f, 0f, 0f), new Key(1f, 1f, 0f, 0f));

    /// <summary>Fast start, gentle landing.</summary>
    public static EasingCurve EaseOut() => new(new Key(0f, 0f, 2f, 2f), new Key(1f, 1f, 0f, 0f));

    /// <summary>Gentle start, fast end.</summary>
    public static EasingCurve EaseIn() => new(new Key(0f, 0f, 0f, 0f), new Key(1f, 1f, 2f, 2f));

    /// <summary>Goes a little past 1 and settles back: a pop.</summary>
    public static EasingCurve BackOut() => new(new Key(0f, 0f, 3f, 3f), new Key(0.7f, 1.1f, 0f, 0f), new Key(1f, 1f, 0f, 0f));

    public IReadOnlyList<Key> Keys => _keys;

    public float Evaluate(float time)
    {
        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        Key last = _keys[^1];
        if (time >= last.Time)
        {
            return last.Value;
        }

        int index = 1;
        while (_keys[index].Time < time)
        {
            index++;
        }

        Key a = _keys[index - 1];
        Key b = _keys[index];
        float span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }

        float t = (time - a.Time) / span;
        float t2 = t * t;
        float t3 = t2 * t;
        float h00 = (2 * t3) - (3 * t2) + 1;
        float h10 = t3 - (2 * t2) + t;
        float h01 = (-2 * t3) + (3 * t2);
        float h11 = t3 - t2;
        return (h00 * a.Value) + (h10 * span * a.OutSlope) + (h01 * b.Value) + (h11 * span * b.InSlope);
    }

    private static Key[] LinearKeys() => [new Key(0f, 0f, 1f, 1f), new Key(1f, 1f, 1f, 1f)];

    /// <summary>One key of a curve.</summary>
    public readonly record struct Key(float Time, float Value, float InSlope = 0f, float OutSlope = 0f);
}
