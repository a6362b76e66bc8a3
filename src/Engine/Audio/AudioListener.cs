namespace Engine.Audio;

/// <summary>The ears of the scene: its volume scales every source.</summary>
public sealed class AudioListener : Component
{
    public static float Volume { get; set; } = 1f;
}
