namespace Engine.Audio;

/// <summary>One playing sound in the backend.</summary>
public interface IAudioVoice
{
    void SetVolume(float volume);

    void SetPitch(float pitch);

    void Stop();
}
