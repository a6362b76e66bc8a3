using Engine;

namespace Foundation.Framework;

/// <summary>A scene event whose listeners receive a counter's new value.</summary>
internal class CounterIntEvent : SceneEvent<int>
{
}
