using Engine;

namespace Foundation.Framework;

/// <summary>A scene event whose listeners receive a counter's new value as text.</summary>
internal class CounterStringEvent : SceneEvent<string>
{
}
