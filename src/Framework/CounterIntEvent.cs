using Engine;

namespace Foundation.Framework;

/// <summary>A scene event whose listeners receive a counter's new value.</summary>
public class CounterIntEvent : SceneEvent<int>
{
}
