using Engine;

namespace Foundation.Framework;

/// <summary>A scene event whose listeners receive the tween that raised it.</summary>
public class TweenEvent : SceneEvent<Tween>
{
}
