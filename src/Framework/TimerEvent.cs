using Engine;

namespace Foundation.Framework;

/// <summary>A scene event whose listeners receive a time or a progress.</summary>
public class TimerEvent : SceneEvent<float>
{
}
