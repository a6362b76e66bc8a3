namespace Engine.Audio;

/// <summary>Where sounds are heard: raylib's device in the window, nothing in tests.</summary>
public interface IAudioBackend
{
    /// <summary>Whether sounds are actually heard.</summary>
    bool IsAudible { get; }

    IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Called once per frame, for backends that stream.</summary>
    void Update();
}
