namespace Engine.Audio;

/// <summary>The ears of the scene: its volume scales every source.</summary>
public sealed class AudioListener : Component
{
    /// <summary>The listener volume of the current runtime (a fresh runtime starts at 1).</summary>
    public static float Volume
    {
        get => EngineRuntime.Current.ListenerVolume;
        set => EngineRuntime.Current.ListenerVolume = value;
    }
}
