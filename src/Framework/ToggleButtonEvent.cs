using Engine;

namespace Foundation.Framework;

/// <summary>A scene event whose listeners receive a switch's new state.</summary>
public class ToggleButtonEvent : SceneEvent<bool>
{
}
